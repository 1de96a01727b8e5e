using Library.Json;
using Library.Time;
using JsonFacade = Library.Json.Json;

namespace Library;

/// <summary>The service locator: the application object and the framework services, each created on first use.</summary>
public static class App
{
    private static Application? _instance;
    private static Env? _env;
    private static TimeSystem? _time;
    private static JsonFacade? _json;

    /// <summary>The application object; set once by the boot object.</summary>
    public static Application? Instance
    {
        get => _instance;
        set => _instance = value;
    }

    public static Env Env => _env ??= new Env { DebugLevel = DebugLevels.Dev };

    public static TimeSystem Time => _time ??= new TimeSystem();

    /// <summary>The JSON facade over the platform's reader and writer.</summary>
    public static JsonFacade Json => _json ??= new JsonFacade(new JsonTextAdapter());
}
