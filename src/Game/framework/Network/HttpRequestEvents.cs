namespace Library.Network;

public static class HttpRequestEvents
{
    /// <summary>Raised on the string bus for every finished request of an HTTP connector.</summary>
    public static readonly string ON_MESSAGE = "network.http.connector.message.";
}
