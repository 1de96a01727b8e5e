using Engine;
using Engine.Hosting;
using Library;
using Marvek.UI;

namespace Marvek.Game.Tests.Framework;

/// <summary>A headless engine with the boot object loaded, so <see cref="App.Instance"/> is a live application.</summary>
internal sealed class BootedApp : IDisposable
{
    /// <param name="assetsRoot">The built-in assets folder; by default the repository's.</param>
    public BootedApp(string? assetsRoot = null)
    {
        Log.EchoLevel = null;
        DataFolder = Directory.CreateTempSubdirectory("marvek-tests-").FullName;
        Host = new HeadlessHost(new EngineOptions { RandomSeed = 1, PersistentDataPath = DataFolder, AssetsRoot = assetsRoot });
        Host.Engine.Scenes.Register("Boot", 0, _ => new SceneObject("Boot").AddComponent<FirstCanvas>());
        Host.Engine.Scenes.LoadScene("Boot");
        Application = App.Instance ?? throw new InvalidOperationException("The boot object did not publish the application.");
    }

    public HeadlessHost Host { get; }

    /// <summary>A fresh persistent data folder (and so an empty store) for each booted app.</summary>
    public string DataFolder { get; }

    public Library.Application Application { get; }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(DataFolder, recursive: true);
    }
}
