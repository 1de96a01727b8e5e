/*
 * Tests HttpService from request to callback against a real loopback server, with a simulated host
 * supplying the frames. Each test makes a service through the Service helper, queues requests, and
 * runs frames until the recorded panel calls or answers show the expected state. The Panels stub
 * and the log handler collect what the service shows and reports, so order and number can be
 * checked. Where a test must act while a request is in flight, it holds the reply back with a
 * TaskCompletionSource.
 */
using System.Text.Json;
using Engine;
using Library;
using Library.Network;
using static Library.Network.Network;

namespace Marvek.Game.Tests.Framework.Network;

public sealed class HttpServiceTests : IDisposable
{
    private readonly BootedApp app = new();
    private readonly Panels panels = new();
    private readonly List<string> errors = new();
    private readonly List<Dictionary<string, object?>> answers = new();
    private readonly List<HttpService> services = new();

    public HttpServiceTests() => Log.MessageReceived += OnLog;

    public void Dispose()
    {
        // The event is static and would keep calling this instance after its test. Services are
        // disposed before the network and the application they run on.
        Log.MessageReceived -= OnLog;
        services.ForEach(s => s.Dispose());
        App.Net.OnDestroy();
        app.Dispose();
    }

    [Fact]
    public void ARepeatedAction_IsSentOnce_AndCalledBackOnce()
    {
        // Holds the reply open until the test releases it, so the first request is still pending
        // while the test checks its arrival.
        var release = new TaskCompletionSource<Reply>();
        // Leaves room for two requests, so a repeat that was wrongly sent would be received and
        // break the Single check below.
        using var server = new LoopbackServer(2, _ => release.Task);
        var service = Service(server);

        service.Request("/login", null, answers.Add);
        service.Request("/login", null, _ => throw new InvalidOperationException("a dropped request must never call back"));
        // One frame sends the queued request. The server sees it in real time, hence the separate
        // wait.
        app.Host.Step();
        Assert.True(server.WaitForRequests(1));
        release.SetResult(new Reply(Body: "{\"code\":0}"));
        RunUntilAnswered(() => panels.Log.Contains("hide"));

        Assert.Single(server.Received);
        Assert.Single(answers);
        Assert.Equal(["show", "hide"], panels.Log);
    }

    [Fact]
    public void TwoActions_ShowTheIndicatorOnceAtTheFirst_AndHideItOnceAfterTheLast()
    {
        using var server = new LoopbackServer(2, new Reply(Body: "{\"code\":0}"));
        var service = Service(server);

        service.Request("/a", null, answers.Add);
        service.Request("/b", new { id = 7 }, answers.Add);
        // Checked before a frame has run: the indicator appears inside the first Request call, and
        // the second adds nothing.
        Assert.Equal(["show"], panels.Log);
        RunUntilAnswered(() => answers.Count == 2);

        Assert.Equal(["show", "hide"], panels.Log);
        // A request without data goes out as GET, one with data as POST with the object written as
        // JSON.
        Assert.Equal(("GET", "POST", "{\"id\":7}", "application/json"), (server.Received[0].Method, server.Received[1].Method, server.Received[1].Body, server.Received[1].ContentType));
    }

    [Theory]
    [InlineData("{\"code\":0,\"data\":{\"gold\":5}}", "{\"gold\":5}")]
    [InlineData("{\"code\":0,\"other\":1}", "{\"code\":0,\"other\":1}")]
    [InlineData("{\"code\":0,\"data\":{}}", "{\"code\":0,\"data\":{}}")]
    [InlineData("{\"code\":0,\"data\":[1,2]}", "{\"code\":0,\"data\":[1,2]}")]
    public void TheCallback_GetsTheDataObject_OrTheWholeAnswerWhenThereIsNone(string body, string expected)
    {
        // Only a "data" object with content is unwrapped. An empty one, an array or a missing one
        // makes the callback receive the whole answer, code included.
        using var server = new LoopbackServer(1, new Reply(Body: body));
        Service(server).Request("/a", null, answers.Add);

        RunUntilAnswered(() => panels.Log.Contains("hide"));

        Assert.Equal(expected, JsonSerializer.Serialize(Assert.Single(answers)));
    }

    [Theory]
    [InlineData(200, "")]
    [InlineData(200, "not json")]
    [InlineData(200, "[1,2]")]
    [InlineData(500, "")]
    public void AnAnswerThatIsNoJsonObject_ReleasesTheAction_AndHidesTheIndicator(int status, string body)
    {
        using var server = new LoopbackServer(2, new Reply(status, body));
        var service = Service(server);

        service.Request("/a", null, answers.Add);
        RunUntilAnswered(() => panels.Log.Contains("hide"));
        // The same action again: it is sent only if the failed answer released it. If it were
        // still held as pending, it would be dropped as a repeat and the panel log would stop at
        // two entries.
        service.Request("/a", null, answers.Add);
        RunUntilAnswered(() => panels.Log.Count == 4);

        Assert.Empty(answers);
        Assert.Equal(2, server.Received.Count);
        Assert.Equal(["show", "hide", "show", "hide"], panels.Log);
        Assert.Contains(errors, e => e.Contains("is not a JSON object"));
    }

    [Theory]
    [InlineData("{\"code\":0}", false, null)]
    [InlineData("{\"code\":3,\"msg\":\"Bad sign\"}", true, "Bad sign|53")]
    [InlineData("{\"code\":3,\"msg\":4}", true, "|53")]
    [InlineData("{\"msg\":\"no code\"}", true, null)]
    [InlineData("{\"code\":\"\"}", true, null)]
    [InlineData("{\"code\":\"3\"}", true, null)]
    [InlineData("{\"code\":9999999999}", true, null)]
    public void CheckLogicError_IsFalseOnlyForCodeZero_AndShowsTheServersMessageForOtherCodes(string answer, bool isError, string? message)
    {
        // Zero requests are allowed because CheckLogicError works on a table already decoded; the
        // server only supplies an address.
        using var server = new LoopbackServer(0, new Reply());
        var service = Service(server);
        var table = App.Json.Decode<Dictionary<string, object?>>(answer);

        Assert.Equal(isError, service.CheckLogicError(table));
        // A message appears only when the code is a number that can be used: code 3 shows one,
        // with empty text if "msg" is not a string. A missing code, a code in quotes, or
        // 9999999999, which exceeds an int, is an error without a message.
        Assert.Equal(message is null ? [] : ["message:" + message], panels.Log);
    }

    [Fact]
    public void CheckLogicError_OfNoAnswer_IsAnError()
    {
        using var server = new LoopbackServer(0, new Reply());

        Assert.True(Service(server).CheckLogicError(null));
    }

    [Fact]
    public void Dispose_EndsTheConnectorAndTheSubscription_AndHidesTheIndicatorOfPendingRequests()
    {
        var release = new TaskCompletionSource<Reply>();
        using var server = new LoopbackServer(1, _ => release.Task);
        var service = Service(server);
        EventArgs? announced = null;
        // Listens beside the service, so the test can tell that the late answer did arrive after
        // the service was disposed.
        app.Application.On(HttpRequestEvents.ON_MESSAGE, (_, e) => announced = e);
        service.Request("/a", null, answers.Add);
        // Taken now because Dispose empties PendingRequests, and the wait below still needs this
        // entity.
        var inFlight = (HttpWebRequestEntity)service.PendingRequests.Single();
        app.Host.Step();
        Assert.True(server.WaitForRequests(1));

        service.Dispose();
        release.SetResult(new Reply(Body: "{\"code\":0}"));
        // Waits for the announcement first; otherwise the empty answers list could just mean that
        // the reply had not come yet.
        Assert.True(Frames.RunUntil(app.Host, () => announced is not null, () => inFlight.Response?.IsDone ?? true));
        // A request after Dispose is refused with a logged error. It neither becomes pending nor
        // shows the indicator, so the panel log keeps its single pair.
        service.Request("/b", null, answers.Add);

        Assert.Null(App.Net.Get<HttpWebRequest>(NetworkRequestType.Http));
        Assert.Empty(answers);
        Assert.Empty(service.PendingRequests);
        Assert.Equal(["show", "hide"], panels.Log);
        Assert.Contains(errors, e => e.Contains("disposed"));
    }

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        if (kind >= LogKind.Error)
        {
            errors.Add(message);
        }
    }

    /// <summary>
    /// Registers the service for Dispose and for the in-flight check in RunUntilAnswered, so tests
    /// should create services only through here.
    /// </summary>
    private HttpService Service(LoopbackServer server)
    {
        var service = new HttpService(server.Address) { dispatcher = panels };
        services.Add(service);
        return service;
    }

    /// <summary>
    /// A request with no Response yet counts as settled: it needs a frame to be sent, and frames
    /// wait for this condition. Treating it as unsettled would stall each frame for the full
    /// patience.
    /// </summary>
    private void RunUntilAnswered(Func<bool> done) =>
        Assert.True(Frames.RunUntil(app.Host, done, () => services.All(s => s.PendingRequests.All(r => ((HttpWebRequestEntity)r).Response?.IsDone ?? true))));

    private sealed class Panels : IPanelDispatcher
    {
        public List<string> Log { get; } = new();

        public void ShowActivityIndicator() => Log.Add("show");

        public void HideActivityIndicator() => Log.Add("hide");

        /// <summary>
        /// Joins text and language id into one entry; null text leaves the part before the bar
        /// empty, as in "message:|53".
        /// </summary>
        public void ShowMessage(string? text, int confirmLanguageId) => Log.Add($"message:{text}|{confirmLanguageId}");
    }
}
