using System.Text;

namespace Engine.Web;

/// <summary>Keeps the body of a web request's answer in memory.</summary>
public sealed class DownloadHandler
{
    private volatile byte[]? received;

    /// <summary>The bytes received; none until the request is done.</summary>
    public byte[]? data => received;

    /// <summary>The bytes received read as UTF-8; the empty text when there are none.</summary>
    public string text => received is { Length: > 0 } bytes ? Encoding.UTF8.GetString(bytes) : string.Empty;

    internal void Receive(byte[] bytes) => received = bytes;
}
