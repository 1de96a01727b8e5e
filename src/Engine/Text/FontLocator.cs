namespace Engine.Text;

/// <summary>A font file to try, and which face of it (collections hold several).</summary>
public readonly record struct FontCandidate(string Path, int FaceIndex = 0);

/// <summary>
/// Finds the system fonts for UI text: a Latin face and a Chinese face, each from a list of well-known files
/// and then from a scan of font folders, every one checked to cover what it is for. A font that cannot be read
/// is reported and passed over, so a broken file never stops the game.
/// </summary>
public sealed class FontLocator
{
    private const string BasicLatin = "AZaz09?";

    private readonly IReadOnlyList<FontCandidate> _latin;
    private readonly IReadOnlyList<FontCandidate> _chinese;
    private readonly IReadOnlyList<string> _scanFolders;
    private readonly Action<string> _warn;

    // Fonts read during one search, so a file both searches try is read and reported once.
    private readonly Dictionary<FontCandidate, FontFile?> _tried = new();

    /// <param name="warn">Where problems are reported; the engine log's warnings when null. The returned set reports there too.</param>
    public FontLocator(
        IReadOnlyList<FontCandidate> latin,
        IReadOnlyList<FontCandidate> chinese,
        IReadOnlyList<string> scanFolders,
        Action<string>? warn = null)
    {
        _latin = latin;
        _chinese = chinese;
        _scanFolders = scanFolders;
        _warn = warn ?? Log.Warning;
    }

    public static IReadOnlyList<FontCandidate> KnownLatinFonts { get; } =
    [
        new("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
        new("/usr/share/fonts/TTF/DejaVuSans.ttf"),
        new("/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf"),
        new("/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf"),
        new("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf"),
        new("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf"),
        new("/usr/share/fonts/truetype/freefont/FreeSans.ttf"),
        new("/System/Library/Fonts/Supplemental/Arial.ttf"),
        new("/Library/Fonts/Arial.ttf"),
        new(@"C:\Windows\Fonts\segoeui.ttf"),
        new(@"C:\Windows\Fonts\arial.ttf"),
    ];

    public static IReadOnlyList<FontCandidate> KnownChineseFonts { get; } =
    [
        new("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"),
        new("/usr/share/fonts/google-droid-sans-fonts/DroidSansFallbackFull.ttf"),
        new("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"),
        new("/usr/share/fonts/wqy-microhei/wqy-microhei.ttc"),
        // The collection's faces run Japanese, Korean, simplified Chinese, traditional Chinese, Hong Kong.
        new("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2),
        new("/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc", 2),
        new(@"C:\Windows\Fonts\msyh.ttc"),
    ];

    public static IReadOnlyList<string> SystemFontFolders { get; } = BuildSystemFolders();

    /// <summary>The locator for this machine's usual font files and folders.</summary>
    public static FontLocator ForThisSystem(Action<string>? warn = null) =>
        new(KnownLatinFonts, KnownChineseFonts, SystemFontFolders, warn);

    /// <summary>
    /// The fonts to use. <paramref name="overridePath"/>, when given and readable, is the first face whatever
    /// it covers; a Chinese face follows unless it covers Chinese itself. Without any usable font the set
    /// measures with the built-in metric.
    /// </summary>
    public FontSet Locate(string? overridePath = null)
    {
        _tried.Clear();
        var faces = new List<FontFile>(2);
        var primary = overridePath is null ? null : LoadOverride(overridePath);
        primary ??= Find(_latin, [".ttf"], CoversLatin);
        if (primary is not null)
            faces.Add(primary);
        if (primary is null || !CoversChinese(primary))
        {
            if (Find(_chinese, [".ttf", ".otf", ".ttc"], CoversChinese) is { } chinese)
                faces.Add(chinese);
        }
        _tried.Clear();
        if (faces.Count == 0)
            _warn($"no usable font found (looked in {string.Join(", ", _scanFolders)}); text is measured with fixed built-in advances");
        return new FontSet(faces, _warn);
    }

    private static bool CoversLatin(FontFile font) => BasicLatin.All(c => font.HasGlyph(c));

    private static bool CoversChinese(FontFile font) => FontSet.CommonChinese.All(c => font.HasGlyph(c));

    private FontFile? LoadOverride(string path)
    {
        if (!File.Exists(path))
        {
            _warn($"font file '{path}' not found; looking for a system font instead");
            return null;
        }
        return TryLoad(new FontCandidate(path));
    }

    private FontFile? Find(IReadOnlyList<FontCandidate> known, string[] extensions, Func<FontFile, bool> fits)
    {
        foreach (var candidate in known.Concat(Scan(extensions)))
        {
            if (File.Exists(candidate.Path) && TryLoad(candidate) is { } font && fits(font))
                return font;
        }
        return null;
    }

    private FontFile? TryLoad(FontCandidate candidate)
    {
        if (!_tried.TryGetValue(candidate, out var font))
        {
            font = Load(candidate);
            _tried.Add(candidate, font);
        }
        return font;
    }

    private FontFile? Load(FontCandidate candidate)
    {
        try
        {
            return FontFile.Load(candidate.Path, candidate.FaceIndex);
        }
        catch (Exception e) when (e is FontFormatException or IOException or UnauthorizedAccessException)
        {
            _warn($"font '{candidate.Path}' skipped: {e.Message}");
            return null;
        }
    }

    // Regular sans faces first: they read best on buttons. Then the other files, in a stable order.
    private IEnumerable<FontCandidate> Scan(string[] extensions)
    {
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true };
        return _scanFolders
            .Where(Directory.Exists)
            .SelectMany(folder => Directory.EnumerateFiles(folder, "*", options))
            .Where(path => extensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase))
            .OrderBy(path => SansRank(Path.GetFileName(path)))
            .ThenBy(path => path, StringComparer.Ordinal)
            .Select(path => new FontCandidate(path));
    }

    private static int SansRank(string fileName)
    {
        var sans = fileName.Contains("Sans", StringComparison.OrdinalIgnoreCase);
        string[] styles = ["Bold", "Italic", "Oblique", "Light", "Mono", "Condensed"];
        var styled = styles.Any(style => fileName.Contains(style, StringComparison.OrdinalIgnoreCase));
        return (sans ? 0 : 2) + (styled ? 1 : 0);
    }

    private static string[] BuildSystemFolders()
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
