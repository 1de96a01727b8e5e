/*
 * Passes one new Tables through the builders in turn, each adding its own part to that shared
 * instance.
 */
namespace Marvek.Tools.TableGen;

/// <summary>Assembles every table of the game.</summary>
public static class Content
{
    public static Tables Build()
    {
        var t = new Tables();
        SystemTexts.Build(t);
        Buildings.Build(t);
        Roles.Build(t);
        Tuning.Build(t);
        Progress.Build(t);
        Events.Build(t);
        return t;
    }
}
