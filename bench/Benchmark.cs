namespace Marvek.Bench;

/// <summary>
/// One benchmark. Every non-abstract subclass in this assembly is found and run, so adding a benchmark is
/// one new file: derive from this, give it a name, a median target and the operation to time.
/// </summary>
internal abstract class Benchmark : IDisposable
{
    /// <summary>Short dotted name, matched by the command-line filter (e.g. "kv.set").</summary>
    public abstract string Name { get; }

    /// <summary>What one timed operation does, in a few words.</summary>
    public abstract string Operation { get; }

    /// <summary>Passes when the median time of one operation is below this.</summary>
    public abstract TimeSpan MedianTarget { get; }

    public virtual int WarmupOperations => 1_000;

    public virtual int Samples => 1_000;

    /// <summary>Operations timed together as one sample; raise it when one operation is too short to time alone.</summary>
    public virtual int OperationsPerSample => 1;

    /// <summary>Runs once before warm-up, only when the benchmark is selected.</summary>
    public virtual void Setup()
    {
    }

    /// <summary>The operation being timed.</summary>
    public abstract void RunOnce();

    public virtual void Dispose()
    {
    }
}
