/*
 * Turns the command line into an immutable set of options that decides how the gallery starts.
 * Parse walks the arguments once, replacing the record with a changed copy for each option, and
 * then checks the combinations. It returns either options or an error text, with the other one
 * null, so the caller tests Options for null before using it.
 */
using System.Globalization;

namespace Marvek.Tools.Gallery;

/// <summary>The gallery's command line.</summary>
internal sealed record GalleryOptions
{
    /// <summary>
    /// The page names are spelled out here while Parse checks GalleryScreen.PageNames, so a new
    /// page has to be added in both places.
    /// </summary>
    public const string Usage = """
        Usage: Gallery [options]
          --frames N          run N frames, then quit
          --screenshot FILE   with --frames: save the last frame as a PNG
          --page NAME         open on this page: controls, images, grid, texts, panel or world
          --scroll            open the grid and keep it scrolling by itself, for the frame-rate figure
          --help              show this text
        The average frame rate is logged when the window closes.
        """;

    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public string? Page { get; init; }

    public bool Scroll { get; init; }

    public bool Help { get; init; }

    /// <summary>Parses the arguments; an error text names what was wrong.</summary>
    public static (GalleryOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new GalleryOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Advances the loop's own index, so a value is not read again as an option; at the end
            // of the list it gives null. In "--frames --scroll" the second word is taken as the
            // number and rejected.
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--scroll":
                    o = o with { Scroll = true };
                    break;
                case "--frames":
                    // A missing value arrives as null, which TryParse refuses, so it gets the same
                    // message as "abc" or 0.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        return (null, "--frames needs a whole number of frames (1 or more).");
                    }

                    o = o with { Frames = n };
                    break;
                case "--screenshot":
                    o = o with { Screenshot = Next() ?? string.Empty };
                    if (o.Screenshot.Length == 0)
                    {
                        return (null, "--screenshot needs a file name.");
                    }

                    break;
                case "--page":
                    // Lower case lets "Grid" match "grid". A missing value becomes an empty
                    // string, which is no page name and so fails the check below.
                    o = o with { Page = Next()?.ToLowerInvariant() ?? string.Empty };
                    if (!GalleryScreen.PageNames.Contains(o.Page))
                    {
                        return (null, $"--page needs one of: {string.Join(", ", GalleryScreen.PageNames)}.");
                    }

                    break;
                default:
                    return (null, $"Unknown option \"{arg}\".");
            }
        }

        // Checked after the loop so that the options may come in either order.
        if (o.Screenshot is not null && o.Frames is null)
        {
            return (null, "--screenshot needs --frames.");
        }

        if (o.Scroll && o.Page is not (null or GalleryScreen.GridPage))
        {
            return (null, "--scroll shows the grid page; it cannot be used with another --page.");
        }

        return (o, null);
    }
}
