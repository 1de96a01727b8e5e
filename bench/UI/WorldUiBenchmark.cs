/*
 * Measures the cost of one frame while many world-space canvases move. Setup registers a scene
 * whose loader calls Build, loads it, steps the host once and checks the result; RunOnce then
 * steps that same host, so every sample continues the one scene instead of rebuilding it. Each
 * Walker shifts its object on every update and the canvas parented to it follows, so the canvases
 * have new positions in each measured frame.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using static Engine.UI.UiBuild;
using static Marvek.Bench.UI.UiBench;

namespace Marvek.Bench.UI;

/// <summary>
/// One engine frame of a full school's head-up UI: 300 walkers over a 40 x 40 ground, each carrying a world
/// canvas with a progress bar, a counter and an icon, seen from above by an orthographic camera that shows
/// about a third of them; the drawing is collected.
/// </summary>
internal sealed class WorldUiBenchmark : Benchmark
{
    private const int Walkers = 300;
    private const float Ground = 40f;

    private HeadlessHost? host;

    public override string Name => "ui.world";

    public override string Operation => $"one frame of {Walkers} moving world canvases (a bar, a text and an icon each), drawing collected";

    public override TimeSpan MedianTarget => TimeSpan.FromMilliseconds(1);

    public override int WarmupOperations => 2_000;

    public override int Samples => 2_000;

    public override void Setup()
    {
        host = Host();
        host.Engine.Scenes.Register("bench", 0, _ => Build());
        host.Engine.Scenes.LoadScene("bench");
        // The counts below are read only after a frame has run with the loaded scene. A wrong
        // canvas count or an empty draw list stops the benchmark, since its timing would not
        // describe the stated operation.
        host.Step();
        int canvases = UiSystem.For(host.Engine).WorldCanvases.Count;
        if (canvases != Walkers || host.Engine.DrawList.Ui.Count == 0)
        {
            throw new InvalidOperationException($"Expected {Walkers} world canvases with some drawn, found {canvases} and {host.Engine.DrawList.Ui.Count} draws.");
        }
    }

    /// <summary>
    /// Needs Setup first, which creates the host; Dispose also copes with a Setup that never ran.
    /// </summary>
    public override void RunOnce() => host!.Step();

    public override void Dispose() => host?.Dispose();

    private static void Build()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 12f;
        camera.transform.position = new Vector3(0f, 30f, 0f);
        camera.transform.eulerAngles = new Vector3(90f, 0f, 0f);
        // The fixed seed gives the same layout on each run, so timings compare like with like.
        // Both coordinates fall from -20 up to 20, centred under the camera.
        var random = new Random(7);
        for (int i = 0; i < Walkers; i++)
        {
            var walker = new SceneObject("Walker " + i);
            walker.transform.position = new Vector3((float)(random.NextDouble() - 0.5) * Ground, 0f, (float)(random.NextDouble() - 0.5) * Ground);
            walker.AddComponent<Walker>().phase = i;
            HeadUp(walker.transform, i);
        }
    }

    private static void HeadUp(Transform walker, int i)
    {
        var obj = new SceneObject("Head-up");
        var canvas = obj.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        obj.transform.SetParent(walker, worldPositionStays: false);
        obj.transform.localPosition = new Vector3(0f, 2f, 0f);
        // Scales canvas units to world units: 200 by 120 becomes 2 by 1.2 above the walker.
        obj.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        canvas.rectTransform.sizeDelta = new Vector2(200f, 120f);

        var bar = Node(obj.transform, "Bar");
        bar.sizeDelta = new Vector2(160f, 24f);
        var fill = Fill(bar, new Color(0.3f, 0.8f, 0.4f));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        // Spreads the bars over ten fill levels, 0 to 0.9; walker 37 gets 0.7.
        fill.fillAmount = (i % 10) / 10f;
        var count = Node(obj.transform, "Count");
        count.sizeDelta = new Vector2(160f, 40f);
        count.anchoredPosition = new Vector2(0f, 40f);
        Label(count, "+" + (i * 37), 30);
        var icon = Node(obj.transform, "Icon");
        icon.sizeDelta = new Vector2(40f, 40f);
        icon.anchoredPosition = new Vector2(-100f, 40f);
        Icon(icon, "textures/ui/common/icon_qian");
    }

    /// <summary>Walks a small circle, as students wander between their places.</summary>
    private sealed class Walker : Behaviour
    {
        public int phase { get; set; }

        public override void Update()
        {
            // The phase, in radians, turns each walker's heading, so they don't move in step. The
            // speed is one unit per second whatever the frame time.
            float t = Time.time + phase;
            transform.position += new Vector3(MathF.Cos(t), 0f, MathF.Sin(t)) * Time.deltaTime;
        }
    }
}
