namespace Engine.Web;

/// <summary>A web request on its way. Routines can yield it to wait until the request is done.</summary>
public sealed class WebRequestOperation : IYieldInstruction
{
    internal WebRequestOperation(HttpRequest request) => webRequest = request;

    public HttpRequest webRequest { get; }

    public bool isDone => webRequest.isDone;

    bool IYieldInstruction.KeepWaiting => !isDone;
}
