using System.Net.Http.Headers;

namespace Engine.Web;

/// <summary>
/// One HTTP exchange of the engine: build it (a verb, an address, headers, an optional body), send it once,
/// then read the answer when <see cref="isDone"/>. The exchange runs on the HTTP client's threads; the result
/// is published all at once, so a routine that sees <see cref="isDone"/> reads a complete answer.
/// Verbs are sent in upper case. Transport failures set <see cref="isNetworkError"/>; an answer with an error
/// status is not a network error but carries its status in <see cref="error"/>.
/// </summary>
public sealed class HttpRequest
{
    private const string OctetStream = "application/octet-stream";

    // One client for the process: connections are pooled and certificates are validated as usual.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { UseCookies = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static int pending;

    private readonly List<KeyValuePair<string, string>> requestHeaders = new();
    private readonly byte[]? uploadData;
    private readonly string? uploadContentType;
    private volatile Result? result;
    private volatile float received;
    private WebRequestOperation? operation;

    /// <summary>A request with any verb; its answer's body is kept in <see cref="downloadHandler"/>.</summary>
    public HttpRequest(string url, string method)
        : this(url, method, new DownloadHandler(), null, null)
    {
    }

    private HttpRequest(string url, string method, DownloadHandler? download, byte[]? upload, string? contentType)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        this.url = url;
        this.method = method;
        downloadHandler = download;
        uploadData = upload;
        uploadContentType = contentType;
    }

    public string url { get; }

    public string method { get; }

    /// <summary>Seconds the whole exchange may take; 0 or less waits as long as it takes.</summary>
    public int timeout { get; set; }

    /// <summary>Where the answer's body goes; none for requests whose answer has no body to keep.</summary>
    public DownloadHandler? downloadHandler { get; }

    public bool isDone => result is not null;

    public bool isNetworkError => result?.NetworkError ?? false;

    public string? error => result?.Error;

    /// <summary>How many requests of the process are sent and not yet done; a host can wait for it to reach 0.</summary>
    public static int pendingCount => Volatile.Read(ref pending);

    /// <summary>How much of the answer's body has arrived, from 0 to 1; 1 once the request is done.</summary>
    public float downloadProgress => isDone ? 1f : received;

    /// <summary>The answer's status code; 0 until answered or when no answer came.</summary>
    public long responseCode => result?.Code ?? 0;

    public static HttpRequest Get(string url) => new(url, "GET", new DownloadHandler(), null, null);

    public static HttpRequest Head(string url) => new(url, "HEAD", null, null, null);

    public static HttpRequest Delete(string url) => new(url, "DELETE", null, null, null);

    public static HttpRequest Put(string url, byte[] bodyData) => new(url, "PUT", new DownloadHandler(), bodyData ?? [], OctetStream);

    public static HttpRequest Put(string url, string bodyData) => Put(url, System.Text.Encoding.UTF8.GetBytes(bodyData ?? string.Empty));

    public static HttpRequest Post(string url, WebForm formData)
    {
        ArgumentNullException.ThrowIfNull(formData);
        return new HttpRequest(url, "POST", new DownloadHandler(), formData.data, formData.headers["Content-Type"]);
    }

    /// <summary>Adds a header to send; content headers (such as Content-Type) apply to the body.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (operation is not null)
        {
            throw new InvalidOperationException($"The request to {url} was already sent; its headers can no longer change.");
        }

        requestHeaders.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
    }

    /// <summary>Starts the exchange; a request is sent once, later calls give the same operation.</summary>
    public WebRequestOperation SendWebRequest()
    {
        if (operation is null)
        {
            operation = new WebRequestOperation(this);
            Interlocked.Increment(ref pending);
            _ = ExchangeAsync();
        }

        return operation;
    }

    private async Task ExchangeAsync()
    {
        using var cancel = timeout > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeout)) : new CancellationTokenSource();
        try
        {
            using var message = BuildMessage();
            using var answer = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            byte[] body = await ReadBodyAsync(answer.Content, cancel.Token).ConfigureAwait(false);
            downloadHandler?.Receive(body);
            int code = (int)answer.StatusCode;
            string? statusError = answer.IsSuccessStatusCode ? null : $"HTTP/{answer.Version} {code} {answer.ReasonPhrase}";
            result = new Result(false, statusError, code);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            result = new Result(true, $"Request timeout: no answer from {url} within {timeout} s", 0);
        }
        catch (Exception e)
        {
            // Whatever ends the exchange is the request's error; nothing waits on the task itself.
            result = new Result(true, e.Message, 0);
        }
        finally
        {
            Interlocked.Decrement(ref pending);
        }
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken cancel)
    {
        long? length = content.Headers.ContentLength;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            body.Write(chunk, 0, read);
            if (length > 0)
            {
                received = (float)Math.Min(1.0, body.Length / (double)length.Value);
            }
        }

        return body.ToArray();
    }

    private HttpRequestMessage BuildMessage()
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new UriFormatException($"\"{url}\" is not an http or https address.");
        }

        var message = new HttpRequestMessage(new HttpMethod(method.ToUpperInvariant()), uri);
        if (uploadData is not null)
        {
            message.Content = new ByteArrayContent(uploadData);
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(uploadContentType ?? OctetStream);
        }

        foreach (var (name, value) in requestHeaders)
        {
            AddHeader(message, name, value);
        }

        return message;
    }

    private static void AddHeader(HttpRequestMessage message, string name, string value)
    {
        if (message.Headers.TryAddWithoutValidation(name, value))
        {
            return;
        }

        if (message.Content is null)
        {
            Log.Warning($"Header {name} is only sent with a body; the request to {message.RequestUri} has none.");
            return;
        }

        message.Content.Headers.Remove(name);
        message.Content.Headers.TryAddWithoutValidation(name, value);
    }

    private sealed record Result(bool NetworkError, string? Error, long Code);
}
