// The publisher's advertising report records. The game's rewarded videos go through the event analytics
// instead, so nothing fills these yet; they keep the publisher's field names in one place.

public sealed class QuilloGameButtonClick
{
    public string ad_type = string.Empty;
    public string ad_position = string.Empty;
    public string ad_position_type = string.Empty;
    public string rit_id = string.Empty;
}

public sealed class QuilloGameButtonShow
{
    public string ad_type = string.Empty;
    public string ad_position = string.Empty;
    public string ad_position_type = string.Empty;
    public string rit_id = string.Empty;
}

public sealed class QuilloGameShowEnd
{
    public string ad_type = string.Empty;
    public string ad_position = string.Empty;
    public string ad_position_type = string.Empty;
    public string rit_id = string.Empty;
    public string result = string.Empty;
}

public sealed class QuilloGameShow
{
    public string ad_type = string.Empty;
    public string ad_position = string.Empty;
    public string ad_position_type = string.Empty;
    public string rit_id = string.Empty;
    public string rit_scene = string.Empty;
    public string rit_scene_describe = string.Empty;
}

public sealed class QuilloGameRequestParams
{
    public string ad_type = string.Empty;
    public string rit_id = string.Empty;
    public string result = string.Empty;
}

public sealed class QuilloGameSendParams
{
    public string ad_type = string.Empty;
    public string rit_id = string.Empty;
    public string ad_code = string.Empty;
    public string result = "0";
}
