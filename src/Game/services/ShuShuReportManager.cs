using Engine;
using Engine.Platform;

/// <summary>
/// The game's one way into event analytics: events with their properties, and properties of the analytics
/// user. Editors and the web build send nothing.
/// </summary>
public sealed class ShuShuReportManager
{
    internal const string BadArguments = "ReportMontitor-----------参数错误-----------------------------------";

    // The provider only reads the game when asked, so one serves every event.
    private static readonly DynamicProp Dynamic = new();

    private static ShuShuReportManager? instance;

    private ShuShuReportManager()
    {
    }

    public static ShuShuReportManager Instance => instance ??= new ShuShuReportManager();

    private static AnalyticsSimulator Sdk => AnalyticsSimulator.For(GameEngine.RequireCurrent());

    /// <summary>
    /// Tracks the event, then installs the <see cref="DynamicProp"/>: the provider follows the event, so
    /// the first event of a run goes out without the dynamic properties.
    /// </summary>
    public void TrackByShuShu(string? eventName, IReadOnlyDictionary<string, object>? properties)
    {
        if (string.IsNullOrEmpty(eventName) || properties is null)
        {
            Log.Error(BadArguments);
            return;
        }

        if (!SdkPlatform.HasSdks)
        {
            return;
        }

        var sdk = Sdk;
        sdk.Track(eventName, properties);
        sdk.SetDynamicSuperProperties(Dynamic);
    }

    public void UserSetByShuShu(IReadOnlyDictionary<string, object>? properties) => ToUser(properties, static (sdk, p) => sdk.UserSet(p));

    public void UserSetOnceByShuShu(IReadOnlyDictionary<string, object>? properties) => ToUser(properties, static (sdk, p) => sdk.UserSetOnce(p));

    public void UserAddByShuShu(IReadOnlyDictionary<string, object>? properties) => ToUser(properties, static (sdk, p) => sdk.UserAdd(p));

    public void SetSuperPropertiesByShuShu(IReadOnlyDictionary<string, object>? properties) => ToUser(properties, static (sdk, p) => sdk.SetSuperProperties(p));

    /// <summary>Tracks straight away, without the argument and platform checks.</summary>
    public void ReportToTa(string? eventName, IReadOnlyDictionary<string, object>? properties) => Sdk.Track(eventName, properties);

    /// <summary>Switches on every kind of automatic event; calling it again is harmless.</summary>
    public void AutoTrack()
    {
        if (SdkPlatform.HasSdks)
        {
            Sdk.EnableAutoTrack(AutoTrackEvents.All);
        }
    }

    private static void ToUser(IReadOnlyDictionary<string, object>? properties, Action<AnalyticsSimulator, IReadOnlyDictionary<string, object>> send)
    {
        if (properties is null)
        {
            Log.Error(BadArguments);
            return;
        }

        if (SdkPlatform.HasSdks)
        {
            send(Sdk, properties);
        }
    }
}
