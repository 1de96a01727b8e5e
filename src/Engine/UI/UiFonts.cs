using System.Runtime.CompilerServices;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// The fonts every <see cref="Text"/> of one engine is measured and laid out with. By default the faces found
/// on this machine, which the window's glyph atlas is built from too, so the screen shows what was measured.
/// </summary>
public sealed class UiFonts
{
    private static readonly ConditionalWeakTable<GameEngine, UiFonts> All = new();

    // Searched once per process; the faces hold no per-text state, so every engine may share them.
    private static readonly Lazy<IReadOnlyList<FontFile>> Located = new(() => FontLocator.ForThisSystem().Locate().Faces);

    private FontSet fonts;

    private UiFonts()
    {
        fonts = new FontSet(SystemFaces);
        Layout = new TextLayout(fonts);
    }

    /// <summary>This machine's UI faces: a Latin one, then a Chinese one, as <see cref="FontLocator"/> finds them.</summary>
    public static IReadOnlyList<FontFile> SystemFaces => Located.Value;

    public static UiFonts For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return All.GetValue(engine, static _ => new UiFonts());
    }

    /// <summary>Setting another set lays every text out again with it.</summary>
    public FontSet Fonts
    {
        get => fonts;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            fonts = value;
            Layout = new TextLayout(value);
            Version++;
        }
    }

    internal TextLayout Layout { get; private set; }

    /// <summary>Grows whenever <see cref="Fonts"/> changes, so texts know their cached layouts are stale.</summary>
    internal int Version { get; private set; }
}
