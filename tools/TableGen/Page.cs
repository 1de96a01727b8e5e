using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Marvek.Tools.TableGen;

/// <summary>
/// The design page's pacing figures. They are the output of the economy run on the real game
/// (bench "economy", which writes economy-run.md with the fingerprint of the economy tables it ran on);
/// "--report" copies them into the page, and "--check" fails when the page differs from the run or the run
/// is older than the economy tables.
/// </summary>
public static class Page
{
    public const string RunFile = "economy-run.md";
    public const string PageFile = "README.md";
    public const string Begin = "<!-- economy run: copied from economy-run.md by the table generator's --report; do not edit -->";
    public const string End = "<!-- end of the economy run -->";

    /// <summary>The tables the economy reads; the economy run writes the same fingerprint of them.</summary>
    private static readonly string[] EconomyTables = ["Architecture", "ArchitectureLevel", "Consume", "Limit", "UpgradeItem", "Praise"];

    public static string Fingerprint(string localDataText)
    {
        using var doc = JsonDocument.Parse(localDataText);
        var text = string.Concat(EconomyTables.Select(t => doc.RootElement.GetProperty("lo." + t).GetRawText()));
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16].ToLowerInvariant();
    }

    /// <summary>Copies the run's tables into the page; false with the reason when there is no run to copy.</summary>
    public static bool Report(string config, out string message)
    {
        var runPath = Path.Combine(config, RunFile);
        var pagePath = Path.Combine(config, PageFile);
        if (!File.Exists(runPath) || !File.Exists(pagePath))
        {
            message = $"{runPath} or {pagePath} is missing; run: dotnet run -c Release --project bench economy";
            return false;
        }

        var page = File.ReadAllText(pagePath);
        if (!TrySplit(page, out var before, out _, out var after))
        {
            message = $"{pagePath} lacks the markers of the economy run";
            return false;
        }

        File.WriteAllText(pagePath, before + Begin + "\n" + File.ReadAllText(runPath) + End + after, new UTF8Encoding(false));
        message = $"copied {runPath} into {pagePath}";
        return true;
    }

    /// <summary>Null when the page shows the run and the run is of the current economy tables; otherwise what is wrong.</summary>
    public static string? Problem(string config, string localDataText)
    {
        var runPath = Path.Combine(config, RunFile);
        var pagePath = Path.Combine(config, PageFile);
        const string Rerun = "run: dotnet run -c Release --project bench economy, then dotnet run --project tools/TableGen -- --report";
        if (!File.Exists(runPath) || !File.Exists(pagePath))
        {
            return $"{runPath} or {pagePath} is missing; {Rerun}";
        }

        var run = File.ReadAllText(runPath);
        if (!run.Contains(Fingerprint(localDataText), StringComparison.Ordinal))
        {
            return $"{runPath} was made with other economy tables; {Rerun}";
        }

        if (!TrySplit(File.ReadAllText(pagePath), out _, out var shown, out _) || shown != run)
        {
            return $"{pagePath} does not show {runPath}; run: dotnet run --project tools/TableGen -- --report";
        }

        return null;
    }

    private static bool TrySplit(string page, out string before, out string inside, out string after)
    {
        int start = page.IndexOf(Begin, StringComparison.Ordinal);
        int end = page.IndexOf(End, StringComparison.Ordinal);
        if (start < 0 || end < start)
        {
            (before, inside, after) = (page, string.Empty, string.Empty);
            return false;
        }

        before = page[..start];
        inside = page[(start + Begin.Length + 1)..end];
        after = page[(end + End.Length)..];
        return true;
    }
}
