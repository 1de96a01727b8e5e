namespace Marvek.Tools.TableGen;

/// <summary>Assembles every table of the game.</summary>
public static class Content
{
    public static Tables Build()
    {
        var t = new Tables();
        Buildings.Build(t);
        return t;
    }
}
