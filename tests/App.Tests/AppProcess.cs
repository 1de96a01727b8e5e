using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Marvek.App.Tests;

/// <summary>The desktop program (Marvek.dll, built beside the tests) running as a child process.</summary>
internal sealed class AppProcess : IDisposable
{
    private const int SignalStop = 19;

    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly Lock gate = new();
    private (Func<string, bool> Match, TaskCompletionSource<string> Seen)? awaited;

    private AppProcess(ProcessStartInfo start)
    {
        process = new Process { StartInfo = start, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int ExitCode => process.ExitCode;

    /// <summary>Everything it printed so far, standard output and error together.</summary>
    public string Output
    {
        get
        {
            lock (gate)
            {
                return string.Join('\n', lines);
            }
        }
    }

    /// <param name="ordinaryUser">Run without the administrator's right to write anywhere, so folder and file modes hold.</param>
    /// <param name="withoutDisplay">Run as if no graphical session existed.</param>
    /// <param name="environment">Variables to set for it.</param>
    public static AppProcess Start(IEnumerable<string> args, bool ordinaryUser = false, bool withoutDisplay = false, IReadOnlyDictionary<string, string>? environment = null)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Marvek.dll");
        Assert.True(File.Exists(program), $"the desktop program should be built next to the tests at {program}");
        List<string> command = [DotnetHost(), program, .. args];
        if (ordinaryUser && Environment.IsPrivilegedProcess)
        {
            command.InsertRange(0, ["setpriv", "--bounding-set=-dac_override,-dac_read_search,-fowner", "--"]);
        }

        var start = new ProcessStartInfo(command[0], command.Skip(1))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };

        // The tests choose every setting on the command line; the runner's own (CI sets MARVEK_DATA_DIR) must not leak in.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("MARVEK_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(name);
        }

        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        return new AppProcess(start);
    }

    /// <summary>Runs the program to its end.</summary>
    public static AppProcess Run(IEnumerable<string> args, bool ordinaryUser = false, bool withoutDisplay = false, IReadOnlyDictionary<string, string>? environment = null)
    {
        var app = Start(args, ordinaryUser, withoutDisplay, environment);
        app.WaitForExit();
        return app;
    }

    public void WaitForExit()
    {
        Assert.True(process.WaitForExit(Patience), $"the program did not end within {Patience}; it printed:\n{Output}");
        process.WaitForExit(); // the last lines of output
    }

    /// <summary>Waits until the program prints a line that matches, and returns it.</summary>
    public string WaitForLine(Func<string, bool> match)
    {
        var seen = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
        {
            if (lines.FirstOrDefault(match) is { } early)
            {
                return early;
            }

            awaited = (match, seen);
        }

        var ended = process.WaitForExitAsync();
        var first = Task.WaitAny([seen.Task, ended], Patience);
        Assert.True(first == 0, $"the program {(first == 1 ? $"ended ({process.ExitCode})" : "went on")} without printing the line awaited; it printed:\n{Output}");
        return seen.Task.Result;
    }

    /// <summary>Stops the program where it is, holding whatever it holds, until it is killed.</summary>
    public void Freeze() => Assert.Equal(0, Kill(process.Id, SignalStop));

    /// <summary>Ends the program at once, as a crash would: nothing of its own runs.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            Kill();
        }

        process.Dispose();
    }

    // `dotnet test` names the host it runs with; the program must run on the same one.
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private void Add(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (gate)
        {
            lines.Add(line);
            if (awaited is { } a && a.Match(line))
            {
                awaited = null;
                a.Seen.TrySetResult(line);
            }
        }
    }
}
