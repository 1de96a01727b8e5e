namespace Engine.Platform;

/// <summary>
/// Appends JSON lines to one file off the frame path: callers only queue, and a line queued unbuilt is built here. The first line queued
/// while the writer is idle arms a short timer, so a run of events wakes a pool task once instead of once
/// a line; that task drains the queue in batches and ends when it is empty. <see cref="Flush"/> does not
/// wait for the timer. A file that cannot be written is logged once, and from then on lines are dropped.
/// </summary>
internal sealed class AnalyticsWriter
{
    private const int GatherMilliseconds = 50;

    private static readonly byte[] NewLine = System.Text.Encoding.UTF8.GetBytes(Environment.NewLine);
    private readonly object gate = new();
    private readonly Queue<AnalyticsSimulator.PendingLine> queue = new();
    private readonly Timer gatherTimer;
    private Task? draining;
    private bool gathering;
    private bool broken;

    public AnalyticsWriter(string path)
    {
        Path = path;
        gatherTimer = new Timer(_ => OnGathered());
    }

    public string Path { get; }

    /// <summary>Queues one line; one not built yet is built by the drain.</summary>
    public void Enqueue(AnalyticsSimulator.PendingLine line)
    {
        lock (gate)
        {
            if (broken)
            {
                return;
            }

            queue.Enqueue(line);
            if (draining is null && !gathering)
            {
                gathering = true;
                gatherTimer.Change(GatherMilliseconds, Timeout.Infinite);
            }
        }
    }

    /// <summary>Blocks until every line queued so far is on disk (or dropped).</summary>
    public void Flush()
    {
        while (true)
        {
            Task? running;
            lock (gate)
            {
                StartDraining();
                running = draining;
            }

            if (running is null)
            {
                return;
            }

            running.Wait();
        }
    }

    private void OnGathered()
    {
        lock (gate)
        {
            gathering = false;
            StartDraining();
        }
    }

    // Called under the gate.
    private void StartDraining()
    {
        if (draining is null && queue.Count > 0 && !broken)
        {
            draining = Task.Run(Drain);
        }
    }

    private void Drain()
    {
        while (true)
        {
            AnalyticsSimulator.PendingLine[] batch;
            lock (gate)
            {
                if (queue.Count == 0 || broken)
                {
                    queue.Clear();
                    draining = null;
                    return;
                }

                batch = queue.ToArray();
                queue.Clear();
            }

            Write(batch);
        }
    }

    // A text that is not valid UTF-16 cannot be written as JSON: that line is dropped and the others go on.
    private static byte[]? Utf8OrReport(AnalyticsSimulator.PendingLine line)
    {
        try
        {
            return line.Utf8;
        }
        catch (ArgumentException e)
        {
            Log.Error($"Analytics: an event line cannot be written as JSON ({e.Message}); it is dropped.");
            return null;
        }
    }

    private void Write(AnalyticsSimulator.PendingLine[] batch)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            foreach (var line in batch)
            {
                if (Utf8OrReport(line) is { } utf8)
                {
                    file.Write(utf8);
                    file.Write(NewLine);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            lock (gate)
            {
                broken = true;
            }

            Log.Error($"Analytics: cannot write {Path} ({e.Message}); events are dropped for the rest of this run.");
        }
    }
}
