using Library.API;

namespace Library;

/// <summary>The one application object of the game, reached as <see cref="App.Instance"/>.</summary>
public sealed class Application : Driver, IApplication
{
    public const string VERSION = "1.0.0";

    private long guid;

    public Application()
        : base(null)
    {
    }

    public Application(Engine.Component component)
        : base(component)
    {
    }

    public string Version => VERSION;

    /// <summary>Ids run 1, 2, 3, ... for the life of the process; safe from any thread.</summary>
    public long GetGuid() => Interlocked.Increment(ref guid);

    /// <summary>Not part of this framework; kept so callers get a clear failure.</summary>
    public void On(object gameEvent) => throw new NotImplementedException("Application.On(gameEvent) is not implemented.");
}
