/*
 * Times replacing one open panel with a new copy. Setup loads a scene holding only a canvas,
 * registers BuildPanel as the template, and opens the panel once to check its size. RunOnce
 * destroys the previous copy, instantiates another under the canvas and runs the layout directly,
 * without stepping a whole engine frame. The canvas and open fields carry the state between calls,
 * so Setup has to come first.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using static Engine.UI.UiBuild;
using static Marvek.Bench.UI.UiBench;

namespace Marvek.Bench.UI;

/// <summary>
/// Opening a panel: instantiating a registered template of 50 graphics (a window, its header and close
/// button, and rows laid out by layout groups) under a canvas and laying the canvas out once.
/// </summary>
internal sealed class PanelOpenBenchmark : Benchmark
{
    private const string TemplatePath = "ui/bench/panel";
    /// <summary>
    /// Must equal the tally of the numbered comments in BuildPanel: 5 for the window, header,
    /// title, close face and cross, plus 9 rows x 5 = 45, makes 50.
    /// </summary>
    private const int Widgets = 50;
    private const int Rows = 9;

    private HeadlessHost? host;
    private Template? template;
    private RectTransform? canvas;
    private SceneObject? open;

    public override string Name => "ui.panel.open";

    public override string Operation => $"instantiate a {Widgets}-graphic panel from its template and lay it out once (the last one is destroyed first)";

    public override TimeSpan MedianTarget => TimeSpan.FromMilliseconds(5);

    public override int WarmupOperations => 300;

    public override int Samples => 1_000;

    public override void Setup()
    {
        host = Host();
        // The canvas field is assigned only when this scene builder runs, so the scene is loaded
        // and stepped before RunOnce needs a parent for the panel.
        host.Engine.Scenes.Register("bench", 0, _ => canvas = Canvas("Canvas"));
        host.Engine.Scenes.LoadScene("bench");
        template = host.Engine.Templates.Register(TemplatePath, BuildPanel);
        host.Step();
        // The canvas lists its graphics after a layout pass, so one opening has to finish before
        // they can be counted. The panel it leaves is destroyed by the next RunOnce.
        RunOnce();
        int graphics = Graphics(canvas!);
        if (graphics != Widgets)
        {
            throw new InvalidOperationException($"Expected the panel to have {Widgets} graphics, found {graphics}.");
        }
    }

    public override void RunOnce()
    {
        // Destroyed at once, so the canvas holds one panel and every layout pass is the same size.
        EngineObject.DestroyImmediate(open);
        open = host!.Engine.Templates.Instantiate(template!, canvas!.transform);
        UiSystem.For(host.Engine).RunLayout();
    }

    public override void Dispose() => host?.Dispose();

    /// <summary>
    /// Fills the template's root. Adding or removing a graphic here changes the count that Setup
    /// checks; the shadow, layout groups and button components add nothing to it.
    /// </summary>
    private static void BuildPanel(SceneObject root)
    {
        var panel = RectTransform.Of(root);
        panel.sizeDelta = new Vector2(600f, 900f);
        Fill(panel, new Color(1f, 0.97f, 0.93f), 24f); // 1
        root.AddComponent<Shadow>();

        var header = Node(root.transform, "Header");
        header.anchorMin = new Vector2(0f, 1f);
        header.anchorMax = Vector2.One;
        header.pivot = new Vector2(0.5f, 1f);
        header.sizeDelta = new Vector2(0f, 96f);
        Fill(header, new Color(0.29f, 0.56f, 0.89f), 24f); // 1
        Label(Stretch(Node(header.transform, "Title"), 16f), "Upgrade", 34); // 1
        var close = Node(header.transform, "Close");
        // Anchors and pivot share the header's top right corner, so the negative offset moves the
        // button inwards. With 12 above it and a height of 72, it leaves 12 below in the 96-high
        // header.
        close.anchorMin = close.anchorMax = close.pivot = Vector2.One;
        close.sizeDelta = new Vector2(72f, 72f);
        close.anchoredPosition = new Vector2(-12f, -12f);
        Fill(close, new Color(1f, 0.35f, 0.37f), 16f); // 1
        close.sceneObject.AddComponent<Button>();
        Icon(Stretch(Node(close.transform, "Cross"), 16f), "textures/ui/common/glyph_close"); // 1

        var body = Stretch(Node(root.transform, "Body"), 24f);
        // Replaces the top inset set by Stretch, so it has to follow it: 96 for the header plus a
        // 24 gap makes 120.
        body.offsetMax = new Vector2(-24f, -120f);
        var column = body.sceneObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 8f;
        column.childForceExpandHeight = false;
        for (int i = 0; i < Rows; i++)
        {
            var row = Node(body.transform, "Row " + i);
            var size = row.sceneObject.AddComponent<LayoutElement>();
            size.preferredHeight = 80f;
            Fill(row, Color.white, 14f); // 1 per row
            var line = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
            line.padding = new RectOffset(8, 8, 8, 8);
            line.spacing = 8f;
            Icon(Node(row.transform, "Icon"), "textures/ui/common/icon_qian"); // 1 per row
            Label(Node(row.transform, "Name"), "Item " + (i + 1), 28); // 1 per row
            Button(row.transform, "Buy", "Buy"); // 2 per row
        }
    }
}
