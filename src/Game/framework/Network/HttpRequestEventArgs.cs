/*
 * Presents a finished request entity to event listeners as an IHttpResponse, looking up each value
 * in the entity's Response when it is asked for instead of copying it at construction.
 */
using Library.API.Network;

namespace Library.Network;

/// <summary>A finished request of the HTTP connector, as its event carries it.</summary>
public sealed class HttpRequestEventArgs : EventArgs, IHttpResponse
{
    public HttpRequestEventArgs(HttpWebRequestEntity webRequest) => WebRequest = webRequest ?? throw new ArgumentNullException(nameof(webRequest));

    public HttpWebRequestEntity WebRequest { get; }

    public object Request => WebRequest;

    public byte[]? Bytes => WebRequest.Response?.Bytes;

    public string Text => WebRequest.Response?.Text ?? string.Empty;

    /// <summary>
    /// An entity that has no Response counts as failed, although Error is then null and
    /// ResponseCode 0.
    /// </summary>
    public bool IsError => WebRequest.Response?.IsError ?? true;

    public string? Error => WebRequest.Response?.Error;

    public long ResponseCode => WebRequest.Response?.ResponseCode ?? 0;

    public Restfuls Restful => ConnectorLoop.ParseMethod(WebRequest.Response?.WebRequest.Method.Method);
}
