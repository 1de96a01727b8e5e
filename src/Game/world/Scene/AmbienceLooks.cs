/*
 * Builds the visible shapes of the ambience from primitives, as children of the transform each
 * method is given. Positions are local to that transform, so AmbienceScene decides where a whole
 * place stands and then adds the behaviours, and for most of them the night tint. Only GateLamps
 * hands something back, because its two pairs have to be switched later. Several numbers must
 * agree with AmbienceScene, which sets the bays, the mechanic's path and the water in the same
 * frames; move a shape here and check its partner there.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Marvek.World.Scene;

/// <summary>The looks of the gas station, the repair shop, the pond and the gate's lamps, each in its own frame with the player's side towards -z.</summary>
public static class AmbienceLooks
{
    private static readonly Color Concrete = new(0.66f, 0.67f, 0.7f);
    /// <summary>
    /// Also paints the fuel sign and the repair shop's toolbox, so a new value changes those too.
    /// </summary>
    private static readonly Color Fuel = Color.FromBytes(230, 62, 55);
    private static readonly Color Cream = new(0.96f, 0.93f, 0.86f);
    private static readonly Color Glass = new(0.6f, 0.8f, 0.95f);
    private static readonly Color Steel = new(0.72f, 0.74f, 0.78f);
    private static readonly Color Tyre = Color.FromBytes(30, 30, 34);
    private static readonly Color Lift = Color.FromBytes(255, 201, 60);
    private static readonly Color Stone = new(0.72f, 0.71f, 0.68f);
    private static readonly Color Housing = Color.FromBytes(43, 47, 58);

    /// <summary>A forecourt open to the street behind it, a pump island under a strip of canopy and a kiosk.</summary>
    public static void GasStation(Transform t)
    {
        Props.Slab(t, "Forecourt", Vector3.Zero, new Vector2(14f, 10f), Concrete, 0.05f);
        // Overlaps the forecourt's back edge at z 5 by 0.15 and is 0.01 thinner, so the two tops
        // do not lie in one plane.
        Props.Slab(t, "Driveway", new Vector3(0f, 0f, 5.25f), new Vector2(9f, 0.8f), Concrete, 0.04f);
        // The lines frame the bays of AmbienceScene: 1 and 4.2 have their middle at 2.6, the x of
        // the right bay, and the left side mirrors it.
        foreach (float x in new[] { -4.2f, -1f, 1f, 4.2f })
        {
            // The invariant culture keeps the name at "Lane -4.2" on machines that write a decimal
            // comma.
            Props.Slab(t, "Lane " + x.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(x, 0.05f, 0.4f), new Vector2(0.12f, 5f), Props.White, 0.01f);
        }

        Props.Box(t, "Island", new Vector3(0f, 0.1f, 0.4f), new Vector3(1.1f, 0.2f, 4.4f), Props.White);
        foreach (float z in new[] { -0.6f, 1.4f })
        {
            // A box is placed by its centre: 0.95 less half of 1.5 gives 0.2, the top of the
            // island.
            Props.Box(t, "Pump", new Vector3(0f, 0.95f, z), new Vector3(0.7f, 1.5f, 0.55f), Fuel);
            Props.Box(t, "Pump Top", new Vector3(0f, 1.75f, z), new Vector3(0.76f, 0.12f, 0.6f), Props.White);
            Props.Box(t, "Display", new Vector3(0f, 1.25f, z - 0.29f), new Vector3(0.46f, 0.32f, 0.04f), Glass);
        }

        // Both posts stand at the island's ends, 0.4 minus and plus 2.2, and reach 3.6, slightly
        // into the canopy's underside at 3.575.
        foreach (float z in new[] { -1.8f, 2.6f })
        {
            Props.Box(t, "Canopy Post", new Vector3(0f, 1.8f, z), new Vector3(0.28f, 3.6f, 0.28f), Props.White);
        }

        Props.Box(t, "Canopy", new Vector3(0f, 3.75f, 0.4f), new Vector3(2.6f, 0.35f, 5.6f), Props.White);
        // Being 0.06 larger than the canopy, the band stands out 0.03 on each side instead of
        // sharing its faces.
        Props.Box(t, "Canopy Band", new Vector3(0f, 3.5f, 0.4f), new Vector3(2.66f, 0.18f, 5.66f), Fuel);
        Props.Box(t, "Kiosk", new Vector3(-5.2f, 1.3f, 2.6f), new Vector3(3.2f, 2.6f, 3.4f), Cream);
        Props.Box(t, "Kiosk Roof", new Vector3(-5.2f, 2.75f, 2.6f), new Vector3(3.6f, 0.3f, 3.8f), Fuel);
        Props.Box(t, "Kiosk Window", new Vector3(-5.2f, 1.5f, 0.88f), new Vector3(2.4f, 1f, 0.05f), Glass);
    }

    /// <summary>A red board with a white panel showing a fuel pump, facing -z.</summary>
    public static void FuelIcon(Transform t)
    {
        Props.Box(t, "Board", Vector3.Zero, new Vector3(2f, 1.5f, 0.12f), Fuel);
        // Each layer starts inside the one behind and ends 0.03 nearer the viewer: the board's
        // face is at -0.06, the panel's at -0.09 and the pump's at -0.12.
        Props.Box(t, "Panel", new Vector3(0f, 0f, -0.07f), new Vector3(1.6f, 1.1f, 0.04f), Props.White);
        Props.Box(t, "Pump", new Vector3(-0.15f, -0.06f, -0.1f), new Vector3(0.44f, 0.7f, 0.04f), Fuel);
        Props.Box(t, "Hose", new Vector3(0.2f, 0.02f, -0.1f), new Vector3(0.08f, 0.48f, 0.04f), Fuel);
        Props.Box(t, "Nozzle", new Vector3(0.12f, 0.26f, -0.1f), new Vector3(0.24f, 0.08f, 0.04f), Fuel);
    }

    /// <summary>A concrete pad before a workshop with a roller door, a tool bench on the left and tyres on the right.</summary>
    public static void RepairShop(Transform t)
    {
        Props.Slab(t, "Pad", Vector3.Zero, new Vector2(13f, 9f), Concrete, 0.05f);
        Props.Box(t, "Workshop", new Vector3(0.5f, 1.6f, 3.4f), new Vector3(9f, 3.2f, 2.8f), new Color(0.55f, 0.64f, 0.76f));
        Props.Box(t, "Workshop Roof", new Vector3(0.5f, 3.35f, 3.4f), new Vector3(9.6f, 0.3f, 3.4f), new Color(0.3f, 0.36f, 0.5f));
        // The workshop's front is at z 2, so the door's face at 1.955 and the slats' at 1.935 each
        // stand a little proud of what is behind them.
        Props.Box(t, "Door", new Vector3(0.6f, 1.2f, 1.98f), new Vector3(3.4f, 2.4f, 0.05f), Steel);
        for (int i = 0; i < 4; i++)
        {
            Props.Box(t, "Door Slat " + i, new Vector3(0.6f, 0.45f + i * 0.55f, 1.95f), new Vector3(3.4f, 0.05f, 0.03f), LookParts.Darker(Steel, 0.3f));
        }

        // The mechanic's first way point in AmbienceScene has the same x, -4.4, and lies in front
        // of the bench; move both together.
        Props.Box(t, "Bench", new Vector3(-4.4f, 0.85f, 1.9f), new Vector3(2f, 0.12f, 0.8f), Props.Wood);
        foreach (float x in new[] { -5.3f, -3.5f })
        {
            Props.Box(t, "Bench Leg", new Vector3(x, 0.4f, 1.9f), new Vector3(0.12f, 0.8f, 0.7f), LookParts.Darker(Props.Wood, 0.3f));
        }

        // Toolbox and vice both rest at 0.91, the bench's top: 1.08 less 0.17 and 1.02 less 0.11.
        Props.Box(t, "Toolbox", new Vector3(-4.9f, 1.08f, 1.95f), new Vector3(0.6f, 0.34f, 0.36f), Fuel);
        Props.Box(t, "Vice", new Vector3(-3.8f, 1.02f, 1.8f), new Vector3(0.3f, 0.22f, 0.3f), Steel);
        for (int i = 0; i < 3; i++)
        {
            // A cylinder's y scale is half its height, so a tyre is 0.26 high and the step of 0.28
            // leaves a thin gap between tyres.
            Props.Shape(t, "Tyre " + i, PrimitiveMesh.Cylinder, new Vector3(5f, 0.14f + i * 0.28f, 1.1f), new Vector3(0.8f, 0.13f, 0.8f), Tyre);
        }

        Props.Shape(t, "Drum", PrimitiveMesh.Cylinder, new Vector3(5.2f, 0.45f, -2.6f), new Vector3(0.6f, 0.45f, 0.6f), new Color(0.25f, 0.45f, 0.8f));
    }

    /// <summary>A car raised on a two-post lift, nose towards -z, with one wheel off beside it.</summary>
    public static void LiftedCar(Transform t)
    {
        foreach (float x in new[] { -1.35f, 1.35f })
        {
            Props.Box(t, "Lift Post", new Vector3(x, 0.8f, 0f), new Vector3(0.22f, 1.6f, 0.3f), Lift);
            // The factor 0.8 moves the arm inwards: centred at 1.08 it runs from 0.73 under the
            // car to 1.43 inside the post.
            Props.Box(t, "Lift Arm", new Vector3(x * 0.8f, 0.42f, 0f), new Vector3(0.7f, 0.08f, 0.22f), Lift);
        }

        var body = Props.Point(t, "Body", new Vector3(0f, 0.45f, 0f));
        // The half turn sits on a point of its own, so only the car turns; the loose wheel keeps
        // its place in the lift's frame.
        body.localEulerAngles = new Vector3(0f, 180f, 0f);
        CarLooks.Dress(body, "car_repair");
        Props.Shape(t, "Loose Wheel", PrimitiveMesh.Cylinder, new Vector3(1.7f, 0.13f, -1.8f), new Vector3(0.64f, 0.13f, 0.64f), Tyre);
    }

    /// <summary>A blue board with a white spanner, facing -z.</summary>
    public static void WrenchIcon(Transform t)
    {
        Props.Box(t, "Board", Vector3.Zero, new Vector3(1.6f, 1.6f, 0.12f), new Color(0.29f, 0.56f, 0.89f));
        var spanner = Props.Point(t, "Spanner", new Vector3(0f, 0f, -0.09f));
        // The parts are laid out upright and tilted together by this turn. The jaws leave a gap
        // 0.2 wide, as wide as the handle, and reach 0.16 beyond its end.
        spanner.localEulerAngles = new Vector3(0f, 0f, 45f);
        Props.Box(spanner, "Handle", Vector3.Zero, new Vector3(0.2f, 1.1f, 0.04f), Props.White);
        Props.Box(spanner, "Jaw L", new Vector3(-0.16f, 0.56f, 0f), new Vector3(0.12f, 0.3f, 0.04f), Props.White);
        Props.Box(spanner, "Jaw R", new Vector3(0.16f, 0.56f, 0f), new Vector3(0.12f, 0.3f, 0.04f), Props.White);
    }

    /// <summary>The pond's stone bank, reeds at its ends and two trees beside it.</summary>
    public static void PondBank(Transform t)
    {
        // AmbienceScene lays water of 6.6 by 4 on this, leaving a stone rim of 0.4 all round; the
        // bank's top is at 0.2 and the water's at 0.24.
        Props.Shape(t, "Bank", PrimitiveMesh.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(7.4f, 0.1f, 4.8f), Stone);
        // These spots lie just inside the water's edge, so a smaller pond needs new ones.
        foreach (var (x, z) in new[] { (-3.1f, 0.5f), (-3f, -0.3f), (3.2f, 0.2f), (2.9f, 0.9f) })
        {
            Props.Box(t, "Reed", new Vector3(x, 0.55f, z), new Vector3(0.08f, 0.9f, 0.08f), Props.Leaf);
        }

        Props.Tree(t, "Tree L", new Vector3(-5.2f, 0f, 1.6f));
        Props.Tree(t, "Tree R", new Vector3(-4.4f, 0f, -1.9f), 0.75f);
    }

    /// <summary>Lily pads floating on the water, one with a flower.</summary>
    public static void LilyPads(Transform t)
    {
        var pad = new Color(0.3f, 0.66f, 0.32f);
        // The third number is the pad's diameter. Pads are centred at 0.24, the height of the
        // water's top as built, so their upper half shows.
        foreach (var (x, z, d) in new[] { (1.4f, 0.6f, 0.8f), (1.9f, -0.4f, 0.6f), (-1.6f, -0.7f, 0.7f) })
        {
            Props.Shape(t, "Lily Pad", PrimitiveMesh.Cylinder, new Vector3(x, 0.24f, z), new Vector3(d, 0.02f, d), pad);
        }

        // Shares x and z with the first pad and must move with it.
        Props.Shape(t, "Flower", PrimitiveMesh.Sphere, new Vector3(1.4f, 0.33f, 0.6f), new Vector3(0.26f, 0.18f, 0.26f), Color.FromBytes(255, 111, 174));
    }

    /// <summary>A lamp on the front of each gate pillar; gives the red pair and the green pair, both lit, and named to shine at night.</summary>
    public static (Transform Red, Transform Green) GateLamps(Transform t)
    {
        // These points hold nothing but bulbs, so hiding one puts out its colour on both pillars
        // while housings and sockets, children of the parent, stay in view.
        var red = Props.Point(t, "Red", Vector3.Zero);
        var green = Props.Point(t, "Green", Vector3.Zero);
        foreach (float x in new[] { -3.6f, 3.6f })
        {
            Props.Box(t, "Lamp Housing", new Vector3(x, 3.15f, -0.52f), new Vector3(0.56f, 1.06f, 0.16f), Housing);
            Socket(t, new Vector3(x, 3.4f, -0.62f));
            Socket(t, new Vector3(x, 2.9f, -0.62f));
            // The bulb is wider than its socket and reaches z -0.72 against -0.68, so it covers
            // the socket while shown; once hidden, the dark socket is seen in its place.
            Bulb(red, new Vector3(x, 3.4f, -0.64f), Color.FromBytes(255, 59, 48));
            Bulb(green, new Vector3(x, 2.9f, -0.64f), Color.FromBytes(61, 220, 110));
        }

        return (red, green);
    }

    private static void Socket(Transform t, Vector3 at) =>
        Props.Shape(t, "Socket", PrimitiveMesh.Sphere, at, new Vector3(0.3f, 0.3f, 0.12f), LookParts.Lighter(Housing, 0.15f));

    private static void Bulb(Transform t, Vector3 at, Color color)
    {
        // The prefix is part of the behaviour, as the night dressing goes by it, so keep it when
        // renaming.
        var bulb = Props.Shape(t, DayNightDressing.LightPrefix + "Bulb", PrimitiveMesh.Sphere, at, new Vector3(0.36f, 0.36f, 0.16f), color);
        bulb.GetComponent<MeshRenderer>()!.material.SetFloat(ShaderProperty.Glow, 0.6f);
    }
}
