using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using static Engine.UI.UiBuild;
using static Marvek.Bench.UI.UiBench;

namespace Marvek.Bench.UI;

/// <summary>
/// One engine frame of a busy screen: 500 graphics (images, texts and buttons in layout groups, a masked card
/// and a scroll view of cells), with the pointer moving every frame so the event system raycasts, and the
/// frame's drawing collected.
/// </summary>
internal sealed class UiFrameBenchmark : Benchmark
{
    private const int Widgets = 500;
    private const int Rows = 20;
    private const int ButtonsPerRow = 4;
    private const int Cells = 98;

    // The pointer walks a loop over the whole window, so it crosses buttons, cells and empty space.
    private static readonly Vector2[] Path = Enumerable.Range(0, 120)
        .Select(i => new Vector2(270f + 240f * MathF.Cos(i * MathF.Tau / 120f), 480f + 440f * MathF.Sin(i * MathF.Tau / 120f)))
        .ToArray();

    private HeadlessHost? host;
    private int step;

    public override string Name => "ui.frame";

    public override string Operation => $"one frame of a UI of {Widgets} graphics in layout groups, a mask and a scroll view, the pointer moving";

    public override TimeSpan MedianTarget => TimeSpan.FromMilliseconds(1);

    public override int WarmupOperations => 2_000;

    public override int Samples => 2_000;

    public override void Setup()
    {
        host = Host();
        RectTransform? canvas = null;
        host.Engine.Scenes.Register("bench", 0, _ => canvas = Build());
        host.Engine.Scenes.LoadScene("bench");
        host.Step();
        int graphics = Graphics(canvas!);
        if (graphics != Widgets)
        {
            throw new InvalidOperationException($"Expected {Widgets} graphics on the canvas, found {graphics}.");
        }

        if (host.Engine.DrawList.Ui.Count == 0)
        {
            throw new InvalidOperationException("The frame collected no UI drawing.");
        }
    }

    public override void RunOnce()
    {
        host!.PointerMove(Path[step++ % Path.Length]);
        host.Step();
    }

    public override void Dispose() => host?.Dispose();

    private static RectTransform Build()
    {
        var canvas = Canvas("Canvas");
        Fill(Stretch(Node(canvas.transform, "Backdrop")), new Color(0.81f, 0.89f, 0.96f)); // 1

        // Left half: a panel of button rows, each row an image behind four buttons and an icon.
        var list = Node(canvas.transform, "List");
        list.anchorMin = Vector2.Zero;
        list.anchorMax = new Vector2(0.5f, 1f);
        list.offsetMin = new Vector2(24f, 24f);
        list.offsetMax = new Vector2(-8f, -24f);
        Fill(list, new Color(1f, 0.97f, 0.93f), 24f); // 1
        var column = list.sceneObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(8, 8, 8, 8);
        column.spacing = 8f;
        for (int r = 0; r < Rows; r++)
        {
            var row = Node(list.transform, "Row " + r);
            Fill(row, Color.white, 14f); // 1 per row
            var line = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
            line.spacing = 4f;
            Icon(Node(row.transform, "Icon"), "textures/ui/common/icon_qian"); // 1 per row
            for (int b = 0; b < ButtonsPerRow; b++)
            {
                Button(row.transform, "Button " + b, (r * ButtonsPerRow + b).ToString(System.Globalization.CultureInfo.InvariantCulture)); // 2 per button
            }
        }

        // Right half, top: a card whose mask clips a picture too big for it.
        var card = Node(canvas.transform, "Card");
        card.anchorMin = new Vector2(0.5f, 0.75f);
        card.anchorMax = new Vector2(1f, 1f);
        card.offsetMin = new Vector2(8f, 8f);
        card.offsetMax = new Vector2(-24f, -24f);
        Fill(card, new Color(0.35f, 0.78f, 0.98f), 14f); // 1
        card.sceneObject.AddComponent<Mask>();
        Icon(Node(card.transform, "Picture"), "textures/ui/common/iconb_zuanshi").rectTransform.sizeDelta = new Vector2(400f, 400f); // 1
        Label(Stretch(Node(card.transform, "Caption"), 16f), "Masked card", 34); // 1

        // Right half, below: a scroll view of cells in a grid, each a card, an icon and a number.
        var view = Node(canvas.transform, "Scroll View");
        view.anchorMin = new Vector2(0.5f, 0f);
        view.anchorMax = new Vector2(1f, 0.75f);
        view.offsetMin = new Vector2(8f, 24f);
        view.offsetMax = new Vector2(-24f, -8f);
        Fill(view, new Color(0.89f, 0.9f, 0.93f), 14f); // 1
        view.sceneObject.AddComponent<RectMask2D>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = Node(view.transform, "Content");
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var grid = content.sceneObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(96f, 112f);
        grid.spacing = new Vector2(8f, 8f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        for (int i = 0; i < Cells; i++)
        {
            var cell = Node(content.transform, "Cell " + i);
            Fill(cell, Color.white, 14f); // 1 per cell
            var icon = Node(cell.transform, "Icon");
            icon.sizeDelta = new Vector2(64f, 64f);
            Icon(icon, "textures/ui/common/old/icon_zan"); // 1 per cell
            var number = Node(cell.transform, "Number");
            number.anchorMin = Vector2.Zero;
            number.anchorMax = new Vector2(1f, 0f);
            number.pivot = new Vector2(0.5f, 0f);
            number.sizeDelta = new Vector2(0f, 28f);
            Label(number, "No. " + (i + 1), 22); // 1 per cell
        }

        return canvas;
    }
}
