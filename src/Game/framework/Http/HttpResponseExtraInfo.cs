/// <summary>What the HTTP service keeps for a request until its answer arrives.</summary>
public sealed class HttpResponseExtraInfo
{
    public HttpResponseExtraInfo(string action, Action<Dictionary<string, object?>> callback)
    {
        this.action = action;
        this.callback = callback;
    }

    public string action { get; }

    public Action<Dictionary<string, object?>> callback { get; }
}
