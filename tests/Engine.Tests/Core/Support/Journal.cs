namespace Marvek.Engine.Tests.Core.Support;

/// <summary>What the probes saw, in order. Shared because behaviours are built by the engine; tests run one at a time.</summary>
public static class Journal
{
    private static readonly List<string> Lines = new();

    public static IReadOnlyList<string> Entries => Lines;

    public static void Add(string line) => Lines.Add(line);

    public static void Clear() => Lines.Clear();

    /// <summary>The callbacks journaled for one object ("Awake", "Update", ...), leaving out those named in <paramref name="except"/>.</summary>
    public static string[] Of(string objectName, params string[] except) =>
        Lines.Where(l => l.StartsWith(objectName + ".", StringComparison.Ordinal))
            .Select(l => l[(objectName.Length + 1)..])
            .Where(c => !except.Contains(c))
            .ToArray();
}
