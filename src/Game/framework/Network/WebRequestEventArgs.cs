using Engine.Web;
using Library.API.Network;

namespace Library.Network;

/// <summary>
/// A finished request of the engine connector. Only a transport failure is an error here: an answer with
/// an error status is not, and its status is in <see cref="ResponseCode"/>.
/// </summary>
public sealed class WebRequestEventArgs : EventArgs, IHttpResponse
{
    public WebRequestEventArgs(HttpRequest webRequest) => WebRequest = webRequest ?? throw new ArgumentNullException(nameof(webRequest));

    public HttpRequest WebRequest { get; }

    public object Request => WebRequest;

    /// <summary>The answer's body; none for a request without a download handler.</summary>
    public byte[]? Bytes => WebRequest.downloadHandler?.data;

    public string Text => WebRequest.downloadHandler?.text ?? string.Empty;

    public bool IsError => WebRequest.isNetworkError;

    public string? Error => WebRequest.error;

    public long ResponseCode => WebRequest.responseCode;

    public Restfuls Restful => ConnectorLoop.ParseMethod(WebRequest.method);
}
