using Engine;
using Engine.Hosting;
using Marvek.Model;
using Marvek.UI;

namespace Marvek.Game.Tests.Framework;

public static class BootRoad
{
    /// <summary>
    /// After "Start" was loaded: runs the start screen and the loading screen until the school's world root
    /// has woken, then one frame more, so the school's objects have started.
    /// </summary>
    public static void ToSchool(this HeadlessHost host, int maxFrames = 120)
    {
        for (int i = 0; GameControl.instance is null && i < maxFrames; i++)
        {
            host.Step();
        }

        host.Step();
    }

    /// <summary>
    /// Boots the game as the desktop program does with the tutorial skipped, on a save in the folder, and steps
    /// it to the school. A model root left by another test is replaced first, and only then is
    /// <paramref name="listen"/> hooked to the log, so the replacement's notice is not counted.
    /// </summary>
    public static HeadlessHost SchoolWithTutorialSkipped(string dataFolder, int randomSeed, Action<string, string, LogKind> listen)
    {
        _ = new DataVO();
        Log.MessageReceived += listen;
        var host = new HeadlessHost(new EngineOptions { RandomSeed = randomSeed, PersistentDataPath = dataFolder });
        ModelBoot.SkipTutorial = true;
        GameScenes.Register(host.Engine);
        host.Engine.Scenes.LoadScene(GameScenes.Start);
        host.ToSchool();
        return host;
    }
}
