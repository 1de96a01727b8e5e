namespace Engine.Platform;

/// <summary>
/// Appends finished JSON lines to one file off the frame path: callers only queue, a pool task drains the
/// queue in batches and ends when it is empty. A file that cannot be written is logged once, and from then
/// on lines are dropped.
/// </summary>
internal sealed class AnalyticsWriter
{
    private readonly object gate = new();
    private readonly Queue<string> queue = new();
    private Task? draining;
    private bool broken;

    public AnalyticsWriter(string path) => Path = path;

    public string Path { get; }

    public void Enqueue(string line)
    {
        lock (gate)
        {
            if (broken)
            {
                return;
            }

            queue.Enqueue(line);
            draining ??= Task.Run(Drain);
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
                running = draining;
            }

            if (running is null)
            {
                return;
            }

            running.Wait();
        }
    }

    private void Drain()
    {
        while (true)
        {
            string[] batch;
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

    private void Write(string[] batch)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.AppendAllLines(Path, batch);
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
