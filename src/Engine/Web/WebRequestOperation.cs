namespace Engine.Web;

/// <summary>A web request on its way. Routines can yield it; code outside routines can wait on <see cref="Completion"/>.</summary>
public sealed class WebRequestOperation : IYieldInstruction
{
    internal WebRequestOperation(HttpRequest request, Task completion)
    {
        webRequest = request;
        Completion = completion;
    }

    public HttpRequest webRequest { get; }

    public bool isDone => webRequest.isDone;

    /// <summary>Finishes when the request is done; it never faults, failures are on the request.</summary>
    public Task Completion { get; }

    bool IYieldInstruction.KeepWaiting => !isDone;
}
