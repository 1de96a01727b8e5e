using System.Diagnostics;
using System.Runtime.InteropServices;
using Marvek.Bench;

// Usage: dotnet run -c Release --project bench [name-filter ...]
// A benchmark runs when its name contains any filter (all run without one). Exit code 1 when any misses its target.
var selected = Harness.Discover()
    .Where(benchmark => args.Length == 0 || args.Any(filter => benchmark.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)))
    .ToList();
if (selected.Count == 0)
{
    Console.Error.WriteLine($"No benchmark matches '{string.Join("', '", args)}'. Known: {string.Join(", ", Harness.Discover().Select(b => b.Name))}");
    return 2;
}

Console.WriteLine($".NET {Environment.Version}, {RuntimeInformation.OSDescription}, {Environment.ProcessorCount} cores");
#if DEBUG
Console.WriteLine("Warning: Debug build; run with -c Release for real figures.");
#endif
var results = selected.Select(Harness.Measure).ToList();
Harness.Print(results);
return results.All(result => result.Passed) ? 0 : 1;

internal sealed record Result(Benchmark Benchmark, double MedianNs, double P90Ns, double P99Ns, double MaxNs)
{
    public bool Passed => MedianNs < Benchmark.MedianTarget.TotalNanoseconds;
}

internal static class Harness
{
    public static IEnumerable<Benchmark> Discover() =>
        typeof(Benchmark).Assembly.GetTypes()
            .Where(type => type.IsSubclassOf(typeof(Benchmark)) && !type.IsAbstract)
            .Select(type => (Benchmark)Activator.CreateInstance(type, nonPublic: true)!)
            .OrderBy(benchmark => benchmark.Name, StringComparer.Ordinal);

    public static Result Measure(Benchmark benchmark)
    {
        Console.WriteLine($"running {benchmark.Name}: {benchmark.Operation}");
        using (benchmark)
        {
            benchmark.Setup();
            for (var i = 0; i < benchmark.WarmupOperations; i++)
            {
                benchmark.RunOnce();
            }

            GC.Collect();
            GC.WaitForPendingFinalizers();
            var perOperationNs = new double[benchmark.Samples];
            for (var sample = 0; sample < perOperationNs.Length; sample++)
            {
                perOperationNs[sample] = TimeSample(benchmark);
            }

            Array.Sort(perOperationNs);
            return new Result(benchmark, Percentile(perOperationNs, 0.5), Percentile(perOperationNs, 0.9),
                Percentile(perOperationNs, 0.99), perOperationNs[^1]);
        }
    }

    public static void Print(IReadOnlyList<Result> results)
    {
        var nameWidth = Math.Max("benchmark".Length, results.Max(result => result.Benchmark.Name.Length));
        string Row(string name, string samples, string median, string p90, string p99, string max, string target, string verdict) =>
            $"{name.PadRight(nameWidth)}  {samples,14}  {median,10}  {p90,10}  {p99,10}  {max,10}  {target,-16}  {verdict}";

        Console.WriteLine();
        Console.WriteLine(Row("benchmark", "samples x ops", "median", "p90", "p99", "max", "target", "result"));
        foreach (var result in results)
        {
            var benchmark = result.Benchmark;
            Console.WriteLine(Row(benchmark.Name, $"{benchmark.Samples} x {benchmark.OperationsPerSample}",
                Format(result.MedianNs), Format(result.P90Ns), Format(result.P99Ns), Format(result.MaxNs),
                $"median < {Format(benchmark.MedianTarget.TotalNanoseconds)}", result.Passed ? "PASS" : "FAIL"));
        }
    }

    private static double TimeSample(Benchmark benchmark)
    {
        var operations = benchmark.OperationsPerSample;
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < operations; i++)
        {
            benchmark.RunOnce();
        }

        // Raw ticks, not TimeSpan: TimeSpan rounds to 100 ns, too coarse for microsecond operations.
        return (Stopwatch.GetTimestamp() - start) * 1e9 / Stopwatch.Frequency / operations;
    }

    // Nearest-rank percentile of sorted values.
    private static double Percentile(double[] sorted, double fraction) =>
        sorted[Math.Max(0, (int)Math.Ceiling(fraction * sorted.Length) - 1)];

    private static string Format(double nanoseconds) => nanoseconds switch
    {
        < 1e3 => $"{nanoseconds:0} ns",
        < 1e6 => $"{nanoseconds / 1e3:0.0} µs",
        < 1e9 => $"{nanoseconds / 1e6:0.00} ms",
        _ => $"{nanoseconds / 1e9:0.00} s",
    };
}
