namespace Engine.RaylibBackend;

using System.Diagnostics;
using Engine.Text;
using Raylib_cs;

/// <summary>Where one glyph is in the atlas at one size, and where its bitmap sits against the pen and the baseline.</summary>
internal readonly record struct AtlasGlyph(Texture2D Texture, Rectangle Source, float OffsetX, float OffsetY);

/// <summary>
/// The UI's glyphs rasterised from the same font files the engine measures with, at each of
/// <see cref="AtlasSizes.All"/>, the faces merged glyph by glyph: each glyph comes from the face the engine's
/// layout chose for it. The start set is built once; glyphs met later go to a second page per size, rebuilt
/// when it grows, so the first set is never rasterised again.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    // Clear pixels around each glyph, so bilinear sampling never picks up a neighbour.
    private const int Padding = 2;

    private readonly Action<string> _log;
    private readonly List<AtlasFace> _faces = new();
    private readonly Dictionary<FontFile, int> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<(int Slot, int Codepoint)> _known = new();
    private readonly List<(int Slot, int Codepoint)> _later = new();
    private readonly List<(int Slot, int Codepoint)> _pending = new();
    private readonly Dictionary<(int Slot, int Codepoint), AtlasGlyph>[] _bySize;
    private readonly Texture2D?[,] _pages;

    public GlyphAtlas(Action<string> log)
    {
        _log = log;
        _bySize = new Dictionary<(int, int), AtlasGlyph>[AtlasSizes.All.Count];
        for (int i = 0; i < _bySize.Length; i++)
        {
            _bySize[i] = new();
        }

        _pages = new Texture2D?[AtlasSizes.All.Count, 2];
    }

    /// <summary>Builds the start pages from glyphs of the faces of <paramref name="fonts"/>, and says how long it took.</summary>
    public void BuildStart(FontSet fonts, IEnumerable<FaceGlyph> glyphs)
    {
        var clock = Stopwatch.StartNew();
        var start = new List<(int, int)>();
        foreach (var glyph in glyphs)
        {
            if (glyph.Face >= 0 && SlotOf(fonts.Faces[glyph.Face]) is { } slot && _known.Add((slot, glyph.Codepoint)))
            {
                start.Add((slot, glyph.Codepoint));
            }
        }

        int built = BuildPages(page: 0, start);
        _log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"glyph atlas: {built} glyphs from {_faces.Count(f => f.Data is not null)} font face(s) at {string.Join(", ", AtlasSizes.All)} px, built in {clock.Elapsed.TotalMilliseconds:0} ms"));
    }

    /// <summary>Notes a glyph about to be drawn; one not in the atlas yet is added by <see cref="ApplyRequired"/>.</summary>
    public void Require(FontFile face, int codepoint)
    {
        if (SlotOf(face) is { } slot && _known.Add((slot, codepoint)))
        {
            _pending.Add((slot, codepoint));
        }
    }

    /// <summary>Rasterises the glyphs required since the last call. Call outside drawing: it uploads textures.</summary>
    public void ApplyRequired()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        _later.AddRange(_pending);
        _pending.Clear();
        BuildPages(page: 1, _later);
    }

    public bool TryGet(FontFile face, int codepoint, int sizeIndex, out AtlasGlyph glyph)
    {
        glyph = default;
        return _slots.TryGetValue(face, out int slot) && _bySize[sizeIndex].TryGetValue((slot, codepoint), out glyph);
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            if (page is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }
    }

    // A face is read once; one that cannot be read is reported once and its glyphs are not drawn.
    private int? SlotOf(FontFile face)
    {
        if (!_slots.TryGetValue(face, out int slot))
        {
            slot = _faces.Count;
            _faces.Add(new AtlasFace(face, ReadFace(face)));
            _slots.Add(face, slot);
        }

        return _faces[slot].Data is null ? null : slot;
    }

    private byte[]? ReadFace(FontFile face)
    {
        try
        {
            var data = File.ReadAllBytes(face.Path);
            // The rasteriser reads the face at the start of the file, so one face of a collection is copied out.
            return FontFile.FaceCount(data, face.Path) > 1 || face.FaceIndex > 0 ? FontFile.ExtractFace(data, face.FaceIndex, face.Path) : data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FontFormatException)
        {
            _log($"font '{face.Path}' could not be read for drawing ({e.Message}); its glyphs are not drawn");
            return null;
        }
    }

    private int BuildPages(int page, List<(int Slot, int Codepoint)> glyphs)
    {
        int built = 0;
        for (int size = 0; size < AtlasSizes.All.Count; size++)
        {
            built = BuildPage(size, page, glyphs);
        }

        return built;
    }

    private int BuildPage(int sizeIndex, int page, List<(int Slot, int Codepoint)> glyphs)
    {
        var bitmaps = Rasterise(AtlasSizes.All[sizeIndex], glyphs);
        var boxes = bitmaps.Select(b => (b.Width + 2 * Padding, b.Height + 2 * Padding)).ToArray();
        var positions = new (int X, int Y)[boxes.Length];
        int width = ShelfPacker.WidthFor(boxes);
        int height = Math.Max(1, ShelfPacker.Pack(boxes, width, positions));
        var pixels = new byte[width * height * 2];
        for (int i = 0; i < pixels.Length; i += 2)
        {
            pixels[i] = 255;
        }

        for (int i = 0; i < bitmaps.Count; i++)
        {
            Blit(bitmaps[i], positions[i].X + Padding, positions[i].Y + Padding, pixels, width);
        }

        var texture = Upload(pixels, width, height);
        if (_pages[sizeIndex, page] is { } old)
        {
            Raylib.UnloadTexture(old);
        }

        _pages[sizeIndex, page] = texture;
        var index = _bySize[sizeIndex];
        for (int i = 0; i < bitmaps.Count; i++)
        {
            var b = bitmaps[i];
            var source = new Rectangle(positions[i].X, positions[i].Y, boxes[i].Item1, boxes[i].Item2);
            index[(b.Slot, b.Codepoint)] = new AtlasGlyph(texture, source, b.OffsetX - Padding, b.OffsetY - Padding);
        }

        return bitmaps.Count;
    }

    // Each face's glyphs at one pixel size; offsets come back against the pen and the baseline.
    private List<Bitmap> Rasterise(int pixelSize, List<(int Slot, int Codepoint)> glyphs)
    {
        var bitmaps = new List<Bitmap>(glyphs.Count);
        foreach (var group in glyphs.GroupBy(g => g.Slot))
        {
            var face = _faces[group.Key];
            int[] codepoints = group.Select(g => g.Codepoint).Where(face.File.HasGlyph).ToArray();
            if (codepoints.Length > 0)
            {
                RasteriseFace(group.Key, face, pixelSize, codepoints, bitmaps);
            }
        }

        return bitmaps;
    }

    private void RasteriseFace(int slot, AtlasFace face, int pixelSize, int[] codepoints, List<Bitmap> into)
    {
        GlyphInfo* infos;
        fixed (byte* data = face.Data)
        fixed (int* wanted = codepoints)
        {
            infos = Raylib.LoadFontData(data, face.Data!.Length, pixelSize, wanted, codepoints.Length, FontType.Default);
        }

        if (infos is null)
        {
            _log($"font '{face.File.Path}' could not be rasterised at {pixelSize} px; its glyphs are not drawn at that size");
            return;
        }

        try
        {
            // Raylib moves each bitmap down by the ascender it rounded; the baseline is put back to measure from it.
            int roundedAscender = (int)(face.File.Ascender * ((float)pixelSize / (face.File.Ascender - face.File.Descender)));
            for (int i = 0; i < codepoints.Length; i++)
            {
                var info = infos[i];
                var image = info.Image;
                if (image.Data is not null && image.Width > 0 && image.Height > 0)
                {
                    var coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray();
                    into.Add(new Bitmap(slot, info.Value, image.Width, image.Height, coverage, info.OffsetX, info.OffsetY - roundedAscender));
                }
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
    }

    private static void Blit(Bitmap bitmap, int left, int top, byte[] pixels, int width)
    {
        for (int y = 0; y < bitmap.Height; y++)
        {
            int row = ((top + y) * width + left) * 2 + 1;
            for (int x = 0; x < bitmap.Width; x++)
            {
                pixels[row + x * 2] = bitmap.Coverage[y * bitmap.Width + x];
            }
        }
    }

    private static Texture2D Upload(byte[] pixels, int width, int height)
    {
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    private sealed record AtlasFace(FontFile File, byte[]? Data);

    private sealed record Bitmap(int Slot, int Codepoint, int Width, int Height, byte[] Coverage, int OffsetX, int OffsetY);
}
