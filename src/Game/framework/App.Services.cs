using System.Security.Cryptography;
using Engine;
using Engine.Platform;
using Library.API.INI;
using Library.API.IO;
using Library.API.TimeQueue;
using Library.INI;
using Library.IO;
using Library.Thread;
using Library.TimeQueue;
using CryptService = Library.Crypt.Crypt;
using HashService = Library.Hash.Hash;

namespace Library;

/// <summary>The framework's extension services: threads, time queues, ciphers, hashes, INI files.</summary>
public static partial class App
{
    private const int HashFactor = 16;

    private static ThreadRuner? _thread;
    private static Application? _threadHost;
    private static TimeRunner? _timeRunner;
    private static Application? _timeRunnerHost;
    private static CryptService? _crypt;
    private static IOAESCrypt? _ioCrypt;
    private static bool _ioCryptRead;
    private static IDisk? _assetCryptDisk;
    private static IniLoader? _ini;
    private static HashService? _hash;

    /// <summary>The thread runner, loaded into the application object so its delays are checked every frame.</summary>
    public static ThreadRuner Thread => Loaded(ref _thread, ref _threadHost, static () => new ThreadRuner(), nameof(Thread));

    /// <summary>The time-queue runner, loaded into the application object so its queues run every frame.</summary>
    public static TimeRunner TimeRunner => Loaded(ref _timeRunner, ref _timeRunnerHost, static () => new TimeRunner(), nameof(TimeRunner));

    /// <summary>A new queue on <see cref="TimeRunner"/> at every read.</summary>
    public static ITimeQueue TimeQueue => TimeRunner.CreateQueue();

    /// <summary>The byte cipher over AES-CBC; it has no key or vector until the caller sets them.</summary>
    public static CryptService Crypt
    {
        get
        {
            if (_crypt is null)
            {
                var crypt = new CryptService();
                crypt.SetAdapter(new Library.Crypt.HMacAes256());
                _crypt = crypt;
            }

            return _crypt;
        }
    }

    /// <summary>
    /// The Rijndael file cipher keyed from the settings; null (logged once) when the key or IV is not set or
    /// not usable, and then nothing ciphered can be written or read.
    /// </summary>
    public static IOAESCrypt? IOCrypt
    {
        get
        {
            if (!_ioCryptRead)
            {
                _ioCryptRead = true;
                _ioCrypt = CreateIOCrypt();
            }

            return _ioCrypt;
        }
    }

    /// <summary>The asset folder read and written through <see cref="IOCrypt"/>; null while the file cipher is disabled.</summary>
    public static IDisk? AssetCryptDisk => _assetCryptDisk ??= IOCrypt is { } crypt ? new LocalDisk(Env.AssetPath, crypt) : null;

    public static IIniLoader Ini => _ini ??= new IniLoader();

    /// <summary>The hash service; its bcrypt cost is 16.</summary>
    public static HashService Hash
    {
        get
        {
            if (_hash is null)
            {
                var hash = new HashService();
                hash.SetFactor(HashFactor);
                _hash = hash;
            }

            return _hash;
        }
    }

    // One runner per application object: a new boot (a new engine in the same process) gets its own.
    private static T Loaded<T>(ref T? service, ref Application? host, Func<T> create, string name)
        where T : class
    {
        var app = _instance ?? throw new RuntimeException($"App.{name} needs App.Instance: the boot object must create the application first.");
        if (service is null || !ReferenceEquals(host, app))
        {
            var created = create();
            app.Load(created);
            service = created;
            host = app;
        }

        return service;
    }

    private static IOAESCrypt? CreateIOCrypt()
    {
        var engine = GameEngine.RequireCurrent();
        string secrets = Path.Combine(engine.Application.streamingAssetsPath, "config", PlatformSettings.LocalSecretsFile);
        string prefix = PlatformSettings.For(engine).VariableName(string.Empty);
        if (FileCipherSettings.Read(secrets, Environment.GetEnvironmentVariable, prefix) is not { } settings)
        {
            return null;
        }

        try
        {
            return new IOAESCrypt(settings.Key, settings.Iv);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            Log.Error($"File cipher disabled: the key or IV setting is not usable ({e.Message}); each must be Base64, the IV 32 bytes, the key 16, 24 or 32 bytes.");
            return null;
        }
    }
}
