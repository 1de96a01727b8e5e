// The records of the publisher's analytics reports. Their JSON (public fields in this order) is what
// SDKManager.ReportMontitor takes with the matching QuilloEventType name.

/// <summary>One step of the game's start-up ("quillo_game_init").</summary>
public sealed class GameInitParams
{
    public int initid;
    public string initname = string.Empty;
    public int initresult;
}

/// <summary>A finished guide or achievement ("quillo_game_guide").</summary>
public sealed class GameGuideParams
{
    public int guideid;
    public string guidedesc = string.Empty;
}

/// <summary>A level-up bought in the shop ("quillo_game_otherlevelup").</summary>
public sealed class GameOtherLevelUpParams
{
    public string scenetype = string.Empty;
    public int sceneid;
    public string othertype = string.Empty;
    public int otherid;
    public string othername = string.Empty;
    public string uptype = string.Empty;
    public int bef;
    public int af;
}

/// <summary>A panel or driving level visited ("quillo_game_scenemap").</summary>
public sealed class GameSceneMapParams
{
    public int sceneid;
    public string sceneresult = string.Empty;
    public int scenepoint;
    public int costtime;
}

/// <summary>A currency movement ("quillo_game_moneyflow"); the game does not send it.</summary>
public sealed class MoneyFlowParams
{
    public int moneytype;
    public int number;
    public int moneyid;
    public string moneyname = string.Empty;
    public int addorreduce;
    public double mchange;
    public double moneyleft;
    public string reason = string.Empty;
    public string subreason = string.Empty;
}
