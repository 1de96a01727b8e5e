/// <summary>The event names of the publisher's analytics reports.</summary>
public static class QuilloEventType
{
    /// <summary>
    /// Serves as the eventName of SDKManager.ReportMontitor, which logs an error if the name or the
    /// JSON is null or empty.
    /// </summary>
    public const string quillo_game_init = "quillo_game_init";
    public const string quillo_game_guide = "quillo_game_guide";
    public const string quillo_game_moneyflow = "quillo_game_moneyflow";
    public const string quillo_game_scenemap = "quillo_game_scenemap";
    public const string quillo_game_otherlevelup = "quillo_game_otherlevelup";
}
