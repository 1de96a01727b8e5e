/*
 * Tests the HTTP connector below the service: queueing, answer events, bodies, headers, cookies
 * and its life in App.Net. Requests are made with Connector and registered with Queue, then frames
 * run until the expected number of ON_MESSAGE events has been recorded. What the server received
 * is compared with what was asked, and the event arguments with what it answered. Settled keeps
 * simulated time from running ahead of the real exchanges, so it relies on each request having
 * gone through Queue.
 */
using System.Text;
using Engine.Web;
using Library;
using Library.API.Network;
using Library.Network;
using static Library.Network.Network;

namespace Marvek.Game.Tests.Framework.Network;

public sealed class HttpWebRequestTests : IDisposable
{
    private readonly BootedApp app = new();
    private readonly List<(object? Sender, HttpRequestEventArgs Args)> events = new();
    private readonly List<HttpWebRequestEntity> sent = new();

    /// <summary>
    /// Keeps the sender beside the arguments so that tests can check which connector raised the
    /// event. The cast fails if an event carries other arguments.
    /// </summary>
    public HttpWebRequestTests() =>
        app.Application.On(HttpRequestEvents.ON_MESSAGE, (sender, e) => events.Add((sender, (HttpRequestEventArgs)e)));

    public void Dispose()
    {
        App.Net.OnDestroy();
        app.Dispose();
    }

    [Fact]
    public void QueuedRequests_AreSentOneAtATimeInOrder_EachAnnouncedOnceWithItsOwnRequest()
    {
        var releaseFirst = new TaskCompletionSource<Reply>();
        // Only the first path is held back; the second would be answered at once if it were sent.
        using var server = new LoopbackServer(2, r => r.Path == "/api/first" ? releaseFirst.Task : Task.FromResult(new Reply(Body: "second")));
        // The extra slashes on the host must not reach the server, which is expected to see
        // exactly "/api/first".
        var connector = Connector(server.Address + "//");

        var first = Queue(connector.Get("/api/first"));
        var second = Queue(connector.Get("/api/second"));
        app.Host.Step();
        Assert.True(server.WaitForRequests(1));
        // Five more frames give the connector the chance to send the second request too early. It
        // must stay queued while the first is unanswered.
        app.Host.Step(5);

        Assert.Single(server.Received);
        Assert.Empty(events);

        releaseFirst.SetResult(new Reply(Body: "first"));
        Assert.True(Frames.RunUntil(app.Host, () => events.Count == 2, Settled));

        Assert.Equal(["/api/first", "/api/second"], server.Received.Select(r => r.Path));
        Assert.Same(first, events[0].Args.Request);
        Assert.Same(second, events[1].Args.Request);
        Assert.Equal(["first", "second"], events.Select(e => e.Args.Text));
        Assert.All(events, e => Assert.Same(connector, e.Sender));
        Assert.All(events, e => Assert.Equal(Restfuls.Get, e.Args.Restful));
    }

    [Theory]
    [InlineData(200, "ok", false)]
    [InlineData(204, "", false)]
    [InlineData(404, "missing", true)]
    [InlineData(500, "", true)]
    public void TheAnswer_CarriesItsStatusAndBody_AndOnlyA2xxStatusIsNoError(int status, string body, bool isError)
    {
        using var server = new LoopbackServer(1, new Reply(status, body));
        Queue(Connector(server.Address).Get("/x"));

        Assert.True(Frames.RunUntil(app.Host, () => events.Count == 1, Settled));

        var args = events[0].Args;
        Assert.Equal(status, args.ResponseCode);
        Assert.Equal(isError, args.IsError);
        Assert.Equal(body, args.Text);
        // An empty body gives null bytes but empty text, so readers of Bytes must allow for null
        // even on a 204.
        Assert.Equal(body.Length == 0 ? null : Encoding.UTF8.GetBytes(body), args.Bytes);
    }

    [Fact]
    public void ARefusedConnection_IsAnErrorEventWithCodeZeroAndTheReason()
    {
        // Nothing listens at this address, so no HTTP status ever arrives: the code stays 0 and
        // Error holds the reason.
        Queue(Connector(LoopbackServer.ClosedAddress()).Get("/x"));

        Assert.True(Frames.RunUntil(app.Host, () => events.Count == 1, Settled));

        var args = events[0].Args;
        Assert.True(args.IsError);
        Assert.Equal(0, args.ResponseCode);
        Assert.False(string.IsNullOrEmpty(args.Error));
        Assert.Equal(string.Empty, args.Text);
        Assert.Null(args.Bytes);
    }

    [Fact]
    public void Destroy_WithOneInFlightAndTwoQueued_AnnouncesOnlyTheOneInFlight_AndTheWorkerEnds()
    {
        var release = new TaskCompletionSource<Reply>();
        // Four requests would be answered, so the ones that never arrive were held back by the
        // connector and not by the server's limit.
        using var server = new LoopbackServer(4, _ => release.Task);
        var connector = Connector(server.Address);
        var inFlight = Queue(connector.Get("/1"));
        Queue(connector.Get("/2"));
        Queue(connector.Get("/3"));
        app.Host.Step();
        Assert.True(server.WaitForRequests(1));

        ((IConnector)connector).Destroy();
        // Released only after Destroy, so the event below belongs to a request that was in flight
        // when the connector ended.
        release.SetResult(new Reply(Body: "done"));
        Assert.True(Frames.RunUntil(app.Host, () => events.Count == 1, Settled));
        // A request queued on the destroyed connector must go nowhere. The ten frames that follow
        // give it, and the two left in the queue, time to show up if they were still served.
        Queue(connector.Get("/4"));
        app.Host.Step(10);

        Assert.Same(inFlight, Assert.Single(events).Args.Request);
        Assert.Equal(["/1"], server.Received.Select(r => r.Path));
    }

    /// <summary>
    /// Each row names a request built in the test's switch; a new name needs a new arm there, or it
    /// falls through to a plain GET.
    /// </summary>
    public static TheoryData<string, string, string, string?> Bodies => new()
    {
        // request, method the server saw, body it saw, content type it saw
        { "post-bytes", "POST", "{\"a\":1}", "application/json" },
        { "put-form", "PUT", "name=Ann%20Lee&lvl=3", "application/x-www-form-urlencoded" },
        { "delete-with-body", "DELETE", "", null },
        { "get", "GET", "", null },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Bodies_GoOutWithTheirContentType_AndADeleteNeverSendsOne(string request, string method, string body, string? contentType)
    {
        using var server = new LoopbackServer(1, new Reply());
        var connector = Connector(server.Address);
        // The form is encoded by the request itself: the space becomes %20 and the number 3 is
        // written as text, giving name=Ann%20Lee&lvl=3.
        var form = new WebForm();
        form.AddField("name", "Ann Lee");
        form.AddField("lvl", 3);
        byte[] json = Encoding.UTF8.GetBytes("{\"a\":1}");
        // The arms return different request objects through the same object type, and Queue checks
        // that each is an HttpWebRequestEntity. The delete is given a body on purpose, to show
        // that it is left out.
        Queue(request switch
        {
            "post-bytes" => connector.Post("/b", json),
            "put-form" => connector.Put("/b", form),
            "delete-with-body" => connector.Restful(Restfuls.Delete, "/b", json),
            _ => connector.Get("/b"),
        });

        Assert.True(Frames.RunUntil(app.Host, () => events.Count == 1, Settled));

        var seen = Assert.Single(server.Received);
        Assert.Equal(method, seen.Method);
        Assert.Equal(body, seen.Body);
        Assert.Equal(body.Length > 0, seen.HasBody);
        // The form's own type wins over the connector's application/json, and without a body no
        // type is sent at all.
        Assert.Equal(contentType, seen.ContentType);
        Assert.Equal(Enum.Parse<Restfuls>(method, ignoreCase: true), events[0].Args.Restful);
    }

    [Fact]
    public void ConnectorHeadersAndAccept_AreSent_AndCookiesFromOneAnswerGoWithTheNext()
    {
        using var server = new LoopbackServer(2, new Reply(SetCookie: "session=abc; Path=/"));
        var connector = Connector(server.Address, accept: "text/plain");
        // Setting the same header twice replaces the value, so the server must see "8" and not
        // "7,8".
        connector.AppendHeader("X-Player", "7").AppendHeader("X-Player", "8");

        Queue(connector.Post("/a", [1, 2]));
        Queue(connector.Get("/b"));
        Assert.True(Frames.RunUntil(app.Host, () => events.Count == 2, Settled));

        // Requests go out one at a time, so the first answer, with its cookie, is in before the
        // second request leaves. Only the name and value go back; the Path attribute stays behind.
        var (first, second) = (server.Received[0], server.Received[1]);
        Assert.Equal("8", first.Headers["X-Player"]);
        Assert.Equal("text/plain", first.Headers["Accept"]);
        Assert.Null(first.Headers["Cookie"]);
        Assert.Equal("session=abc", second.Headers["Cookie"]);
    }

    [Fact]
    public void Create_GivesTheExistingConnectorAndIgnoresTheNewConfig_SocketKindsHaveNone()
    {
        var first = App.Net.Create<IConnectorHttp>(NetworkRequestType.Http, null);
        // This timeout would throw a FormatException if it were applied, so getting the first
        // connector back without one shows that the config was ignored.
        var again = App.Net.Create<IConnectorHttp>(NetworkRequestType.Http, new Dictionary<NetworkConfigKey, object> { [NetworkConfigKey.Timeout] = "not a number" });

        Assert.Same(first, again);
        Assert.Same(first, App.Net.Get<HttpWebRequest>(NetworkRequestType.Http));
        // Asking for the existing connector as a type it does not have gives null and no
        // exception.
        Assert.Null(App.Net.Get<WebRequest>(NetworkRequestType.Http));
        Assert.Null(App.Net.Create<IConnector>(NetworkRequestType.Tcp, null));
        Assert.Null(App.Net.Create<IConnector>(NetworkRequestType.Udp, null));
        Assert.Null(App.Net.Get<IConnector>(NetworkRequestType.Tcp));

        App.Net.Destroy(NetworkRequestType.Http);
        Assert.Null(App.Net.Get<IConnector>(NetworkRequestType.Http));
    }

    [Fact]
    public void ATimeoutThatIsNotAWholeNumber_IsAFormatError()
    {
        // Built directly and not through App.Net, so that SetConfig alone is under test.
        var connector = new HttpWebRequest();

        Assert.Throws<FormatException>(() => connector.SetConfig(new Dictionary<NetworkConfigKey, object> { [NetworkConfigKey.Timeout] = "10s" }));
    }

    /// <summary>
    /// True when no sent request is still waiting for its answer. A null Response means not sent
    /// yet, which takes another frame, so it must not hold the frames back.
    /// </summary>
    private bool Settled() => sent.All(e => e.Response is null || e.Response.IsDone);

    /// <summary>
    /// Adds the request to the list that Settled watches. One that skips this step could be outrun
    /// by the simulated clock.
    /// </summary>
    private HttpWebRequestEntity Queue(object request)
    {
        var entity = Assert.IsType<HttpWebRequestEntity>(request);
        sent.Add(entity);
        return entity;
    }

    /// <summary>
    /// Create returns an existing connector unchanged, so call this once per test: a second call
    /// with another host or accept value would have no effect.
    /// </summary>
    private IConnectorHttp Connector(string host, string accept = "*/*") =>
        App.Net.Create<IConnectorHttp>(NetworkRequestType.Http, new Dictionary<NetworkConfigKey, object>
        {
            [NetworkConfigKey.Host] = host,
            [NetworkConfigKey.Timeout] = 10000,
            [NetworkConfigKey.ContentType] = "application/json",
            [NetworkConfigKey.Accept] = accept,
        })!;
}
