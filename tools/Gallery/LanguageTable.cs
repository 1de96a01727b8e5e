using System.Text.Json;
using Engine;

namespace Marvek.Tools.Gallery;

/// <summary>One row of the design table's "Multilingual" sheet: the same text in the three shipped languages.</summary>
internal sealed record LanguageRow(int Id, string Simplified, string Traditional, string English);

/// <summary>
/// Reads the "Multilingual" sheet of the language table (assets/config/localdata.json). A missing or broken
/// file is logged and gives no rows, so the gallery still opens and says what is missing.
/// </summary>
internal static class LanguageTable
{
    public const string ResourcePath = "config/localdata";
    private const string Sheet = "lo.Multilingual";

    public static IReadOnlyList<LanguageRow> Load(string? file)
    {
        if (file is null)
        {
            Log.Error($"The language table {ResourcePath}.json was not found; the gallery shows no table texts.");
            return [];
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            return Read(document.RootElement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or FormatException)
        {
            Log.Error($"The language table {file} cannot be read ({e.Message}); the gallery shows no table texts.");
            return [];
        }
    }

    // { "lo.Multilingual": { "properties": ["Id", "SimplifiedChinese", ...], "values": [[11, "...", ...], ...] } }
    private static List<LanguageRow> Read(JsonElement root)
    {
        var sheet = root.GetProperty(Sheet);
        var columns = sheet.GetProperty("properties").EnumerateArray().Select(p => p.GetString()).ToList();
        int id = Column(columns, "Id");
        int simplified = Column(columns, "SimplifiedChinese");
        int traditional = Column(columns, "TraditionalChinese");
        int english = Column(columns, "English");
        var rows = new List<LanguageRow>();
        foreach (var values in sheet.GetProperty("values").EnumerateArray())
        {
            rows.Add(new LanguageRow(values[id].GetInt32(), values[simplified].GetString() ?? "", values[traditional].GetString() ?? "", values[english].GetString() ?? ""));
        }

        return rows;
    }

    private static int Column(List<string?> columns, string name)
    {
        int index = columns.IndexOf(name);
        return index >= 0 ? index : throw new FormatException($"the sheet {Sheet} has no column \"{name}\"");
    }
}
