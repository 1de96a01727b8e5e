using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using lo;
using Marvek.Model;

namespace Marvek.World.Scene;

/// <summary>The lock and stage models of the grounds, registered as templates for the building pool.</summary>
public static class BuildingModels
{
    public const string TemplateFolder = "prefabs/building_new/";

    /// <summary>Every lock and stage model the design rows name, in row order.</summary>
    public static List<Template> Register(GameEngine engine, IReadOnlyList<Architecture> rows)
    {
        var list = new List<Template>();
        foreach (var row in rows)
        {
            list.Add(Registered(engine, BuildingManager.LockModelPrefix + row.Id.ToString(CultureInfo.InvariantCulture), BuildLock));
            var stages = (row.fieldPrefab ?? string.Empty).Split('|', StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i < stages.Length; i++)
            {
                int stage = i + 1;
                list.Add(Registered(engine, stages[i], root => BuildStage(root, row.Id, stage)));
            }
        }

        Registered(engine, BuildingManager.BaseModelName, root => ItemMounts.AddParents(root.transform, root.AddComponent<BuildingModelBaseCtl>()), BuildingManager.BaseModelPath);
        return list;
    }

    private static Template Registered(GameEngine engine, string name, Action<SceneObject> build, string? path = null)
    {
        string at = path ?? TemplateFolder + name;
        return engine.Templates.Find(at) ?? engine.Templates.Register(at, root =>
        {
            build(root);
            DayNightDressing.Tint(root.transform);
        }, name);
    }

    // A locked plot: a deck over the whole plot (the field markers below stay hidden until it opens), a barrier
    // across the front, a padlock sign and the arrows shown once it can be opened.
    private static void BuildLock(SceneObject root)
    {
        var t = root.transform;
        float half = GroundLayout.Depth / 2f;
        Props.Slab(t, "Cover", new Vector3(0, 0.03f, 0), new Vector2(GroundLayout.Width - 0.4f, GroundLayout.Depth - 0.4f), new Color(0.55f, 0.57f, 0.55f), 0.25f);
        for (int i = 0; i < 5; i++)
        {
            float x = -GroundLayout.Width / 2f + 1.5f + i * (GroundLayout.Width - 3f) / 4f;
            Props.Box(t, "Barrier " + i, new Vector3(x, 0.45f, -half + 0.6f), new Vector3(2.4f, 0.5f, 0.25f), i % 2 == 0 ? new Color(0.95f, 0.3f, 0.25f) : Props.White);
        }

        var sign = Props.Point(t, "Sign", new Vector3(0, 0, 0));
        Props.Box(sign, "Post", new Vector3(0, 1f, 0), new Vector3(0.25f, 2f, 0.25f), Props.Wood);
        Props.Box(sign, "Lock", new Vector3(0, 2.4f, 0), new Vector3(1.6f, 1.2f, 0.5f), new Color(0.98f, 0.78f, 0.2f));
        Props.Shape(sign, "Shackle", PrimitiveMesh.Cylinder, new Vector3(0, 3.2f, 0), new Vector3(1f, 0.25f, 1f), new Color(0.7f, 0.7f, 0.72f));
        var arrows = Props.Point(t, Building.ArrowsName, Vector3.Zero);
        Props.Shape(arrows, "Arrow", PrimitiveMesh.Cone, new Vector3(0, 4.6f, 0), new Vector3(1.2f, -1.4f, 1.2f), new Color(0.3f, 0.9f, 0.35f));
        arrows.sceneObject.SetActive(false);
        root.layer = EngineConfig.LAYER_OBSTACLES;
    }

    // A clubhouse at the back of the ground that grows a storey per stage.
    private static void BuildStage(SceneObject root, int id, int stage)
    {
        var t = root.transform;
        float back = GroundLayout.Depth / 2f + 1.4f;
        var colour = Props.GroundColor(id);
        for (int s = 0; s < stage; s++)
        {
            Props.Box(t, "Storey " + s, new Vector3(GroundLayout.Width / 2f - 2.2f, 0.75f + s * 1.5f, back), new Vector3(3.6f, 1.5f, 2.2f), s % 2 == 0 ? Props.White : colour);
        }

        Props.Box(t, "Roof", new Vector3(GroundLayout.Width / 2f - 2.2f, 0.15f + stage * 1.5f, back), new Vector3(4f, 0.3f, 2.6f), Color.Lerp(colour, Color.black, 0.2f));
        Props.Shape(t, "Flag", PrimitiveMesh.Cylinder, new Vector3(GroundLayout.Width / 2f - 0.6f, 1.2f + stage * 1.5f, back), new Vector3(0.1f, 1.2f, 0.1f), Props.White);
    }
}
