/*
 * Builds the JSON by hand to control line breaks, and leaves only the escaping of strings to the
 * serializer. Write keeps the given order of tables and rows, so the same input gives the same
 * text, which the exact comparison in Program relies on.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Marvek.Tools.TableGen;

/// <summary>Writes the tables as one JSON object, one row per line, in a fixed order.</summary>
public static class JsonOut
{
    private static readonly JsonSerializerOptions TextOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(IEnumerable<Table> tables)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        var first = true;
        foreach (var table in tables)
        {
            if (!first)
            {
                sb.Append(",\n");
            }
            first = false;
            WriteTable(sb, table);
        }
        sb.Append("\n}\n");
        return sb.ToString();
    }

    private static void WriteTable(StringBuilder sb, Table table)
    {
        sb.Append("  ").Append(Text(table.Key)).Append(": {\n");
        sb.Append("    \"name\": ").Append(Text(table.Name)).Append(",\n");
        sb.Append("    \"properties\": [").Append(string.Join(", ", table.Properties.Select(Text))).Append("],\n");
        sb.Append("    \"values\": [");
        for (var i = 0; i < table.Rows.Count; i++)
        {
            sb.Append(i == 0 ? "\n" : ",\n");
            sb.Append("      [").Append(string.Join(", ", table.Rows[i].Select(Cell))).Append(']');
        }
        sb.Append(table.Rows.Count == 0 ? "]\n" : "\n    ]\n");
        sb.Append("  }");
    }

    /// <summary>
    /// The invariant culture keeps the output independent of the machine's locale. Floats keep at
    /// least one decimal and at most three, so 2f becomes 2.0. Other types, double and null
    /// included, throw.
    /// </summary>
    private static string Cell(object cell) => cell switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString("0.0##", CultureInfo.InvariantCulture),
        string s => Text(s),
        _ => throw new InvalidOperationException("unsupported cell"),
    };

    private static string Text(string s) => JsonSerializer.Serialize(s, TextOptions);
}
