using Library.Time;

namespace Library;

/// <summary>The service locator: the application object and the framework services, each created on first use.</summary>
public static class App
{
    private static Application? _instance;
    private static Env? _env;
    private static TimeSystem? _time;

    /// <summary>The application object; set once by the boot object.</summary>
    public static Application? Instance
    {
        get => _instance;
        set => _instance = value;
    }

    public static Env Env => _env ??= new Env { DebugLevel = DebugLevels.Dev };

    public static TimeSystem Time => _time ??= new TimeSystem();
}
