/*
 * Checks that a value survives when the process that set it is killed at once. A separate writer
 * program sets the value and prints "written"; the test kills it, then opens the same file with
 * its own store and reads the value back.
 */
using System.Diagnostics;
using Engine.Storage;

namespace Marvek.Engine.Tests.Storage;

public sealed class KillDurabilityTests
{
    private const string Key = "licence.class";
    /// <summary>
    /// The dash is not ASCII, so the text must also survive the command line and the file's
    /// encoding.
    /// </summary>
    private const string Value = "B — 12 Fahrstunden";

    [Fact]
    public void ValueSetJustBeforeTheProcessIsKilledIsKept()
    {
        using var folder = new TempFolder();
        var file = folder.File("saves/player.db");

        var exitCode = RunWriterAndKillIt(file);

        Assert.Equal(128 + 9, exitCode); // died of SIGKILL, so nothing ran after the set
        var errors = new List<string>();
        using var store = KeyValueStore.Open(file, errors.Add);
        Assert.Equal(Value, store.GetString(Key));
        Assert.Empty(errors);
    }

    private static int RunWriterAndKillIt(string file)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Marvek.StoreWriter.dll");
        Assert.True(File.Exists(writer), $"the store writer should be built next to the tests at {writer}");
        var start = new ProcessStartInfo(DotnetHost(), [writer, file, Key, Value])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };

        using var child = Process.Start(start) ?? throw new InvalidOperationException($"could not start {writer}");
        try
        {
            // The wait is bounded, so a writer that hangs fails the test after 60 seconds. One
            // that exits early gives a null line, which fails too.
            var line = child.StandardOutput.ReadLineAsync();
            var ready = line.Wait(TimeSpan.FromSeconds(60));
            // The message is built before `Assert.True` runs, so `StandardErrorOf` kills the child
            // on the passing path as well, after "written" has been read.
            Assert.True(ready && line.Result == "written", $"the writer never reported its write; stderr: {StandardErrorOf(child)}");
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            // `ExitCode` can be read only once the process has ended.
            child.WaitForExit();
        }

        return child.ExitCode;
    }

    private static string StandardErrorOf(Process child)
    {
        // `ReadToEnd` returns when the stream closes, so a child left running would block it.
        child.Kill(entireProcessTree: true);
        return child.StandardError.ReadToEnd();
    }

    // `dotnet test` names the host it runs with; the writer must run on the same one.
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
}
