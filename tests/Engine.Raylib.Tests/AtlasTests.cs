/*
 * Covers how the glyph atlas is filled: which characters go in at the start, which face supplies
 * each one, which size is drawn from, and how the boxes are packed. Collect reads a JSON table and
 * reports problems through a callback, which the tests gather in a list to prove either silence or
 * a single message. Resolve then turns text into pairs of face index and code point. Table files
 * are written to a temporary folder that is deleted after each test.
 */
using System.Text.Json;
using Engine.RaylibBackend;
using Engine.Text;

namespace Marvek.Engine.Raylib.Tests;

public sealed class AtlasTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("glyph-atlas-").FullName;
    private readonly List<string> _log = new();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_start_set_is_printable_ascii_and_every_character_of_every_text_in_the_table()
    {
        // The table mixes in a line break, numbers, a null and a text outside the language rows,
        // to show which of them contribute characters.
        var table = Write("table.json", """{ "lo.Multilingual": { "values": [[1, "驾校\n考试", "Café"], [2, "😀", null]] }, "note": "Ω" }""");

        var characters = AtlasCharacters.Collect(table, _log.Add);

        // Printable ASCII is the 95 codes from 0x20 to 0x7E. The Ω comes from the note, the line
        // break is dropped, and the emoji counts as one code point, not two UTF-16 halves. The
        // result must be in ascending order.
        var expected = Enumerable.Range(0x20, 0x7F - 0x20).Concat("驾校考试éΩ".Select(c => (int)c)).Append(0x1F600).Order();
        Assert.Equal(expected, characters.EnumerateRunes().Select(r => r.Value));
        Assert.Empty(_log);
    }

    [Fact]
    public void Every_character_of_the_games_language_table_is_in_the_start_set()
    {
        var table = Path.Combine(TestFaces.Repository(), "assets", "config", "localdata.json");
        using var document = JsonDocument.Parse(File.ReadAllBytes(table));
        var texts = document.RootElement.GetProperty("lo.Multilingual").GetProperty("values").EnumerateArray()
            .SelectMany(row => row.EnumerateArray()).Where(cell => cell.ValueKind == JsonValueKind.String).Select(cell => cell.GetString()!);

        var characters = AtlasCharacters.Collect(table, _log.Add).EnumerateRunes().ToHashSet();

        Assert.All(string.Concat(texts).EnumerateRunes().Where(r => !System.Text.Rune.IsControl(r)), r => Assert.Contains(r, characters));
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"broken\": ")]
    public void Without_a_readable_table_the_start_set_is_ascii_and_a_broken_one_is_reported(string? content)
    {
        // A null content stands for a file that does not exist; both cases must log one line
        // naming the path.
        var table = content is null ? Path.Combine(_root, "missing.json") : Write("broken.json", content);

        var characters = AtlasCharacters.Collect(table, _log.Add);

        Assert.Equal(Enumerable.Range(0x20, 0x7F - 0x20), characters.Select(c => (int)c));
        Assert.Contains(table, Assert.Single(_log));
    }

    [Fact]
    public void Each_character_comes_from_the_face_the_layout_picks_and_blanks_need_no_glyph()
    {
        var layout = new TextLayout(new FontSet([TestFaces.Latin, TestFaces.Chinese], _log.Add));

        // Face numbers follow the order of the list above, Latin 0 and Chinese 1. The plain space
        // and the wide space U+3000 yield no glyph.
        var glyphs = AtlasCharacters.Resolve("Ab 驾校\u30009", layout);

        Assert.Equal(Sorted([new(0, 'A'), new(0, 'b'), new(1, '驾'), new(1, '校'), new(0, '9')]), Sorted(glyphs));
        Assert.Empty(_log);
    }

    [Fact]
    public void Without_a_Chinese_face_Latin_still_resolves_and_one_line_says_why()
    {
        var layout = new TextLayout(new FontSet([TestFaces.Latin], _log.Add));

        var glyphs = AtlasCharacters.Resolve("驾校考试 Go", layout);

        // The four Chinese characters all fall back to the same question mark, so they add one
        // glyph between them.
        Assert.Equal(Sorted([new(0, '?'), new(0, 'G'), new(0, 'o')]), Sorted(glyphs));
        Assert.Contains("Chinese", Assert.Single(_log));
    }

    [Theory]
    [InlineData(8f, 16)]
    [InlineData(16f, 16)]
    [InlineData(16.5f, 20)]
    [InlineData(21f, 24)]
    [InlineData(33f, 40)]
    [InlineData(64f, 64)]
    [InlineData(99f, 64)]
    public void A_glyph_is_drawn_from_the_nearest_atlas_size_at_or_above_its_own(float pixelSize, int atlasSize)
    {
        // Sizes round up, 16.5 to 20 for example, but anything beyond the largest size stays at
        // 64.
        Assert.Equal(atlasSize, AtlasSizes.All[AtlasSizes.IndexFor(pixelSize)]);
    }

    [Fact]
    public void Packed_boxes_never_overlap_and_stay_inside_the_strip()
    {
        // The fixed seed repeats the same 300 boxes on each run, with sides from 1 to 69.
        var random = new Random(5);
        var boxes = Enumerable.Range(0, 300).Select(_ => (random.Next(1, 70), random.Next(1, 70))).ToArray();
        var positions = new (int X, int Y)[boxes.Length];

        int width = ShelfPacker.WidthFor(boxes);
        // Pack fills positions by box index, which is why the two arrays can be zipped afterwards.
        int height = ShelfPacker.Pack(boxes, width, positions);

        var placed = boxes.Zip(positions, (b, p) => (p.X, p.Y, W: b.Item1, H: b.Item2)).ToArray();
        Assert.All(placed, b => Assert.True(b.X >= 0 && b.Y >= 0 && b.X + b.W <= width && b.Y + b.H <= height, $"{b} leaves {width} x {height}"));
        for (int i = 0; i < placed.Length; i++)
        {
            for (int j = i + 1; j < placed.Length; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                // Boxes overlap only if they do so on both axes. The strict comparisons let
                // neighbours share an edge: a box at 0 of width 10 and one at 10 pass.
                Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{a} overlaps {b}");
            }
        }
        Assert.True(height <= width, $"{width} x {height} is taller than wide");
    }

    /// <summary>
    /// Orders by face, then code point, so the comparisons do not depend on the order Resolve
    /// returns.
    /// </summary>
    private static FaceGlyph[] Sorted(IEnumerable<FaceGlyph> glyphs) => glyphs.OrderBy(g => (g.Face, g.Codepoint)).ToArray();

    private string Write(string name, string content)
    {
        var path = Path.Combine(_root, name);
        File.WriteAllText(path, content);
        return path;
    }
}
