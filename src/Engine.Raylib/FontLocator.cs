namespace Engine.RaylibBackend;

/// <summary>Finds a TrueType font for UI text: the one asked for, a well-known one, or any installed one.</summary>
internal static class FontLocator
{
    public static IReadOnlyList<string> KnownFonts { get; } =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    public static IReadOnlyList<string> ScanFolders { get; } = BuildScanFolders();

    /// <summary>
    /// The font file to use, or null when there is none. A requested file that is missing is logged and
    /// the search goes on, so a bad setting still leaves readable text.
    /// </summary>
    public static string? Find(string? requested, IReadOnlyList<string> known, IReadOnlyList<string> scanFolders, Action<string> log)
    {
        if (requested is not null)
        {
            if (File.Exists(requested))
                return requested;
            log($"font file '{requested}' not found; looking for a system font instead");
        }
        return known.FirstOrDefault(File.Exists) ?? scanFolders.Select(FirstTrueTypeIn).FirstOrDefault(f => f is not null);
    }

    // Sans-serif faces read best on buttons, so they win over whatever sorts first.
    private static string? FirstTrueTypeIn(string folder)
    {
        if (!Directory.Exists(folder))
            return null;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            MatchCasing = MatchCasing.CaseInsensitive,
        };
        return Directory.EnumerateFiles(folder, "*.ttf", options)
            .OrderBy(path => Path.GetFileName(path).Contains("Sans", StringComparison.OrdinalIgnoreCase) ? 0 : 1)
            .ThenBy(path => path, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    private static string[] BuildScanFolders()
    {
        var folders = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0)
        {
            folders.Add(Path.Combine(home, ".local", "share", "fonts"));
            folders.Add(Path.Combine(home, ".fonts"));
        }
        var systemFonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (systemFonts.Length > 0)
            folders.Add(systemFonts);
        return [.. folders];
    }
}
