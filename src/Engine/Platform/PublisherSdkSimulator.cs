using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Engine.Platform;

/// <summary>The answer to a login, guest login or account switch.</summary>
public delegate void LoginCallback(int status, string userId, string accountId, string token);

/// <summary>Status codes of the publisher SDK simulator.</summary>
public static class PublisherStatus
{
    public const int InitSuccess = 0;
    public const int InitFailed = -1;

    /// <summary>No application id or key is set: the SDK is switched off, which is a setting, not a fault.</summary>
    public const int InitDisabled = -2;
    public const int LoginSuccess = 10004;
    public const int LoginCancelled = -20;
    public const int LoginFailed = -1;
}

/// <summary>
/// A local stand-in for the publisher's game SDK: initialisation with the application id and key, login
/// and guest login answering with a user id kept in the data folder, player-data reports and the
/// advertising id. Every answer arrives on the main thread in a later frame. Without an id and key the SDK
/// is switched off (one warning, initialisation answers "disabled"), and logins before a successful
/// initialisation fail.
/// </summary>
public sealed class PublisherSdkSimulator
{
    public const string UserIdFile = "publisher-user.id";

    private static readonly ConditionalWeakTable<GameEngine, PublisherSdkSimulator> Simulators = new();
    private static readonly string[] Orientations = ["PORTRAIT", "LANDSCAPE"];
    private static readonly string[] NetworkModes = ["ONLINE", "OFFLINE"];
    private static readonly string[] BuildModes = ["RELEASE", "DEBUG"];

    private readonly GameEngine engine;
    private readonly PlatformCallbacks callbacks;
    private readonly string dataFolder;
    private readonly string secretVariables;
    private string? userId;
    private bool missingSecretReported;

    private PublisherSdkSimulator(GameEngine engine)
    {
        this.engine = engine;
        callbacks = PlatformCallbacks.For(engine);
        dataFolder = engine.Application.persistentDataPath;
        var settings = PlatformSettings.For(engine);
        Settings = settings.Publisher;
        secretVariables = $"{settings.VariableName(PlatformSettings.AppIdVariable)} and {settings.VariableName(PlatformSettings.AppKeyVariable)}";
    }

    /// <summary>Raised when the simulated session runs out (see <see cref="ExpireSession"/>); the game logs in again.</summary>
    public event Action? LoginExpired;

    /// <summary>Drives how logins answer; the id and key here are what the game should pass to <see cref="Init"/>.</summary>
    public PublisherSettings Settings { get; set; }

    public bool IsInitialised { get; private set; }

    public bool IsLoggedIn { get; private set; }

    /// <summary>The last advertising id handed over, or null.</summary>
    public string? AdvertisingId { get; private set; }

    public static PublisherSdkSimulator For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Simulators.GetValue(engine, static e => new PublisherSdkSimulator(e));
    }

    public void Init(string? appId, string? appKey, string orientation, string networkMode, string buildMode, Action<int>? callback)
    {
        bool valid = Validate(appId, appKey, orientation, networkMode, buildMode);
        bool switchedOff = string.IsNullOrWhiteSpace(appId) || string.IsNullOrWhiteSpace(appKey);
        int status = valid ? PublisherStatus.InitSuccess : switchedOff ? PublisherStatus.InitDisabled : PublisherStatus.InitFailed;
        IsInitialised = status == PublisherStatus.InitSuccess;
        if (IsInitialised)
        {
            Log.Info($"Publisher SDK: initialised for application {appId} ({orientation}, {networkMode}, {buildMode}).");
        }

        Answer("init", callback, c => c(status));
    }

    public void Login(LoginCallback? callback) => SignIn("login", "acct-", callback);

    public void GuestLogin(LoginCallback? callback) => SignIn("guest login", "guest-", callback);

    public void SwitchAccount(LoginCallback? callback) => SignIn("account switch", "acct-", callback);

    /// <summary>Ends the simulated session: the next frame raises <see cref="LoginExpired"/>.</summary>
    public void ExpireSession()
    {
        IsLoggedIn = false;
        Log.Info("Publisher SDK: the login session expired.");
        callbacks.Post("publisher login-expired handler", () => LoginExpired?.Invoke());
    }

    public void ReportGameData(IReadOnlyDictionary<string, string>? data, bool isFirstCreate)
    {
        if (data is null)
        {
            Log.Error("Publisher SDK: ReportGameData needs the player data; nothing reported.");
            return;
        }

        if (!IsLoggedIn)
        {
            Log.Warning("Publisher SDK: player data reported before a successful login.");
        }

        string fields = string.Join(", ", data.Select(static p => $"{p.Key}={p.Value}"));
        Log.Info($"Publisher SDK: player data (first create {(isFirstCreate ? "yes" : "no")}): {fields}");
    }

    public void SetOAID(string? oaid)
    {
        if (string.IsNullOrWhiteSpace(oaid))
        {
            Log.Error("Publisher SDK: SetOAID needs a non-empty advertising id; ignored.");
            return;
        }

        AdvertisingId = oaid;
        Log.Info($"Publisher SDK: advertising id received ({oaid.Length} characters).");
    }

    /// <summary>
    /// The publisher's own rewarded-video object, placed at the given rectangle: a video player of its own,
    /// apart from the mediation SDK's, with the same settings and events.
    /// </summary>
    public RewardedVideoSimulator CreateRewardVideo(int x, int y, int width, int height)
    {
        Log.Info($"Publisher SDK: rewarded-video object made at ({x}, {y}) sized {width} x {height}.");
        return RewardedVideoSimulator.CreateSeparate(engine);
    }

    public void ShowSplashScreen(Action? callback)
    {
        Log.Info("Publisher SDK: splash screen shown.");
        Answer("splash screen", callback, static c => c());
    }

    private bool Validate(string? appId, string? appKey, string orientation, string networkMode, string buildMode)
    {
        if (string.IsNullOrWhiteSpace(appId) || string.IsNullOrWhiteSpace(appKey))
        {
            if (!missingSecretReported)
            {
                missingSecretReported = true;
                Log.Warning($"Publisher SDK disabled: no application id or key. Set {secretVariables}, or put them in assets/config/{PlatformSettings.LocalSecretsFile}.");
            }

            return false;
        }

        if (appId.Length != 8 || !appId.All(char.IsAsciiDigit))
        {
            Log.Error($"Publisher SDK: the application id \"{appId}\" is not 8 digits; initialisation failed.");
            return false;
        }

        if (appKey.Length != 24 || !appKey.All(char.IsAsciiLetterOrDigit))
        {
            // The key is a secret: say what is wrong with it, never what it is.
            Log.Error("Publisher SDK: the application key is not 24 letters and digits; initialisation failed.");
            return false;
        }

        return IsOneOf("orientation", orientation, Orientations) && IsOneOf("network mode", networkMode, NetworkModes) && IsOneOf("build mode", buildMode, BuildModes);
    }

    private static bool IsOneOf(string what, string? value, string[] allowed)
    {
        if (value is not null && allowed.Contains(value, StringComparer.Ordinal))
        {
            return true;
        }

        Log.Error($"Publisher SDK: unknown {what} \"{value}\" (expected {string.Join(" or ", allowed)}); initialisation failed.");
        return false;
    }

    private void SignIn(string what, string accountPrefix, LoginCallback? callback)
    {
        var (status, user, account, token) = Settings.Login switch
        {
            _ when !IsInitialised => (PublisherStatus.LoginFailed, "", "", ""),
            LoginOutcome.Success => (PublisherStatus.LoginSuccess, UserId, accountPrefix + UserId[..12], NewToken()),
            LoginOutcome.Cancel => (PublisherStatus.LoginCancelled, "", "", ""),
            _ => (PublisherStatus.LoginFailed, "", "", ""),
        };

        if (!IsInitialised)
        {
            Log.Error($"Publisher SDK: {what} before a successful initialisation; it fails.");
        }

        IsLoggedIn = status == PublisherStatus.LoginSuccess || (IsLoggedIn && status == PublisherStatus.LoginCancelled);
        Answer(what, callback, c => c(status, user, account, token));
    }

    private string UserId => userId ??= LocalId.LoadOrCreate(dataFolder, UserIdFile, out _);

    private static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    private void Answer<T>(string what, T? callback, Action<T> invoke)
        where T : Delegate
    {
        if (callback is null)
        {
            Log.Warning($"Publisher SDK: {what} called without a callback; its answer is dropped.");
            return;
        }

        callbacks.Post($"publisher {what} callback", () => invoke(callback));
    }
}
