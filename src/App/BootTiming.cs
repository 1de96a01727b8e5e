/*
 * Reads the process start time once, then measures both milestones against it: the splash through
 * the engine's scene-loaded event, the school through the game's LoadingSceneHide event. Watch
 * must run before the splash scene is loaded.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Marvek.UI;

namespace Marvek.Desktop;

/// <summary>Logs how long after the process started the splash came up and the school was shown, the two start-up targets.</summary>
internal static class BootTiming
{
    public static void Watch(GameEngine engine)
    {
        DateTime started = Process.GetCurrentProcess().StartTime;
        engine.Scenes.sceneLoaded += (scene, _) =>
        {
            if (scene.name == SplashScene.Name)
            {
                Log.Info($"Start-up: the splash is up {Since(started)} after the process started.");
            }
        };

        // Removes itself on its first call, so later loading screens are not logged as start-up.
        void OnSchoolShown(GEventData? data)
        {
            ListenerManager.Remove(GEventType.LoadingSceneHide, OnSchoolShown);
            Log.Info($"Start-up: the school is shown {Since(started)} after the process started.");
        }

        ListenerManager.Add(GEventType.LoadingSceneHide, OnSchoolShown);
    }

    private static string Since(DateTime started) =>
        (DateTime.Now - started).TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture) + " s";
}
