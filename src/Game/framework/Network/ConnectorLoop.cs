using System.Collections;
using Engine;
using Library.API.Network;

namespace Library.Network;

/// <summary>What both HTTP connectors share: the worker routine and reading a method back from its text.</summary>
internal static class ConnectorLoop
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>
    /// Sends the queued requests one after another, oldest first, and announces each once it is done, also
    /// when the connector was stopped while it was in flight. Idle, it looks at the queue once a frame.
    /// </summary>
    public static IEnumerator Serve<TRequest>(object sender, Func<bool> stopped, Queue<TRequest> queue, Func<TRequest, object> send, Func<TRequest, EventArgs> argsOf)
    {
        while (!stopped())
        {
            while (queue.Count > 0)
            {
                var request = queue.Dequeue();
                yield return send(request);
                Announce(sender, argsOf(request));
                if (stopped())
                {
                    break;
                }
            }

            yield return EndOfFrame;
        }
    }

    /// <summary>The method named by a request's verb, in any letter case.</summary>
    public static Restfuls ParseMethod(string? verb)
    {
        if (Enum.TryParse<Restfuls>(verb, ignoreCase: true, out var method) && Enum.IsDefined(method) && !char.IsAsciiDigit(verb![0]))
        {
            return method;
        }

        Log.Error($"\"{verb}\" is not a method a connector sends; reading it as Get.");
        return Restfuls.Get;
    }

    // A throwing listener must not end the routine: the connector would stop serving its queue for good.
    private static void Announce(object sender, EventArgs args)
    {
        var app = App.Instance;
        if (app is null)
        {
            Log.Error($"A request finished but App.Instance is not set, so {HttpRequestEvents.ON_MESSAGE} was not raised.");
            return;
        }

        try
        {
            app.Trigger(HttpRequestEvents.ON_MESSAGE, sender, args);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"a listener of {HttpRequestEvents.ON_MESSAGE}");
        }
    }
}
