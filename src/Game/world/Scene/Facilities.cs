/*
 * Draws the fixed facilities of the school from boxes and cylinders hung under the transform they
 * are given. The methods take a single Transform, which fits the looks delegate of
 * GroundBuilder.BuildFacility, and they keep no state, so they can run in any order. Sizes are
 * literal and local to that transform; where walking is blocked is decided by the footprint given
 * to BuildFacility, not by these shapes.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Marvek.World.Scene;

/// <summary>The looks of the school's facilities, each in its own frame with the front towards -z.</summary>
public static class Facilities
{
    private static readonly Color Brick = new(0.86f, 0.5f, 0.38f);
    private static readonly Color Roof = new(0.3f, 0.36f, 0.5f);
    private static readonly Color Glass = new(0.6f, 0.8f, 0.95f);

    public static void Office(Transform t)
    {
        Props.Box(t, "Walls", new Vector3(0, 2f, 0), new Vector3(9f, 4f, 7f), new Color(0.96f, 0.93f, 0.86f));
        Props.Box(t, "Roof", new Vector3(0, 4.2f, 0), new Vector3(9.6f, 0.4f, 7.6f), Roof);
        // The walls' front face is at z = -3.5, so a door 0.1 thick centred at -3.52 sticks out
        // 0.07 and is not swallowed by the wall.
        Props.Box(t, "Door", new Vector3(0, 1f, -3.52f), new Vector3(1.4f, 2f, 0.1f), Props.Wood);
        for (int i = 0; i < 3; i++)
        {
            Props.Box(t, "Window " + i, new Vector3(-3f + i * 3f, 2.8f, -3.52f), new Vector3(1.6f, 0.9f, 0.08f), Glass);
        }

        Props.Shape(t, "Flagpole", PrimitiveMesh.Cylinder, new Vector3(4f, 3f, -4.5f), new Vector3(0.12f, 3f, 0.12f), Props.White);
        Props.Box(t, "Flag", new Vector3(4.6f, 5.4f, -4.5f), new Vector3(1.2f, 0.7f, 0.05f), new Color(0.9f, 0.25f, 0.25f));
    }

    public static void Billboard(Transform t)
    {
        Props.Box(t, "Post L", new Vector3(-1.8f, 1.5f, 0), new Vector3(0.25f, 3f, 0.25f), Props.Asphalt);
        Props.Box(t, "Post R", new Vector3(1.8f, 1.5f, 0), new Vector3(0.25f, 3f, 0.25f), Props.Asphalt);
        // ItemLooks.Advert places its posters, screen and neon by this board's numbers (x from
        // -2.5 to 2.5, y from 2.5 to 4.7, front face at z = -0.15), so move both together.
        Props.Box(t, "Board", new Vector3(0, 3.6f, 0), new Vector3(5f, 2.2f, 0.3f), new Color(0.98f, 0.8f, 0.25f));
        Props.Box(t, "Banner", new Vector3(0, 3.6f, -0.18f), new Vector3(4.2f, 0.7f, 0.05f), new Color(0.2f, 0.45f, 0.85f));
    }

    public static void SchoolCar(Transform t)
    {
        Props.Shape(t, "Turntable", PrimitiveMesh.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(3.4f, 0.1f, 3.4f), new Color(0.75f, 0.75f, 0.8f));
        Props.Box(t, "Body", new Vector3(0, 0.6f, 0), new Vector3(1.7f, 0.6f, 3.2f), new Color(0.95f, 0.3f, 0.3f));
        Props.Box(t, "Cabin", new Vector3(0, 1.15f, -0.2f), new Vector3(1.5f, 0.5f, 1.6f), Glass);
        foreach (var (x, z) in new[] { (-0.85f, 1f), (0.85f, 1f), (-0.85f, -1f), (0.85f, -1f) })
        {
            var wheel = Props.Shape(t, "Wheel", PrimitiveMesh.Cylinder, new Vector3(x, 0.35f, z), new Vector3(0.6f, 0.15f, 0.6f), new Color(0.1f, 0.1f, 0.12f));
            // Lays the upright cylinder on its side, so that its axis runs along x like an axle.
            wheel.localEulerAngles = new Vector3(0, 0, 90f);
        }
    }

    public static void VendingMachine(Transform t)
    {
        Props.Box(t, "Cabinet", new Vector3(0, 1f, 0), new Vector3(1.4f, 2f, 0.9f), new Color(0.2f, 0.55f, 0.9f));
        Props.Box(t, "Front", new Vector3(-0.15f, 1.2f, -0.46f), new Vector3(0.9f, 1.2f, 0.05f), Glass);
        Props.Box(t, "Slot", new Vector3(0.5f, 1.1f, -0.46f), new Vector3(0.2f, 0.4f, 0.05f), new Color(0.95f, 0.85f, 0.3f));
    }

    public static void Gate(Transform t)
    {
        Props.Box(t, "Pillar L", new Vector3(-3.6f, 2f, 0), new Vector3(0.9f, 4f, 0.9f), Brick);
        Props.Box(t, "Pillar R", new Vector3(3.6f, 2f, 0), new Vector3(0.9f, 4f, 0.9f), Brick);
        Props.Box(t, "Arch", new Vector3(0, 4.3f, 0), new Vector3(8.2f, 0.8f, 0.7f), Roof);
        Props.Box(t, "Name Board", new Vector3(0, 4.3f, -0.38f), new Vector3(5f, 0.5f, 0.05f), new Color(0.98f, 0.85f, 0.3f));
        // Centre 13.5 and width 19 put the wall from 4 to 23 on either side; it starts 0.05 inside
        // the pillar's outer edge at 4.05, which leaves no slit.
        Props.Box(t, "Wall L", new Vector3(-13.5f, 0.5f, 0), new Vector3(19f, 1f, 0.4f), Brick);
        Props.Box(t, "Wall R", new Vector3(13.5f, 0.5f, 0), new Vector3(19f, 1f, 0.4f), Brick);
    }
}
