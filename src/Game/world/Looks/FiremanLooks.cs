/*
 * Registers the fire fighter template once per engine: Register returns the one already stored
 * under the path, or stores Build there. Build stacks coloured shapes under the root, hangs the
 * water effect on a hose pivot, passes its particle system to RoleBossPipe and adds an animator
 * for the pipe clip.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Marvek.World;

/// <summary>The fire fighter of the car-fire event: a figure in red with a helmet and a hose that sprays water.</summary>
public static class FiremanLooks
{
    private static readonly Color Suit = new(0.85f, 0.18f, 0.14f);
    private static readonly Color Helmet = new(0.98f, 0.82f, 0.16f);

    public static Template Register(GameEngine engine) =>
        engine.Templates.Find(Car.FiremanPath) ?? engine.Templates.Register(Car.FiremanPath, Build);

    private static void Build(SceneObject root)
    {
        var t = root.transform;
        LookParts.Shape(t, "Legs", PrimitiveMesh.Cube, new Vector3(0, 0.4f, 0), new Vector3(0.42f, 0.8f, 0.3f), LookParts.Darker(Suit, 0.3f));
        LookParts.Shape(t, "Body", PrimitiveMesh.Cube, new Vector3(0, 1.05f, 0), new Vector3(0.55f, 0.6f, 0.35f), Suit);
        LookParts.Shape(t, "Head", PrimitiveMesh.Sphere, new Vector3(0, 1.5f, 0), new Vector3(0.34f, 0.34f, 0.34f), new Color(0.96f, 0.8f, 0.66f));
        LookParts.Shape(t, "Helmet", PrimitiveMesh.Cylinder, new Vector3(0, 1.66f, 0), new Vector3(0.42f, 0.1f, 0.42f), Helmet);
        var hose = LookParts.Pivot(t, "Hose", new Vector3(0.2f, 1.05f, 0.3f));
        // The quarter turn about x lays the cylinder's 0.3 axis along z, so the nozzle points
        // ahead instead of up.
        LookParts.Shape(hose, "Nozzle", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(0.08f, 0.3f, 0.08f), new Color(0.2f, 0.2f, 0.22f)).transform.localEulerAngles = new Vector3(90f, 0, 0);
        // The water hangs on the pivot, not the nozzle, so it takes on neither the nozzle's turn
        // nor its thin scale.
        var water = Engine.GameEngine.RequireCurrent().Templates.Instantiate(EffectLooks.Register(root.Engine, EffectLooks.Water, new Color(0.45f, 0.75f, 1f)), hose);
        var pipe = root.AddComponent<RoleBossPipe>();
        pipe.waterlizi = water.GetComponent<ParticleSystem>();
        var controller = new AnimatorController("fireman") { defaultClip = RoleBossPipe.PipeClip };
        // The clip has no curves, so it moves no part; it only gives the animator a looping clip
        // under its default name.
        controller.Add(new AnimationClip(RoleBossPipe.PipeClip, 1f, loop: true));
        root.AddComponent<Animator>().runtimeAnimatorController = controller;
    }
}
