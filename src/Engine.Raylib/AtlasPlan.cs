namespace Engine.RaylibBackend;

using System.Text;
using System.Text.Json;
using Engine.Text;

/// <summary>A glyph of the atlas: which face of the font set draws it, and the codepoint it draws.</summary>
internal readonly record struct FaceGlyph(int Face, int Codepoint);

/// <summary>The characters the glyph atlas holds from the start, and the face each is drawn from.</summary>
internal static class AtlasCharacters
{
    /// <summary>
    /// Printable ASCII (the digits among it) and every character of every text in <paramref name="jsonFile"/>,
    /// the language table. A file that cannot be read is logged and leaves ASCII alone.
    /// </summary>
    public static string Collect(string? jsonFile, Action<string> log)
    {
        var found = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++)
        {
            found.Add(c);
        }

        if (jsonFile is not null)
        {
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(jsonFile));
                AddTexts(document.RootElement, found);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                log($"the texts of '{jsonFile}' could not be read for the glyph atlas ({e.Message}); their characters are added when first drawn");
            }
        }

        var text = new StringBuilder();
        foreach (int c in found)
        {
            text.Append(char.ConvertFromUtf32(c));
        }

        return text.ToString();
    }

    /// <summary>
    /// The face each character is drawn from, as the layout resolves it; a character no face has becomes the
    /// stand-in the layout draws for it. Blank characters need no glyph and are left out.
    /// </summary>
    public static HashSet<FaceGlyph> Resolve(string characters, TextLayout layout)
    {
        var settings = new TextSettings
        {
            HorizontalOverflow = HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
            RichText = false,
        };
        var glyphs = new HashSet<FaceGlyph>();
        foreach (var glyph in layout.Layout(characters, settings, 0f, 0f).Glyphs)
        {
            if (HasInk(glyph))
            {
                glyphs.Add(new FaceGlyph(glyph.FaceIndex, glyph.Codepoint));
            }
        }

        return glyphs;
    }

    public static bool HasInk(in PositionedGlyph glyph) => !Rune.IsWhiteSpace(new Rune(glyph.Codepoint));

    private static void AddTexts(JsonElement element, SortedSet<int> into)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                foreach (var rune in element.GetString()!.EnumerateRunes())
                {
                    if (!Rune.IsControl(rune))
                    {
                        into.Add(rune.Value);
                    }
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    AddTexts(item, into);
                }

                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    AddTexts(property.Value, into);
                }

                break;
        }
    }
}

/// <summary>
/// The pixel sizes the atlas is rasterised at. A glyph is drawn from the smallest size at or above its own, so
/// it is only ever scaled down, by at most a quarter, and stays crisp; sizes past the largest scale it up.
/// </summary>
internal static class AtlasSizes
{
    public static IReadOnlyList<int> All { get; } = [16, 20, 24, 32, 40, 48, 64];

    public static int IndexFor(float pixelSize)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (All[i] >= pixelSize)
            {
                return i;
            }
        }

        return All.Count - 1;
    }
}

/// <summary>Places glyph boxes in rows across a strip, tallest first, so rows waste little height.</summary>
internal static class ShelfPacker
{
    /// <summary>A power-of-two width whose square holds the boxes' total area with room to spare, and the widest box.</summary>
    public static int WidthFor(ReadOnlySpan<(int Width, int Height)> boxes)
    {
        long area = 0;
        int widest = 1;
        foreach (var (w, h) in boxes)
        {
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }

        int side = (int)Math.Ceiling(Math.Sqrt(area * 1.15));
        return (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(Math.Max(side, widest), 1));
    }

    /// <summary>Writes each box's top left corner; returns the height the rows take.</summary>
    public static int Pack(ReadOnlySpan<(int Width, int Height)> boxes, int width, Span<(int X, int Y)> positions)
    {
        var order = new int[boxes.Length];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        var heights = new int[boxes.Length];
        for (int i = 0; i < heights.Length; i++)
        {
            heights[i] = -boxes[i].Height;
        }

        Array.Sort(heights, order);
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in order)
        {
            var (w, h) = boxes[i];
            if (x > 0 && x + w > width)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }

            positions[i] = (x, y);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }

        return y + rowHeight;
    }
}
