/*
 * Serves real HTTP on the loopback address so that network tests need no outside host. The
 * constructor picks a port, starts listening and runs the serving loop on a background task, which
 * records each request before asking the answer function for a reply. The test thread meanwhile
 * waits for arrivals and reads what was received. Dispose closes the listener to end the loop.
 */
using System.Collections.Concurrent;
using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Marvek.Game.Tests.Framework.Network;

/// <summary>What the loopback server saw of one request.</summary>
internal sealed record ReceivedRequest(string Method, string Path, string Body, bool HasBody, string? ContentType, NameValueCollection Headers);

/// <summary>What the loopback server answers.</summary>
internal sealed record Reply(int Status = 200, string Body = "", string? SetCookie = null);

/// <summary>
/// An HTTP server on 127.0.0.1 and a free port that answers at most <c>maxRequests</c> requests, each with
/// what the answer function gives (which may hold the answer back until a test lets it go).
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// The shared limit on real waiting: for an arrival, a held reply, shutdown, and the exchanges
    /// between frames.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly HttpListener listener = new();
    private readonly Func<ReceivedRequest, Task<Reply>> answer;
    /// <summary>
    /// Filled by the serving task and read by the test thread, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<ReceivedRequest> received = new();
    private readonly SemaphoreSlim arrivals = new(0);
    private readonly Task serving;

    public LoopbackServer(int maxRequests, Func<ReceivedRequest, Task<Reply>> answer)
    {
        this.answer = answer;
        // The listener prefix needs a definite port number, so one is found first.
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        serving = Task.Run(() => ServeAsync(maxRequests));
    }

    public LoopbackServer(int maxRequests, Reply reply)
        : this(maxRequests, _ => Task.FromResult(reply))
    {
    }

    public int Port { get; }

    public string Address => $"http://127.0.0.1:{Port}";

    /// <summary>
    /// A snapshot: later arrivals do not appear in a list already taken.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> Received => received.ToArray();

    /// <summary>A loopback address where nothing listens, for refused connections.</summary>
    public static string ClosedAddress() => $"http://127.0.0.1:{FreePort()}";

    /// <summary>Blocks until the server has seen this many requests in all.</summary>
    public bool WaitForRequests(int count)
    {
        // Checks the count again after each wake-up, because a signal may be left from a request
        // already counted. The patience applies to each wait, not to the whole call.
        while (received.Count < count)
        {
            if (!arrivals.Wait(Patience))
            {
                return false;
            }
        }

        return true;
    }

    public void Dispose()
    {
        // Closing makes the pending accept fail, which ends the loop. The semaphore goes last
        // because the loop still releases it.
        listener.Close();
        serving.Wait(Patience);
        arrivals.Dispose();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, which is read back and then released for the
        // caller.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync(int maxRequests)
    {
        // One request at a time: a reply held back by a test also delays every later request.
        for (int i = 0; i < maxRequests; i++)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener lands here, so it is the normal end when fewer requests
                // came than allowed.
                return;
            }

            await RespondAsync(context);
        }
    }

    private async Task RespondAsync(HttpListenerContext context)
    {
        var request = context.Request;
        using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
        var seen = new ReceivedRequest(request.HttpMethod, request.RawUrl ?? string.Empty, await reader.ReadToEndAsync(), request.HasEntityBody, request.ContentType, new NameValueCollection(request.Headers));
        // Recorded before the signal, so a woken waiter finds the request, body included, and
        // before the reply, so tests can inspect a request that is still unanswered.
        received.Enqueue(seen);
        arrivals.Release();
        var reply = await answer(seen).WaitAsync(Patience);
        var response = context.Response;
        response.StatusCode = reply.Status;
        if (reply.SetCookie is not null)
        {
            response.AppendHeader("Set-Cookie", reply.SetCookie);
        }

        byte[] body = Encoding.UTF8.GetBytes(reply.Body);
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
        response.Close();
    }
}
