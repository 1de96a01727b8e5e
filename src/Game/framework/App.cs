using Engine.Bundles;
using Library.API.IO;
using Library.IO;
using Library.Json;
using Library.Resources;
using Library.Time;
using IOFactory = Library.IO.IO;
using JsonFacade = Library.Json.Json;
using NetworkFactory = Library.Network.Network;
using ProtobufFacade = Library.Protobuf.Protobuf;

namespace Library;

/// <summary>The service locator: the application object and the framework services, each created on first use.</summary>
public static partial class App
{
    private static Application? _instance;
    private static Env? _env;
    private static TimeSystem? _time;
    private static JsonFacade? _json;
    private static Resources.Resources? _res;
    private static Resources.ResourcesHosted? _resHosted;
    private static NetworkFactory? _net;
    private static ProtobufFacade? _protobuf;
    private static AssetBundleLoader? _assetBundleLoader;
    private static IOFactory? _io;
    private static IDisk? _assetDisk;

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

    /// <summary>The factory of the network connectors.</summary>
    public static NetworkFactory Net => _net ??= new NetworkFactory();

    /// <summary>The Protocol Buffers facade over the Google.Protobuf adapter.</summary>
    public static ProtobufFacade Protobuf => _protobuf ??= new ProtobufFacade(new Library.Protobuf.ProtobufAdapter());

    /// <summary>The resource loader over the built-in resources and the asset bundles, with the hosting tracker attached at once.</summary>
    public static Resources.Resources Res
    {
        get
        {
            if (_res is null)
            {
                var res = new Resources.Resources(AssetBundleLoader);
                res.SetHosted(ResHosted);
                _res = res;
            }

            return _res;
        }
    }

    /// <summary>The hosting tracker of bundle assets, loaded into the application object as a per-frame service.</summary>
    public static Resources.ResourcesHosted ResHosted
    {
        get
        {
            if (_resHosted is null)
            {
                var app = _instance ?? throw new RuntimeException("App.ResHosted needs App.Instance: the boot object must create the application first.");
                var hosted = new Resources.ResourcesHosted(app, AssetBundleLoader);
                app.Load(hosted);
                _resHosted = hosted;
            }

            return _resHosted;
        }
    }

    /// <summary>The asset-bundle loader over bundles on disk in the asset folder.</summary>
    public static AssetBundleLoader AssetBundleLoader => _assetBundleLoader ??= new AssetBundleLoader(new FileBundleBackend());

    /// <summary>The disk factory.</summary>
    public static IOFactory IO => _io ??= new IOFactory();

    /// <summary>The plain disk rooted at the asset folder as it is when first read.</summary>
    public static IDisk AssetDisk => _assetDisk ??= new LocalDisk(Env.AssetPath, null);
}
