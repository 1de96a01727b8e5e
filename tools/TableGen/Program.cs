/*
 * Generates the whole text in memory first, then lets the arguments decide its use. With
 * "--report" alone the page is updated and the config file is still written afterwards; with
 * "--check" the config file is only compared. When both are given, the copy comes first, so the
 * check sees the updated page. Exit code 2 means that no solution folder was found.
 */
using System.Text;

namespace Marvek.Tools.TableGen;

/// <summary>
/// Writes assets/config/localdata.json from the game's economy and content description.
/// "--check" compares the generated text with the committed file and the design page's pacing figures with
/// the last economy run, and exits with 1 on a difference; "--report" copies that run into the page.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The working folder is the fallback for a program that runs from outside the solution's
        // tree.
        var root = FindRoot(AppContext.BaseDirectory) ?? FindRoot(Directory.GetCurrentDirectory());
        if (root is null)
        {
            Console.Error.WriteLine("Marvek.sln not found above the program or the working folder");
            return 2;
        }
        var path = Path.Combine(root, "assets", "config", "localdata.json");
        var text = JsonOut.Write(Content.Build().All());
        var config = Path.GetDirectoryName(path)!;
        if (args.Contains("--report"))
        {
            var copied = Page.Report(config, out var message);
            (copied ? Console.Out : Console.Error).WriteLine(message);
            if (!copied)
            {
                return 1;
            }
        }
        if (args.Contains("--check"))
        {
            // The single bar runs both checks even if the first fails, so one run reports both
            // problems.
            return Check(path, text) | CheckPage(config, text);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Passing false leaves out the byte order mark.
        File.WriteAllText(path, text, new UTF8Encoding(false));
        Console.WriteLine($"wrote {path}");
        return 0;
    }

    private static int Check(string path, string text)
    {
        // The comparison is exact, so a file whose line endings were converted to CRLF also counts
        // as different.
        if (File.Exists(path) && File.ReadAllText(path) == text)
        {
            Console.WriteLine($"{path} is up to date");
            return 0;
        }
        Console.Error.WriteLine($"{path} differs from the generator's output; run: dotnet run --project tools/TableGen");
        return 1;
    }

    private static int CheckPage(string config, string text)
    {
        if (Page.Problem(config, text) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        Console.WriteLine($"{Path.Combine(config, Page.PageFile)} shows the economy run of the current tables");
        return 0;
    }

    /// <summary>
    /// Walks up from the start folder, which is itself tested, and returns null once past the
    /// drive's root.
    /// </summary>
    private static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Marvek.sln")))
            {
                return dir.FullName;
            }
        }
        return null;
    }
}
