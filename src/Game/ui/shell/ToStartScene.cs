using Engine;

namespace Marvek.UI;

/// <summary>Sends the game to the start scene as soon as the scene holding it starts.</summary>
public sealed class ToStartScene : Behaviour
{
    public override void Start() => Engine.Scenes.LoadScene(Config.Scene_Start);
}
