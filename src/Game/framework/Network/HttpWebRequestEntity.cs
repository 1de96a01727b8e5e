using System.Collections;
using System.Net;
using System.Net.Http.Headers;
using Engine;
using Library.API.Network;

namespace Library.Network;

/// <summary>One request of the HTTP connector: where it goes, how, with what, and its answer once sent.</summary>
public sealed class HttpWebRequestEntity
{
    private readonly string uri;
    private CookieContainer cookieContainer = new();
    private IDictionary<string, string>? headers;
    private byte[]? requestBytes;
    private HttpWebRequestResponse? response;
    private Restfuls method;
    private string? contentType;
    private string? accept;
    private int timeout;
    private int readWriteTimeout;

    public HttpWebRequestEntity(string uri)
        : this(uri, Restfuls.Get)
    {
    }

    public HttpWebRequestEntity(string uri, Restfuls method)
    {
        this.uri = uri ?? throw new ArgumentNullException(nameof(uri));
        this.method = method;
    }

    public CookieContainer CookieContainer => cookieContainer;

    public IDictionary<string, string>? Headers => headers;

    /// <summary>The answer; none until the request is sent.</summary>
    public HttpWebRequestResponse? Response => response;

    public HttpWebRequestEntity SetMethod(Restfuls value)
    {
        method = value;
        return this;
    }

    public HttpWebRequestEntity SetBody(byte[]? body)
    {
        requestBytes = body;
        return this;
    }

    public HttpWebRequestEntity SetContentType(string? value)
    {
        contentType = value;
        return this;
    }

    public HttpWebRequestEntity SetAccept(string? value)
    {
        accept = value;
        return this;
    }

    public HttpWebRequestEntity SetContainer(CookieContainer container)
    {
        cookieContainer = container ?? throw new ArgumentNullException(nameof(container));
        return this;
    }

    public HttpWebRequestEntity SetHeader(IDictionary<string, string>? value)
    {
        headers = value;
        return this;
    }

    /// <summary>Milliseconds for the answer to arrive; 0 or less waits as long as it takes.</summary>
    public HttpWebRequestEntity SetTimeOut(int milliseconds)
    {
        timeout = milliseconds;
        return this;
    }

    /// <summary>Milliseconds each read of the answer's body may take; 0 or less waits as long as it takes.</summary>
    public HttpWebRequestEntity SetReadWriteTimeOut(int milliseconds)
    {
        readWriteTimeout = milliseconds;
        return this;
    }

    /// <summary>Sends the request now (once) and gives its answer as something a routine can wait on.</summary>
    public IEnumerator Send() => GetWebRequestResponse();

    /// <summary>Sends the request now (once) and gives its answer, which fills in on the client's threads.</summary>
    public HttpWebRequestResponse GetWebRequestResponse()
    {
        if (response is not null)
        {
            return response;
        }

        bool absolute = Uri.TryCreate(uri, UriKind.Absolute, out var address);
        var message = new HttpRequestMessage(new HttpMethod(method.ToString().ToUpperInvariant()), address);
        response = new HttpWebRequestResponse(message);
        if (!absolute)
        {
            response.Fail($"\"{uri}\" is not an absolute address: set the connector's Host.");
            return response;
        }

        try
        {
            Prepare(message);
        }
        catch (FormatException e)
        {
            response.Fail(e.Message);
            return response;
        }

        response.Start(cookieContainer, timeout, readWriteTimeout);
        return response;
    }

    private void Prepare(HttpRequestMessage message)
    {
        if (requestBytes is not null && method != Restfuls.Delete)
        {
            response!.SetRequestBytes(requestBytes);
            message.Content!.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType ?? "application/octet-stream");
            if (!string.IsNullOrEmpty(accept))
            {
                message.Headers.TryAddWithoutValidation("Accept", accept);
            }
        }

        foreach (var (name, value) in headers ?? new Dictionary<string, string>())
        {
            AddHeader(message, name, value);
        }
    }

    private static void AddHeader(HttpRequestMessage message, string name, string value)
    {
        if (message.Headers.TryAddWithoutValidation(name, value))
        {
            return;
        }

        // A body header: the request's own content type and length stay as they are.
        if (message.Content is null || message.Content.Headers.Contains(name) || !message.Content.Headers.TryAddWithoutValidation(name, value))
        {
            Log.Warning($"Header {name} was not sent with the request to {message.RequestUri}: it only applies to a body.");
        }
    }
}
