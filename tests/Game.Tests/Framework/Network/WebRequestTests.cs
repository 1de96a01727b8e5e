using System.Text;
using Engine.Web;
using Library;
using Library.API.Network;
using Library.Network;
using static Library.Network.Network;

namespace Marvek.Game.Tests.Framework.Network;

public sealed class WebRequestTests : IDisposable
{
    private readonly BootedApp app = new();
    private readonly List<WebRequestEventArgs> events = new();

    public WebRequestTests() =>
        app.Application.On(HttpRequestEvents.ON_MESSAGE, (_, e) => events.Add((WebRequestEventArgs)e));

    public void Dispose()
    {
        App.Net.OnDestroy();
        app.Dispose();
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "timeout config", "Library.Network.WebRequest is not support [timeout] config" },
        { "set timeout", "this component is not support this features" },
        { "post bytes", "this component is not support [Post] restful" },
        { "patch bytes", "this component is not support [Patch] restful" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void UnsupportedUses_AreRefusedAtOnce_WithTheirTexts(string use, string message)
    {
        var connector = new WebRequest();
        Action act = use switch
        {
            "timeout config" => () => connector.SetConfig(new Dictionary<NetworkConfigKey, object> { [NetworkConfigKey.Timeout] = 5 }),
            "set timeout" => () => connector.SetTimeOut(5),
            "post bytes" => () => connector.Post("/a", [1]),
            _ => () => connector.Restful(Restfuls.Patch, "/a", [1]),
        };

        Assert.Equal(message, Assert.Throws<RuntimeException>(act).Message);
    }

    [Fact]
    public void ACreateWhoseConfigIsRefused_LeavesNoConnectorBehind()
    {
        var config = new Dictionary<NetworkConfigKey, object> { [NetworkConfigKey.Host] = "http://127.0.0.1", [NetworkConfigKey.Timeout] = 5 };

        Assert.Throws<RuntimeException>(() => App.Net.Create<WebRequest>(NetworkRequestType.EngineWeb, config));
        Assert.Null(App.Net.Get<WebRequest>(NetworkRequestType.EngineWeb));
    }

    public static TheoryData<string, string, string, string> Requests => new()
    {
        // request, method the server saw, body it saw, text the event carries (none without a download handler)
        { "get", "GET", "", "answer" },
        { "put-bytes", "PUT", "abc", "answer" },
        { "post-form", "POST", "n=1", "answer" },
        { "put-form", "PUT", "n=1", "answer" },
        { "delete", "DELETE", "", "answer" },
        { "delete-with-body", "DELETE", "", "" },
        { "get-with-body", "GET", "", "answer" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Requests_GoOutWithTheirVerbAndBody_WithTheConnectorsHeaders(string request, string method, string body, string text)
    {
        using var server = new LoopbackServer(1, new Reply(Body: "answer"));
        var connector = Connector(server.Address + "/");
        connector.AppendHeader("X-Player", "7");
        var form = new WebForm();
        form.AddField("n", 1);
        var sent = Send(request switch
        {
            "get" => connector.Get("/r"),
            "put-bytes" => connector.Put("/r", Encoding.UTF8.GetBytes("abc")),
            "post-form" => connector.Post("/r", form),
            "put-form" => connector.Put("/r", form),
            "delete" => connector.Delete("/r"),
            "delete-with-body" => connector.Restful(Restfuls.Delete, "/r", Encoding.UTF8.GetBytes("dropped")),
            _ => connector.Restful(Restfuls.Get, "/r", Encoding.UTF8.GetBytes("ignored")),
        });

        var seen = Assert.Single(server.Received);
        Assert.Equal((method, "/r", body, "7"), (seen.Method, seen.Path, seen.Body, seen.Headers["X-Player"]));
        Assert.Same(sent, events[0].Request);
        Assert.Equal(text, events[0].Text);
        Assert.Equal(text.Length == 0, events[0].Bytes is null);
        Assert.Equal(Enum.Parse<Restfuls>(method, ignoreCase: true), events[0].Restful);
    }

    [Fact]
    public void AnErrorStatus_IsNoErrorHere_OnlyAFailedConnectionIs()
    {
        using var server = new LoopbackServer(1, new Reply(404, "missing"));
        var answered = Connector(server.Address);
        Send(answered.Get("/x"));
        App.Net.Destroy(NetworkRequestType.EngineWeb);
        Send(Connector(LoopbackServer.ClosedAddress()).Get("/x"));

        Assert.Equal((false, 404L, "missing"), (events[0].IsError, events[0].ResponseCode, events[0].Text));
        Assert.Equal((true, 0L), (events[1].IsError, events[1].ResponseCode));
        Assert.False(string.IsNullOrEmpty(events[1].Error));
    }

    [Fact]
    public void AnAddressThatIsNotHttp_EndsAsANetworkError_WithoutASend()
    {
        Send(Connector("file:///etc").Get("/passwd"));

        var args = Assert.Single(events);
        Assert.True(args.IsError);
        Assert.Contains("file:///etc/passwd", args.Error);
    }

    /// <summary>Lets the connector send the request, waits for its answer and for its event.</summary>
    private HttpRequest Send(object request)
    {
        var sent = Assert.IsType<HttpRequest>(request);
        int before = events.Count;
        app.Host.Step();
        Assert.True(Frames.RunUntil(app.Host, () => events.Count == before + 1, () => sent.isDone));
        return sent;
    }

    private IConnectorHttp Connector(string host) =>
        App.Net.Create<IConnectorHttp>(NetworkRequestType.EngineWeb, new Dictionary<NetworkConfigKey, object> { [NetworkConfigKey.Host] = host })!;
}
