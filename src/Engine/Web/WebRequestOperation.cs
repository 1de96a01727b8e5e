namespace Engine.Web;

/// <summary>A web request on its way. Routines can yield it to wait until the request is done.</summary>
public sealed class WebRequestOperation : IYieldInstruction
{
    internal WebRequestOperation(HttpRequest request) => webRequest = request;

    public HttpRequest webRequest { get; }

    public bool isDone => webRequest.isDone;

    /// <summary>How much of the answer has arrived, from 0 to 1.</summary>
    public float progress => webRequest.downloadProgress;

    bool IYieldInstruction.KeepWaiting => !isDone;
}
