/*
 * Queues engine web requests and has a routine send them one at a time. Each request operation
 * builds an HttpRequest from the base address and the action, enqueues it and returns that same
 * object, which the finished event later carries. StartServer gives the queue to
 * ConnectorLoop.Serve, which passes each request to Dispatch, waits on the result and raises the
 * event. SetConfig must run before requests are made, because their address is fixed when they are
 * queued.
 */
using System.Collections;
using Engine.Web;
using Library.API.Network;
using static Library.Network.Network;

namespace Library.Network;

/// <summary>
/// The HTTP connector over the engine's web requests. It has no time-out, and of the requests with a raw
/// body it sends only GET, PUT, DELETE and HEAD. Requests go to <c>url + action</c>.
/// </summary>
public sealed class WebRequest : IConnector, IConnectorHttp
{
    private readonly Queue<HttpRequest> queue = new();
    private bool stopMark;
    private string url = string.Empty;
    private IDictionary<string, string>? headers;

    public string? Name { get; set; }

    public IDictionary<string, string>? Headers => headers;

    public void SetConfig(IReadOnlyDictionary<NetworkConfigKey, object> config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (config.TryGetValue(NetworkConfigKey.Host, out var host))
        {
            // Actions bring their own leading slash: a Host of "base/" and the action "/login"
            // give "base/login".
            url = (Convert.ToString(host, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty).TrimEnd('/');
        }

        if (config.ContainsKey(NetworkConfigKey.Timeout))
        {
            // The key's presence alone is refused, whatever its value. In Network.Create this ends
            // the call before the connector is registered or its routine started.
            throw new RuntimeException(GetType().FullName + " is not support [timeout] config");
        }
    }

    public void SetTimeOut(int timeout) => throw new RuntimeException("this component is not support this features");

    public IConnectorHttp SetHeader(IDictionary<string, string> headers)
    {
        // Keeps the caller's table itself, so a later AppendHeader writes into it.
        this.headers = headers;
        return this;
    }

    public IConnectorHttp AppendHeader(string header, string val)
    {
        headers ??= new Dictionary<string, string>();
        headers[header] = val;
        return this;
    }

    public object Restful(Restfuls method, string action) => Enqueue(new HttpRequest(url + action, method.ToString()));

    public object Restful(Restfuls method, string action, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        // Other methods fall to the raw-body overload: Put sends form.data, Get, Delete and Head
        // drop it, and the rest throw.
        return method == Restfuls.Post ? Enqueue(HttpRequest.Post(url + action, form)) : Restful(method, action, form.data);
    }

    /// <summary>GET, DELETE and HEAD leave the body out; PUT sends it; other methods are refused.</summary>
    public object Restful(Restfuls method, string action, byte[] body) => method switch
    {
        Restfuls.Get => Enqueue(HttpRequest.Get(url + action)),
        Restfuls.Put => Enqueue(HttpRequest.Put(url + action, body)),
        Restfuls.Delete => Enqueue(HttpRequest.Delete(url + action)),
        Restfuls.Head => Enqueue(HttpRequest.Head(url + action)),
        _ => throw new RuntimeException("this component is not support [" + method + "] restful"),
    };

    public object Get(string action) => Restful(Restfuls.Get, action);

    public object Head(string action) => Restful(Restfuls.Head, action);

    public object Delete(string action) => Restful(Restfuls.Delete, action);

    public object Post(string action, WebForm form) => Restful(Restfuls.Post, action, form);

    public object Post(string action, byte[] body) => Restful(Restfuls.Post, action, body);

    public object Put(string action, WebForm form) => Restful(Restfuls.Put, action, form);

    public object Put(string action, byte[] body) => Restful(Restfuls.Put, action, body);

    /// <summary>Stops the worker; a request in flight still raises its event, queued ones stay unsent.</summary>
    public void Destroy() => stopMark = true;

    /// <summary>
    /// The lambda reads stopMark at each check, so Destroy reaches a loop that is already running.
    /// Nothing clears the mark, so a destroyed connector cannot serve again.
    /// </summary>
    public IEnumerator StartServer() =>
        ConnectorLoop.Serve(this, () => stopMark, queue, Dispatch, static request => new WebRequestEventArgs(request));

    private HttpRequest Enqueue(HttpRequest request)
    {
        queue.Enqueue(request);
        return request;
    }

    private object Dispatch(HttpRequest request)
    {
        // Headers are applied at sending, so a change to the table also reaches requests that are
        // still queued.
        foreach (var (name, value) in headers ?? new Dictionary<string, string>())
        {
            request.SetRequestHeader(name, value);
        }

        return request.SendWebRequest();
    }
}
