using Library.API.Network;

namespace Library.Network;

/// <summary>
/// Makes, keeps and ends the connectors, one of each kind. A new connector gets its configuration and its
/// worker routine on the application's driver before it is handed out.
/// </summary>
public sealed class Network
{
    public enum NetworkRequestType
    {
        Http = 0,
        Tcp = 1,
        Udp = 2,
        EngineWeb = 3,
    }

    /// <summary>The keys of a connector's configuration; values are read as text.</summary>
    public enum NetworkConfigKey
    {
        Packing = 0,
        Protocol = 1,
        Host = 2,
        Port = 3,
        Timeout = 4,
        ContentType = 5,
        Accept = 6,
    }

    private readonly Dictionary<NetworkRequestType, IConnector> connector = new();

    /// <summary>
    /// The connector of that kind; an existing one is returned as it is and <paramref name="config"/> is not
    /// applied. The socket kinds have no connector and give null.
    /// </summary>
    public T? Create<T>(NetworkRequestType type, IReadOnlyDictionary<NetworkConfigKey, object>? config)
        where T : class
    {
        if (connector.TryGetValue(type, out var existing))
        {
            return (T)existing;
        }

        var made = Make(type);
        if (made is null)
        {
            return null;
        }

        if (config is not null)
        {
            made.SetConfig(config);
        }

        var driver = App.Instance ?? throw new RuntimeException("App.Net needs App.Instance: the boot object must create the application first.");
        if (driver.DriverComponent is null)
        {
            throw new RuntimeException("App.Net needs an application with a driver component to run the connectors' routines.");
        }

        connector.Add(type, made);
        driver.StartCoroutine(made.StartServer());
        return (T)made;
    }

    public T? Get<T>(NetworkRequestType type)
        where T : class => connector.TryGetValue(type, out var found) ? found as T : null;

    public void Destroy(NetworkRequestType type)
    {
        if (connector.Remove(type, out var found))
        {
            found.Destroy();
        }
    }

    public void OnDestroy()
    {
        foreach (var each in connector.Values)
        {
            each.Destroy();
        }

        connector.Clear();
    }

    private static IConnector? Make(NetworkRequestType type) => type switch
    {
        NetworkRequestType.Http => new HttpWebRequest(),
        NetworkRequestType.EngineWeb => new WebRequest(),
        _ => null,
    };
}
