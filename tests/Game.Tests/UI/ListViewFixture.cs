using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>
/// What the grid and table view tests share: a headless host with a screen canvas at scale 1, the cells the
/// views ask for (kept in the order they were made) and the errors logged while the test runs.
/// </summary>
public abstract class ListViewFixture : IDisposable
{
    protected ListViewFixture()
    {
        Log.EchoLevel = null;
        Log.MessageReceived += OnLog;
        host = new HeadlessHost(new EngineOptions { RandomSeed = 1 });
        canvas = new SceneObject("Canvas").AddComponent<Canvas>().transform;
    }

    protected HeadlessHost host { get; }

    protected Transform canvas { get; }

    protected List<RectTransform> made { get; } = new();

    protected List<string> errors { get; } = new();

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected RectTransform NewCell()
    {
        var cell = RectTransform.Of(new SceneObject("Cell " + made.Count));
        made.Add(cell);
        return cell;
    }

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception)
        {
            errors.Add(message);
        }
    }
}
