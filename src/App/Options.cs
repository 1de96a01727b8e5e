/*
 * Turns the command line into an immutable record, or into an error text with no record. Parse
 * walks the arguments once, replacing the record with an updated copy for each option, and stops
 * at the first bad one. Rules that span several options are checked after the walk, so the order
 * of arguments doesn't matter to them. Values not given stay null, which lets the run code choose
 * its own defaults.
 */
using System.Globalization;

namespace Marvek.Desktop;

/// <summary>The command line of the desktop program.</summary>
internal sealed record Options
{
    public const string Usage = """
        Usage: Marvek [options]
          --headless          run without a window (simulated 60 fps clock)
          --seconds S         run S simulated seconds, then quit through the normal quit path
          --frames N          run N frames, then quit
          --screenshot FILE   with --frames and a window: save the last frame as a PNG
          --step S            with a window: every frame moves the game on S seconds (at most 0.25) and the
                              game's clock follows the game's time, so an unattended run is the same on any machine
          --data-dir DIR      keep the save and other player files in DIR
          --skip-tutorial     mark the tutorial finished in the save, so the school opens and runs at once
          --input SCRIPT      play pointer steps FRAME:down|move|up|click|wheel:x,y|@object[:amount], space-separated
          --debug             show the testers' debug panel (log, diamond and coach grants)
          --help              show this text
        """;

    public bool Headless { get; init; }

    /// <summary>
    /// Used only when Frames is null, as both run paths look at Frames first. Zero is allowed: it
    /// gives no frames headless and one frame with a window.
    /// </summary>
    public float? Seconds { get; init; }

    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>Game seconds per window frame, for unattended runs whose pictures must not depend on the machine's speed.</summary>
    public float? Step { get; init; }

    /// <summary>
    /// Null lets the save folder come from the environment variable or, failing that, the default
    /// location.
    /// </summary>
    public string? DataDir { get; init; }

    public bool Help { get; init; }

    public bool SkipTutorial { get; init; }

    public bool Debug { get; init; }

    /// <summary>Pointer steps played at given frames (see <see cref="ScriptedInput"/>).</summary>
    public IReadOnlyList<ScriptedInput.Step>? Input { get; init; }

    /// <summary>Parses the arguments; an error text names what was wrong.</summary>
    public static (Options? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Repeating an option is accepted and the last value wins.
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Moves the loop's own index, so a value taken here is not examined again as an
            // option. Returns null when the arguments have run out, which each caller turns into
            // its own error.
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case "--skip-tutorial":
                    o = o with { SkipTutorial = true };
                    break;
                case "--debug":
                    o = o with { Debug = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                // Parsing goes on after this, so "--help --nonsense" still ends in the
                // unknown-option error.
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--seconds":
                    // The finite check is needed because float parsing accepts NaN and infinity,
                    // and NaN would pass the test for negatives.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || s < 0 || !float.IsFinite(s))
                    {
                        return (null, "--seconds needs a number of seconds (0 or more).");
                    }

                    o = o with { Seconds = s };
                    break;
                case "--frames":
                    // A missing value, a fraction such as 2.5 and a number too large for an int
                    // all fail the parse and get the same message.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        return (null, "--frames needs a whole number of frames (1 or more).");
                    }

                    o = o with { Frames = n };
                    break;
                case "--step":
                    // The range is written as a negated "inside" test so that NaN, for which both
                    // comparisons are false, is rejected too.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float step) || !(step > 0f && step <= 0.25f))
                    {
                        return (null, "--step needs a number of seconds above 0 and at most 0.25.");
                    }

                    o = o with { Step = step };
                    break;
                case "--screenshot":
                    // A missing file name becomes an empty string, so it and an explicitly empty
                    // argument share one error.
                    o = o with { Screenshot = Next() ?? string.Empty };
                    if (o.Screenshot.Length == 0)
                    {
                        return (null, "--screenshot needs a file name.");
                    }

                    break;
                case "--input":
                    // A malformed step returns null steps with its own message. A missing or blank
                    // script returns an empty list with no message, so the fallback text is used.
                    var (steps, stepError) = ScriptedInput.Parse(Next() ?? string.Empty);
                    if (steps is null || steps.Count == 0)
                    {
                        return (null, stepError ?? "--input needs at least one step.");
                    }

                    o = o with { Input = steps };
                    break;
                case "--data-dir":
                    o = o with { DataDir = Next() ?? string.Empty };
                    if (o.DataDir.Length == 0)
                    {
                        return (null, "--data-dir needs a folder.");
                    }

                    break;
                default:
                    return (null, $"Unknown option \"{arg}\".");
            }
        }

        // Checked once all options are known, so --headless may come before or after. For example,
        // "--screenshot a.png --seconds 2" is refused because --seconds does not set Frames.
        if (o.Screenshot is not null && (o.Frames is null || o.Headless))
        {
            return (null, "--screenshot needs --frames and a window (it cannot be used with --headless).");
        }

        return (o, null);
    }
}
