using Engine;

namespace Marvek.UI;

/// <summary>The first scene of a run: on a phone the publisher's splash shows here; every platform then goes on to "Start".</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    /// <summary>0 is the start scene, 1 the school and 2 the driving levels.</summary>
    public const int BuildIndex = 3;

    public static void Register(GameEngine engine) =>
        engine.Scenes.Register(Name, BuildIndex, static _ => new SceneObject("Splash").AddComponent<SplashView>());
}

public sealed class SplashView : Behaviour
{
    // The desktop has no publisher splash screen, so the splash only hands over to the start scene.
    public override void Start() => Engine.Scenes.LoadScene(GameScenes.Start);
}
