namespace Engine.Text;

/// <summary>How one codepoint is drawn: the codepoint to draw (a stand-in when no face has it), from which face, how wide in that face's units.</summary>
internal readonly record struct GlyphChoice(int Codepoint, int Face, int AdvanceUnits);

/// <summary>
/// The faces text is drawn with, in order of preference (Latin first, then Chinese): each codepoint comes
/// from the first face that has it, and all faces share the first face's baseline and line height. A set
/// with no faces measures with a built-in metric of fixed advances, so layout works without any font.
/// <para>Keeps a per-codepoint cache; use it from one thread (the UI's).</para>
/// </summary>
public sealed class FontSet
{
    /// <summary>The face index of glyphs measured by the built-in metric.</summary>
    public const int BuiltInFace = -1;

    /// <summary>Drawn for a codepoint no face has.</summary>
    public const int Replacement = '?';

    // A face that has all of these is taken to cover Chinese text.
    internal const string CommonChinese = "的一是不了人我在有中";

    // The built-in metric: 1000 units per line, 800 above the baseline, wide characters a full em.
    private const int BuiltInAscender = 800;
    private const int BuiltInDescender = -200;
    private const int BuiltInNarrow = 500;
    private const int BuiltInWide = 1000;

    private readonly FontFile[] _faces;
    private readonly Action<string> _warn;
    private readonly Dictionary<int, GlyphChoice> _choices = new();
    private readonly bool _coversChinese;
    private bool _warnedNoChinese;

    /// <param name="warn">Where the set reports missing glyphs; the engine log's warnings when null.</param>
    public FontSet(IReadOnlyList<FontFile> faces, Action<string>? warn = null)
    {
        _faces = [.. faces];
        _warn = warn ?? Log.Warning;
        _coversChinese = _faces.Length == 0 || CommonChinese.All(c => _faces.Any(face => face.HasGlyph(c)));
    }

    /// <summary>A set that measures with the built-in metric: half an em for most characters, a full em for Chinese.</summary>
    public static FontSet BuiltIn(Action<string>? warn = null) => new([], warn);

    /// <summary>The faces in order of preference; empty for the built-in metric.</summary>
    public IReadOnlyList<FontFile> Faces => _faces;

    public bool IsBuiltIn => _faces.Length == 0;

    /// <summary>The face whose baseline and line height every line uses.</summary>
    internal int PrimaryFace => IsBuiltIn ? BuiltInFace : 0;

    internal int FaceCount => _faces.Length;

    internal float Scale(int face, float pixelSize) =>
        face == BuiltInFace ? pixelSize / (BuiltInAscender - BuiltInDescender) : _faces[face].ScaleForPixelHeight(pixelSize);

    internal float AscenderPixels(int face, float pixelSize) =>
        (face == BuiltInFace ? BuiltInAscender : _faces[face].Ascender) * Scale(face, pixelSize);

    internal GlyphChoice Resolve(int codepoint)
    {
        if (!_choices.TryGetValue(codepoint, out var choice))
        {
            choice = Choose(codepoint);
            _choices.Add(codepoint, choice);
        }
        return choice;
    }

    private GlyphChoice Choose(int codepoint)
    {
        if (IsBuiltIn)
            return new GlyphChoice(codepoint, BuiltInFace, Script.IsCjk(codepoint) ? BuiltInWide : BuiltInNarrow);
        for (var face = 0; face < _faces.Length; face++)
        {
            if (_faces[face].HasGlyph(codepoint))
                return new GlyphChoice(codepoint, face, _faces[face].AdvanceWidth(codepoint));
        }
        WarnMissing(codepoint);
        return new GlyphChoice(Replacement, 0, _faces[0].AdvanceWidth(Replacement));
    }

    // Without a Chinese face every Chinese character is missing: one line says why, not one per character.
    private void WarnMissing(int codepoint)
    {
        if (_coversChinese || !Script.IsCjk(codepoint))
        {
            _warn($"no font has U+{codepoint:X4}; it is drawn as '?'");
            return;
        }
        if (_warnedNoChinese)
            return;
        _warnedNoChinese = true;
        _warn($"no Chinese font was found (fonts: {string.Join(", ", _faces.Select(f => f.Path))}); " +
            "Chinese text is drawn as '?'. Install fonts-droid-fallback");
    }
}
