using System.Runtime.CompilerServices;

namespace Engine.Platform;

/// <summary>
/// A local stand-in for the phone's host activity, which the game calls by method name. Its answers are
/// messages to a named callback of the game, delivered on the main thread in a later frame. It knows
/// "GetOAID", which answers "GetOAIDCb" with the device's advertising id (made once and kept in the data folder).
/// </summary>
public sealed class HostActivitySimulator
{
    public const string AdvertisingIdFile = "advertising.id";

    private static readonly ConditionalWeakTable<GameEngine, HostActivitySimulator> Simulators = new();

    private readonly PlatformCallbacks callbacks;
    private readonly string dataFolder;

    private HostActivitySimulator(GameEngine engine)
    {
        callbacks = PlatformCallbacks.For(engine);
        dataFolder = engine.Application.persistentDataPath;
    }

    /// <summary>A message from the host: the game's callback method name and its text.</summary>
    public event Action<string, string>? Message;

    public static HostActivitySimulator For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Simulators.GetValue(engine, static e => new HostActivitySimulator(e));
    }

    public void Call(string method)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (method != "GetOAID")
        {
            Log.Warning($"Host activity: no method \"{method}\"; the call is ignored.");
            return;
        }

        string id = LocalId.LoadOrCreate(dataFolder, AdvertisingIdFile, out _);
        callbacks.Post("host message GetOAIDCb handler", () => Message?.Invoke("GetOAIDCb", id));
    }
}
