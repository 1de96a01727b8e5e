using System.Numerics;
using Engine;
using Engine.Rendering;
using Marvek.Model;

namespace Marvek.World.Scene;

/// <summary>
/// What the school wears beyond its layout: the templates of the upgrade items' objects, the street lamps
/// and lit windows of the night, and the night tint on everything built so far.
/// </summary>
public static class SchoolDressing
{
    private static readonly Color LitWindow = new(1f, 0.88f, 0.5f);

    public static void Build(GameEngine engine, ConfigDataManager? tables, Transform campus, Transform buildingNode)
    {
        ItemLooks.Register(engine, tables?.buildUpgradeItems ?? []);
        StreetLamps(campus);
        OfficeWindows(buildingNode);
        DayNightDressing.Tint(campus);
        DayNightDressing.Tint(buildingNode);
    }

    // Lamps in the gaps between the grounds along the avenue, and at the plaza's ends.
    private static void StreetLamps(Transform campus)
    {
        var lamps = Props.Point(campus, "Street Lamps", Vector3.Zero);
        for (int r = 0; r <= SchoolScene.Rows.Length; r++)
        {
            float z = SchoolScene.FirstRowZ - SchoolScene.RowSpacing / 2f + r * SchoolScene.RowSpacing;
            StreetLamp(lamps, new Vector3(SchoolScene.AvenueHalfWidth + 0.8f, 0, z));
        }

        foreach (float x in new[] { -20f, -6f, 6f, 20f })
        {
            StreetLamp(lamps, new Vector3(x, 0, 7.4f));
        }
    }

    private static void StreetLamp(Transform parent, Vector3 at)
    {
        var lamp = Props.Point(parent, "Street Lamp", at);
        Props.Shape(lamp, "Pole", PrimitiveMesh.Cylinder, new Vector3(0, 1.8f, 0), new Vector3(0.16f, 3.6f, 0.16f), new Color(0.25f, 0.27f, 0.3f));
        Props.Shape(lamp, "Shade", PrimitiveMesh.Cone, new Vector3(0, 3.65f, 0), new Vector3(0.6f, 0.35f, 0.6f), new Color(0.25f, 0.27f, 0.3f));
        DayNightDressing.AddLamp(lamp, new Vector3(0, 3.4f, 0), 0.32f, 3f);
    }

    // The office's windows light up at night.
    private static void OfficeWindows(Transform buildingNode)
    {
        if (buildingNode.Find("Building_1") is not { } office)
        {
            return;
        }

        var windows = Props.Point(office, "Night Windows", Vector3.Zero);
        var night = windows.sceneObject.AddComponent<DayNightObject>();
        for (int i = 0; i < 3; i++)
        {
            var pane = LookParts.Shape(windows, DayNightDressing.LightPrefix + "Window", PrimitiveMesh.Cube, new Vector3(-3f + i * 3f, 2.8f, -3.57f), new Vector3(1.5f, 0.8f, 0.03f), LitWindow).sceneObject;
            pane.SetActive(false);
            night.nightShowObjectList.Add(pane);
        }
    }
}
