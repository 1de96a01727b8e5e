namespace Library.Network;

/// <summary>What one exchange carries from step to step: the request, the answer and its body being read.</summary>
public sealed class HttpRequestState
{
    public const int BUFFER_SIZE = 1024;

    public HttpRequestState(HttpRequestMessage request, HttpWebRequestResponse response)
    {
        Request = request;
        Response = response;
    }

    public byte[] BufferRead { get; } = new byte[BUFFER_SIZE];

    public HttpRequestMessage Request { get; }

    public HttpWebRequestResponse Response { get; }

    public Stream? StreamResponse { get; set; }
}
