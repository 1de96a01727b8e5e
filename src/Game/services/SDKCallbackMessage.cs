using Engine;

/// <summary>
/// Receives the publisher SDK's native messages, which address this component by its object's name and
/// the handler's method name, and writes each to the log collector. Exit confirmed ends the game.
/// </summary>
public sealed class SDKCallbackMessage : Behaviour
{
    /// <summary>The object name the publisher SDK's native side sends its messages to.</summary>
    public const string ObjectName = "SDKCallbackMessage";

    public void onInitSucc() => DebugController.DebugLogProcess("初始化成功");

    public void onInitFailed(string? msg) => DebugController.DebugLogProcess("初始化失败：" + msg);

    public void onLoginSucc(string? sid) => DebugController.DebugLogProcess("账号登录成功");

    public void onLoginFailed(string? msg) => DebugController.DebugLogProcess("账号登录失败：" + msg);

    public void onLogoutSucc() => DebugController.DebugLogProcess("账号退出成功");

    public void onLogoutFailed(string? msg) => DebugController.DebugLogProcess("账号退出失败：" + msg);

    public void onExitSucc()
    {
        DebugController.DebugLogProcess("退出游戏成功");
        GameEngine.RequireCurrent().Application.Quit();
    }

    public void onExitCanceled(string? msg) => DebugController.DebugLogProcess("退出游戏失败：" + msg);
}
