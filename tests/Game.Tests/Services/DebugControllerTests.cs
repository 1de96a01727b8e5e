/*
 * Checks the static text that DebugController gathers, both from its own Debug methods and from
 * the engine log through the hook its component installs. That text is shared between tests, so
 * the constructor and Dispose both empty it.
 */
using Engine;
using Marvek.Game.Tests.Framework;

namespace Marvek.Game.Tests.Services;

public sealed class DebugControllerTests : IDisposable
{
    private readonly BootedApp app = new();

    public DebugControllerTests() => DebugController.debugText = string.Empty;

    public void Dispose()
    {
        // The app goes first, so that text logged during its shutdown is wiped as well.
        app.Dispose();
        DebugController.debugText = string.Empty;
    }

    [Fact]
    public void EachAppendAddsALineBreakThenTheText()
    {
        DebugController.DebugLog("a");
        DebugController.DebugError("b");
        DebugController.DebugWarning("c");
        DebugController.DebugLogProcess(null);

        Assert.Equal("\na\nb\nc\n", DebugController.debugText);
    }

    [Fact]
    public void TheHook_IsInstalledOnce_AndAppendsMessageAndStackOfAllButWarnings()
    {
        // Two components are created on purpose: a hook installed twice would write "m" twice and
        // fail the Assert.Single below.
        new SceneObject("debug 1").AddComponent<DebugController>();
        new SceneObject("debug 2").AddComponent<DebugController>();
        app.Host.Step();

        Log.Warning("a warning");
        Log.Info("m");
        Log.Exception(new InvalidOperationException("broken"));
        Log.Error("e");

        string text = DebugController.debugText;
        Assert.StartsWith("m\nInvalidOperationException: broken\ne\n", text);
        Assert.DoesNotContain("warning", text);
        // The name of this test can reach the text only through a stack trace.
        Assert.Contains(nameof(TheHook_IsInstalledOnce_AndAppendsMessageAndStackOfAllButWarnings), text);
        Assert.Single(text.Split('\n'), line => line == "m");
    }

    [Fact]
    public void TheLogKeepsOnlyItsLastMegabyte()
    {
        // Twelve chunks with their line breaks make 1,200,012 characters and "\nlast" adds 5, so
        // the text must lose its oldest part to end at MaxLength.
        string chunk = new('x', 100_000);
        for (int i = 0; i < 12; i++)
        {
            DebugController.DebugLog(chunk);
        }

        DebugController.DebugLog("last");

        string text = DebugController.debugText;
        Assert.Equal(DebugController.MaxLength, text.Length);
        Assert.EndsWith("x\nlast", text);
    }
}
