/*
 * Times single writes to a key-value store on disk. Setup creates the file in a temporary folder
 * and gives all 500 keys a value. RunOnce then cycles through the first 64 of them, with a counter
 * that runs on through warm-up and samples.
 */
using Engine.Storage;

namespace Marvek.Bench.Storage;

/// <summary>One durable set on a store file holding a typical save's worth of keys.</summary>
internal sealed class KeyValueSetBenchmark : Benchmark
{
    private const int StoredKeys = 500;
    private const int WrittenKeys = 64;

    private readonly string[] _keys = Enumerable.Range(0, StoredKeys).Select(i => $"lesson.{i}.progress").ToArray();
    private readonly string[] _names = ["Ada", "Jörg", "Marie-Claire", "Ömer", "李娜"];
    private string? _folder;
    private KeyValueStore? _store;
    private int _next;

    public override string Name => "kv.set";

    public override string Operation => $"one durable SetInt or SetString (alternating) on {WrittenKeys} of {StoredKeys} keys in a store file";

    public override TimeSpan MedianTarget => TimeSpan.FromMicroseconds(50);

    public override int WarmupOperations => 2_000;

    // Enough writes to pass through many WAL checkpoints, which show in the upper percentiles.
    public override int Samples => 20_000;

    public override void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("marvek-bench-kv-").FullName;
        _store = KeyValueStore.Open(Path.Combine(_folder, "player.db"), message => throw new InvalidOperationException(message));
        foreach (var key in _keys)
        {
            _store.SetInt(key, 0);
        }
    }

    public override void RunOnce()
    {
        var i = _next++;
        var key = _keys[i % WrittenKeys];
        // 64 is even, so a key's parity matches the counter's: even keys get integers and odd keys
        // get strings. Key 1 gets _names[1] at i = 1 and _names[0] at i = 65, so repeated string
        // writes to a key change its value.
        if ((i & 1) == 0)
        {
            _store!.SetInt(key, i);
        }
        else
        {
            _store!.SetString(key, _names[i % _names.Length]);
        }
    }

    public override void Dispose()
    {
        _store?.Dispose();
        if (_folder is not null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
