using System.Text;
using Library;
using Library.API.Event;
using Library.API.Network;
using Library.Network;
using static Library.Network.Network;

/// <summary>
/// JSON requests to one server: at most one pending request per action, the "data" part of each answer
/// handed to the request's callback, and the activity indicator shown while anything is pending.
/// An answer that cannot be read as a JSON object still ends its request: the callback is not called,
/// the error is logged, and the indicator is hidden once nothing is pending.
/// </summary>
public sealed class HttpService : IDisposable
{
    /// <summary>Language-table text of the message box's confirm button.</summary>
    private const int ConfirmLanguageId = 53;

    private const string LogPrefix = "Http 服务器返回: ";

    private readonly IConnectorHttp? http;
    private readonly List<string> actionQueue = new();
    private readonly Dictionary<object, HttpResponseExtraInfo> callbackQueue = new(ReferenceEqualityComparer.Instance);
    private IEventHandler? eHandlerOnMessage;

    public HttpService(string url)
    {
        var app = App.Instance ?? throw new RuntimeException("HttpService needs App.Instance: the boot object must create the application first.");
        eHandlerOnMessage = app.On(HttpRequestEvents.ON_MESSAGE, ResponseMessage);
        App.Net.Destroy(NetworkRequestType.Http);
        http = App.Net.Create<IConnectorHttp>(NetworkRequestType.Http, Config(url, "application/json", "*/*"));
    }

    public delegate void ManagerErrorEventHandler();

    public IPanelDispatcher? dispatcher { get; set; }

    /// <summary>The request objects whose answers are awaited.</summary>
    internal IEnumerable<object> PendingRequests => callbackQueue.Keys;

    public void SetBaseUrl(string url) => (http as IConnector)?.SetConfig(Config(url, "application/x-gold", "application/x-gold"));

    /// <summary>
    /// Sends the request unless one for <paramref name="action"/> is pending (then the call is dropped):
    /// a POST of <paramref name="param"/> as JSON, or a GET without it.
    /// </summary>
    public void Request(string action, object? param, Action<Dictionary<string, object?>> succeed)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(succeed);
        if (http is null || eHandlerOnMessage is null)
        {
            Engine.Log.Error($"HttpService was disposed; the request \"{action}\" is not sent.");
            return;
        }

        if (actionQueue.Contains(action))
        {
            return;
        }

        object? request = param is null ? http.Get(action) : Post(action, param);
        if (request is null)
        {
            return;
        }

        actionQueue.Add(action);
        if (callbackQueue.Count == 0)
        {
            dispatcher?.ShowActivityIndicator();
        }

        callbackQueue[request] = new HttpResponseExtraInfo(action, succeed);
    }

    public void ResponseMessage(object? sender, EventArgs e)
    {
        if (e is not HttpRequestEventArgs args)
        {
            return;
        }

        string text = args.Text;
        Engine.Log.Info(LogPrefix + text);
        if (callbackQueue.Remove(args.Request, out var info))
        {
            // Released before the callback runs, so a throwing callback cannot leave the action pending.
            actionQueue.Remove(info.action);
            Answer(info, text);
        }

        if (callbackQueue.Count == 0)
        {
            dispatcher?.HideActivityIndicator();
        }
    }

    /// <summary>True when the answer reports a logic error (shown in a message box) or cannot be judged.</summary>
    public bool CheckLogicError(Dictionary<string, object?>? dict)
    {
        if (dict is null || !dict.TryGetValue("code", out var code) || code is null || code is string { Length: 0 })
        {
            return true;
        }

        if (!TryReadCode(code, out int value))
        {
            Engine.Log.Error($"The server's \"code\" {code} is not a 32-bit integer; the answer counts as an error.");
            return true;
        }

        if (value == 0)
        {
            return false;
        }

        dispatcher?.ShowMessage(dict.TryGetValue("msg", out var msg) ? msg as string : null, ConfirmLanguageId);
        return true;
    }

    /// <summary>Ends the connector and the subscription; requests still pending never call back.</summary>
    public void Dispose()
    {
        App.Net.Destroy(NetworkRequestType.Http);
        eHandlerOnMessage?.Cancel();
        eHandlerOnMessage = null;
        bool hadPending = callbackQueue.Count > 0;
        callbackQueue.Clear();
        actionQueue.Clear();
        if (hadPending)
        {
            dispatcher?.HideActivityIndicator();
        }
    }

    private static Dictionary<NetworkConfigKey, object> Config(string url, string contentType, string accept) => new()
    {
        [NetworkConfigKey.Host] = url,
        [NetworkConfigKey.Timeout] = 10000,
        [NetworkConfigKey.ContentType] = contentType,
        [NetworkConfigKey.Accept] = accept,
    };

    private static void Answer(HttpResponseExtraInfo info, string text)
    {
        var table = string.IsNullOrWhiteSpace(text) ? null : App.Json.Decode<Dictionary<string, object?>>(text);
        if (table is null)
        {
            Engine.Log.Error($"The answer to \"{info.action}\" is not a JSON object, so its callback is not called: \"{text}\"");
            return;
        }

        info.callback(Data(table));
    }

    /// <summary>The "data" object of the answer, or the whole answer when it has no such object.</summary>
    private static Dictionary<string, object?> Data(Dictionary<string, object?> table) =>
        table.TryGetValue("data", out var data) && data is Dictionary<string, object?> { Count: > 0 } inner ? inner : table;

    private static bool TryReadCode(object code, out int value)
    {
        switch (code)
        {
            case int whole:
                value = whole;
                return true;
            case long wide when wide is >= int.MinValue and <= int.MaxValue:
                value = (int)wide;
                return true;
            default:
                value = 0;
                return false;
        }
    }

    private object? Post(string action, object param)
    {
        string? json = App.Json.Encode(param);
        if (json is null)
        {
            Engine.Log.Error($"The parameters of \"{action}\" could not be written as JSON; the request is not sent.");
            return null;
        }

        return http!.Post(action, Encoding.UTF8.GetBytes(json));
    }
}
