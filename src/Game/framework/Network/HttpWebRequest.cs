using System.Collections;
using System.Globalization;
using System.Net;
using Engine.Web;
using Library.API.Network;
using static Library.Network.Network;

namespace Library.Network;

/// <summary>
/// The HTTP connector over the standard HTTP client. Requests go to <c>url + action</c>; all of them share
/// one cookie store, the header table and the time-out of the connector.
/// </summary>
public sealed class HttpWebRequest : IConnector, IConnectorHttp
{
    private const string OctetStream = "application/octet-stream";
    private const string FormContentType = "application/x-www-form-urlencoded";

    private readonly CookieContainer cookieContainer = new();
    private readonly Queue<HttpWebRequestEntity> queue = new();
    private bool stopMark;
    private string url = string.Empty;
    private int timeout;
    private IDictionary<string, string>? headers;
    private string contentType = OctetStream;
    private string accept = OctetStream;

    public string? Name { get; set; }

    public IDictionary<string, string>? Headers => headers;

    /// <summary>
    /// Host sets the base address (trailing "/" removed) and Timeout the milliseconds; both keep their value
    /// when missing. ContentType and Accept fall back to "application/octet-stream" when missing.
    /// </summary>
    public void SetConfig(IReadOnlyDictionary<NetworkConfigKey, object> config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (config.TryGetValue(NetworkConfigKey.Host, out var host))
        {
            url = Text(host).TrimEnd('/');
        }

        if (config.TryGetValue(NetworkConfigKey.Timeout, out var ms))
        {
            timeout = int.Parse(Text(ms), NumberStyles.Integer, CultureInfo.InvariantCulture);
        }

        contentType = config.TryGetValue(NetworkConfigKey.ContentType, out var type) ? Text(type) : OctetStream;
        accept = config.TryGetValue(NetworkConfigKey.Accept, out var accepted) ? Text(accepted) : OctetStream;
    }

    /// <summary>Uses the caller's table itself from now on.</summary>
    public IConnectorHttp SetHeader(IDictionary<string, string> headers)
    {
        this.headers = headers;
        return this;
    }

    public IConnectorHttp AppendHeader(string header, string val)
    {
        headers ??= new Dictionary<string, string>();
        headers[header] = val;
        return this;
    }

    public object Restful(Restfuls method, string action) => Enqueue(new HttpWebRequestEntity(url + action, method));

    public object Restful(Restfuls method, string action, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return Enqueue(new HttpWebRequestEntity(url + action, method).SetBody(form.data).SetContentType(FormContentType));
    }

    public object Restful(Restfuls method, string action, byte[] body) =>
        Enqueue(new HttpWebRequestEntity(url + action, method).SetBody(body).SetContentType(contentType).SetAccept(accept));

    public object Get(string action) => Restful(Restfuls.Get, action);

    public object Head(string action) => Restful(Restfuls.Head, action);

    public object Delete(string action) => Restful(Restfuls.Delete, action);

    public object Post(string action, WebForm form) => Restful(Restfuls.Post, action, form);

    public object Post(string action, byte[] body) => Restful(Restfuls.Post, action, body);

    public object Put(string action, WebForm form) => Restful(Restfuls.Put, action, form);

    public object Put(string action, byte[] body) => Restful(Restfuls.Put, action, body);

    /// <summary>Stops the worker; a request in flight still raises its event, queued ones are dropped.</summary>
    public void Destroy()
    {
        stopMark = true;
        queue.Clear();
    }

    public IEnumerator StartServer() =>
        ConnectorLoop.Serve(this, () => stopMark, queue, Dispatch, static entity => new HttpRequestEventArgs(entity));

    private static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;

    private HttpWebRequestEntity Enqueue(HttpWebRequestEntity entity)
    {
        queue.Enqueue(entity);
        return entity;
    }

    private object Dispatch(HttpWebRequestEntity entity) =>
        entity.SetContainer(cookieContainer)
            .SetHeader(headers)
            .SetTimeOut(timeout)
            .SetReadWriteTimeOut(timeout)
            .Send();
}
