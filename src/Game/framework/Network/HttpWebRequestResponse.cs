using System.Collections;
using System.Net;
using System.Text;
using Engine;

namespace Library.Network;

/// <summary>
/// The answer to one request of the HTTP connector. The exchange runs on the HTTP client's threads and
/// publishes its result fields before <see cref="IsDone"/>; a routine can yield this to wait for it.
/// A failure status, a transport failure and a time-out all end in <see cref="IsError"/>; after an
/// exception <see cref="ResponseCode"/> is 0 and <see cref="Error"/> holds its message.
/// </summary>
public sealed class HttpWebRequestResponse : IEnumerator
{
    // One client for the process: connections are pooled and certificates are validated as usual.
    // Cookies are kept per connector, so the client itself keeps none.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { UseCookies = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly HttpRequestMessage webRequest;
    private bool isDone;
    private bool isError;
    private string? error;
    private int responseCode;
    private byte[]? responseBytes;
    private List<byte>? responseLst;

    public HttpWebRequestResponse(HttpRequestMessage webRequest)
    {
        this.webRequest = webRequest ?? throw new ArgumentNullException(nameof(webRequest));
    }

    public HttpRequestMessage WebRequest => webRequest;

    public bool IsDone => Volatile.Read(ref isDone);

    public bool IsError => IsDone && isError;

    public string? Error => IsDone ? error : null;

    public int ResponseCode => IsDone ? responseCode : 0;

    /// <summary>The body of the answer; none when it had no bytes.</summary>
    public byte[]? Bytes => IsDone ? responseBytes : null;

    public string Text => Bytes is { } bytes ? Encoding.UTF8.GetString(bytes) : string.Empty;

    object IEnumerator.Current => 0;

    /// <summary>The body to write; the request's content headers are set on it afterwards.</summary>
    public void SetRequestBytes(byte[] bytes) => webRequest.Content = new ByteArrayContent(bytes ?? throw new ArgumentNullException(nameof(bytes)));

    bool IEnumerator.MoveNext() => !IsDone;

    void IEnumerator.Reset()
    {
    }

    internal void Start(CookieContainer cookies, int timeout, int readWriteTimeout) =>
        _ = ExchangeAsync(new HttpRequestState(webRequest, this), cookies, timeout, readWriteTimeout);

    /// <summary>Ends the exchange without an answer.</summary>
    internal void Fail(string message)
    {
        error = message;
        isError = true;
        responseCode = 0;
        responseBytes = null;
        responseLst = null;
        Volatile.Write(ref isDone, true);
    }

    private static CancellationTokenSource Deadline(int milliseconds) =>
        milliseconds > 0 ? new CancellationTokenSource(milliseconds) : new CancellationTokenSource();

    private async Task ExchangeAsync(HttpRequestState state, CookieContainer cookies, int timeout, int readWriteTimeout)
    {
        var uri = state.Request.RequestUri!;
        try
        {
            AttachCookies(state.Request, cookies);
            using var deadline = Deadline(timeout);
            using var answer = await SendAsync(state.Request, deadline, timeout).ConfigureAwait(false);
            KeepCookies(answer, uri, cookies);
            state.StreamResponse = await answer.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            await using (state.StreamResponse.ConfigureAwait(false))
            {
                await ReadBodyAsync(state, readWriteTimeout).ConfigureAwait(false);
            }

            Finish((int)answer.StatusCode, answer.ReasonPhrase);
        }
        catch (Exception e)
        {
            // Whatever ends the exchange early is its error; nothing waits on the task itself.
            Fail(e.Message);
        }
    }

    private static async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationTokenSource deadline, int timeout)
    {
        try
        {
            return await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            throw new TimeoutException($"The request to {request.RequestUri} had no answer within {timeout} ms.");
        }
    }

    private async Task ReadBodyAsync(HttpRequestState state, int readWriteTimeout)
    {
        responseLst = new List<byte>();
        while (true)
        {
            using var deadline = Deadline(readWriteTimeout);
            int read;
            try
            {
                read = await state.StreamResponse!.ReadAsync(state.BufferRead, deadline.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (deadline.IsCancellationRequested)
            {
                throw new TimeoutException($"Reading the answer from {state.Request.RequestUri} stalled for {readWriteTimeout} ms.");
            }

            if (read == 0)
            {
                return;
            }

            responseLst.AddRange(state.BufferRead.AsSpan(0, read));
        }
    }

    private void Finish(int code, string? reason)
    {
        responseCode = code;
        responseBytes = responseLst is { Count: > 0 } ? responseLst.ToArray() : null;
        responseLst = null;
        isError = code is < 200 or > 299;
        error = isError ? $"The server answered {code} {reason}".TrimEnd() : null;
        Volatile.Write(ref isDone, true);
    }

    private static void AttachCookies(HttpRequestMessage request, CookieContainer cookies)
    {
        string header = cookies.GetCookieHeader(request.RequestUri!);
        if (header.Length > 0)
        {
            request.Headers.TryAddWithoutValidation("Cookie", header);
        }
    }

    private static void KeepCookies(HttpResponseMessage answer, Uri uri, CookieContainer cookies)
    {
        if (!answer.Headers.TryGetValues("Set-Cookie", out var values))
        {
            return;
        }

        foreach (string value in values)
        {
            try
            {
                cookies.SetCookies(uri, value);
            }
            catch (CookieException e)
            {
                Log.Warning($"A cookie from {uri} was not kept: {e.Message}");
            }
        }
    }
}
