using Engine;
using Engine.Hosting;
using Library;
using Marvek.UI;

namespace Marvek.Game.Tests.Framework;

/// <summary>A headless engine with the boot object loaded, so <see cref="App.Instance"/> is a live application.</summary>
internal sealed class BootedApp : IDisposable
{
    public BootedApp()
    {
        Log.EchoLevel = null;
        Host = new HeadlessHost(new EngineOptions { RandomSeed = 1, PersistentDataPath = Path.Combine(Path.GetTempPath(), "marvek-tests") });
        Host.Engine.Scenes.Register("Boot", 0, _ => new SceneObject("Boot").AddComponent<FrameworkBoot>());
        Host.Engine.Scenes.LoadScene("Boot");
        Application = App.Instance ?? throw new InvalidOperationException("The boot object did not publish the application.");
    }

    public HeadlessHost Host { get; }

    public Library.Application Application { get; }

    public void Dispose() => Host.Dispose();
}
