using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Text;
using Engine.UI;

using static Engine.UI.UiBuild;

namespace Marvek.Bench.UI;

/// <summary>The pieces the UI benchmarks build their screens from: a 540 x 960 headless window and small widget builders.</summary>
internal static class UiBench
{
    public static HeadlessHost Host()
    {
        Log.EchoLevel = LogKind.Warning;
        return new HeadlessHost(new EngineOptions { RandomSeed = 7, ScreenWidth = 540, ScreenHeight = 960 });
    }

    /// <summary>A screen canvas scaled from the 720 x 1280 reference, as the game's are.</summary>
    public static RectTransform Canvas(string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>().matchWidthOrHeight = 1f;
        return RectTransform.Of(obj);
    }

    public static Text Label(RectTransform rect, string text, int size)
    {
        var label = rect.sceneObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>Two graphics: a rounded face that takes the press and a label on it.</summary>
    public static Button Button(Transform parent, string name, string text)
    {
        var rect = Node(parent, name);
        Fill(rect, new Color(0.24f, 0.75f, 0.43f), 16f);
        Label(Stretch(Node(rect.transform, "Label"), 8f), text, 28);
        return rect.sceneObject.AddComponent<Button>();
    }

    /// <summary>How many graphics the canvas lists after a layout pass: what a frame draws and raycasts.</summary>
    public static int Graphics(RectTransform canvas) => canvas.sceneObject.GetComponent<Canvas>()!.Elements.Count;
}
