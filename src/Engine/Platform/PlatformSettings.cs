using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.Platform;

public enum RewardedVideoMode
{
    /// <summary>A video is ready whenever none is showing.</summary>
    Available,

    /// <summary>No video ever loads.</summary>
    Unavailable,

    /// <summary>Videos look ready, but every show fails with the configured code and description.</summary>
    Failing,
}

public enum LoginOutcome
{
    Success,
    Cancel,
    Failure,
}

public sealed record RewardedVideoSettings
{
    public const float DefaultSeconds = 5f;

    // Longer than any real rewarded video; a bigger value is a typo, not a wish.
    public const float MaxSeconds = 600f;

    public RewardedVideoMode Mode { get; init; } = RewardedVideoMode.Available;

    /// <summary>How long the video plays before the reward is earned and the close button appears.</summary>
    public float VideoSeconds { get; init; } = DefaultSeconds;

    public int FailureCode { get; init; } = 509;

    public string FailureDescription { get; init; } = "No video could be shown";

    /// <summary>Test mode: the video closes by itself when it ends, without any input.</summary>
    public bool AutoComplete { get; init; }
}

public sealed record PublisherSettings
{
    /// <summary>Null when neither the local settings file nor the environment supplies it.</summary>
    public string? AppId { get; init; }

    /// <summary>A secret: never logged, never committed.</summary>
    public string? AppKey { get; init; }

    /// <summary>How the simulated login, guest login and account switch answer.</summary>
    public LoginOutcome Login { get; init; } = LoginOutcome.Success;

    // The generated record printer would put the key into any log line that prints these settings.
    private bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append(CultureInfo.InvariantCulture, $"AppId = {AppId ?? "(none)"}, AppKey = {(string.IsNullOrEmpty(AppKey) ? "(none)" : "(set)")}, Login = {Login}");
        return true;
    }
}

/// <summary>
/// What the local SDK simulators do, read once per engine from assets/config/platform.json (optional),
/// the git-ignored assets/config/settings.local.json (publisher id and key) and environment variables,
/// which win over both files. The variables are the names below behind the program's prefix
/// (<see cref="EngineOptions.SettingsVariablePrefix"/>). Bad values are logged and replaced by their defaults.
/// </summary>
public sealed class PlatformSettings
{
    public const string SettingsFile = "platform.json";
    public const string LocalSecretsFile = "settings.local.json";
    public const string AdsVariable = "ADS";
    public const string AdSecondsVariable = "AD_SECONDS";
    public const string AdFailureCodeVariable = "AD_FAIL_CODE";
    public const string AdFailureDescriptionVariable = "AD_FAIL_DESCRIPTION";
    public const string AdAutoCompleteVariable = "AD_AUTOCOMPLETE";
    public const string LoginVariable = "LOGIN";
    public const string AppIdVariable = "PUBLISHER_APP_ID";
    public const string AppKeyVariable = "PUBLISHER_APP_KEY";

    private static readonly ConditionalWeakTable<GameEngine, PlatformSettings> Loaded = new();

    private static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly string variablePrefix;

    private PlatformSettings(RewardedVideoSettings rewardedVideo, PublisherSettings publisher, string variablePrefix)
    {
        RewardedVideo = rewardedVideo;
        Publisher = publisher;
        this.variablePrefix = variablePrefix;
    }

    public RewardedVideoSettings RewardedVideo { get; }

    public PublisherSettings Publisher { get; }

    /// <summary>The settings of this engine's assets folder and the process environment, read on first use.</summary>
    public static PlatformSettings For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Loaded.GetValue(engine, static e => Load(Path.Combine(e.Application.streamingAssetsPath, "config"), Environment.GetEnvironmentVariable, e.Application.SettingsVariablePrefix));
    }

    /// <summary>
    /// Reads the two files of <paramref name="configFolder"/>, then the variables <paramref name="environment"/>
    /// answers, each asked for by its name behind <paramref name="variablePrefix"/>.
    /// </summary>
    public static PlatformSettings Load(string configFolder, Func<string, string?> environment, string variablePrefix = "")
    {
        var file = ReadObject(Path.Combine(configFolder, SettingsFile));
        var secrets = ReadObject(Path.Combine(configFolder, LocalSecretsFile));
        Func<string, string?> env = name => environment(variablePrefix + name);
        return new PlatformSettings(ReadRewardedVideo(Section(file, "rewardedVideo"), env), ReadPublisher(Section(file, "publisher"), Section(secrets, "publisher"), env), variablePrefix);
    }

    /// <summary>The full name of one of the variables above, as the player sets it.</summary>
    public string VariableName(string name) => variablePrefix + name;

    private static RewardedVideoSettings ReadRewardedVideo(JsonElement? section, Func<string, string?> env)
    {
        var defaults = new RewardedVideoSettings();
        string? mode = env(AdsVariable) ?? Text(section, "mode");
        string? seconds = env(AdSecondsVariable) ?? Text(section, "seconds");
        string? code = env(AdFailureCodeVariable) ?? Text(section, "failureCode");
        string? autoComplete = env(AdAutoCompleteVariable) ?? Text(section, "autoComplete");
        return new RewardedVideoSettings
        {
            Mode = ParseEnum(mode, "rewarded video mode", defaults.Mode),
            VideoSeconds = ParseSeconds(seconds, defaults.VideoSeconds),
            FailureCode = ParseInt(code, "rewarded video failure code", defaults.FailureCode),
            FailureDescription = NonBlank(env(AdFailureDescriptionVariable) ?? Text(section, "failureDescription")) ?? defaults.FailureDescription,
            AutoComplete = ParseBool(autoComplete, "rewarded video auto-complete", defaults.AutoComplete),
        };
    }

    private static PublisherSettings ReadPublisher(JsonElement? section, JsonElement? secrets, Func<string, string?> env) => new()
    {
        AppId = NonBlank(env(AppIdVariable)) ?? NonBlank(Text(secrets, "appId")),
        AppKey = NonBlank(env(AppKeyVariable)) ?? NonBlank(Text(secrets, "appKey")),
        Login = ParseEnum(env(LoginVariable) ?? Text(section, "login"), "publisher login outcome", LoginOutcome.Success),
    };

    private static JsonElement? ReadObject(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), JsonOptions);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                return doc.RootElement.Clone();
            }

            Log.Error($"Platform settings: {path} must hold a JSON object; using defaults.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Platform settings: cannot read {path} ({e.Message}); using defaults.");
        }

        return null;
    }

    private static JsonElement? Section(JsonElement? root, string name) =>
        root is { } r && r.TryGetProperty(name, out var s) && s.ValueKind == JsonValueKind.Object ? s : null;

    private static string? Text(JsonElement? section, string name)
    {
        if (section is not { } s || !s.TryGetProperty(name, out var v))
        {
            return null;
        }

        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Null => null,
            _ => v.GetRawText(),
        };
    }

    private static string? NonBlank(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();

    private static T ParseEnum<T>(string? text, string what, T fallback)
        where T : struct, Enum
    {
        if (NonBlank(text) is not { } value)
        {
            return fallback;
        }

        if (Enum.TryParse<T>(value, ignoreCase: true, out var parsed) && Enum.IsDefined(parsed) && !char.IsDigit(value[0]))
        {
            return parsed;
        }

        string allowed = string.Join(", ", Enum.GetNames<T>().Select(static n => n.ToLowerInvariant()));
        Log.Error($"Platform settings: unknown {what} \"{value}\" (expected one of {allowed}); using {fallback.ToString().ToLowerInvariant()}.");
        return fallback;
    }

    private static float ParseSeconds(string? text, float fallback)
    {
        if (NonBlank(text) is not { } value)
        {
            return fallback;
        }

        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) && seconds >= 0f && seconds <= RewardedVideoSettings.MaxSeconds)
        {
            return seconds;
        }

        Log.Error($"Platform settings: rewarded video length \"{value}\" is not a number of seconds from 0 to {RewardedVideoSettings.MaxSeconds.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)} s.");
        return fallback;
    }

    private static int ParseInt(string? text, string what, int fallback)
    {
        if (NonBlank(text) is not { } value)
        {
            return fallback;
        }

        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
        {
            return parsed;
        }

        Log.Error($"Platform settings: {what} \"{value}\" is not a whole number; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    private static bool ParseBool(string? text, string what, bool fallback)
    {
        switch (NonBlank(text)?.ToLowerInvariant())
        {
            case null:
                return fallback;
            case "true" or "1" or "yes" or "on":
                return true;
            case "false" or "0" or "no" or "off":
                return false;
            default:
                Log.Error($"Platform settings: {what} \"{text}\" is not true or false; using {(fallback ? "true" : "false")}.");
                return fallback;
        }
    }
}
