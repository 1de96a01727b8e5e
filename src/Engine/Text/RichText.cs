using System.Globalization;
using System.Text;

namespace Engine.Text;

/// <summary>
/// Turns a text into coloured characters, reading colour tags when asked. A tag counts only as a well-formed
/// pair, &lt;color=#RRGGBB&gt; or &lt;color=#RRGGBBAA&gt; (the value may stand in double quotes) with its
/// &lt;/color&gt;; pairs nest. Anything else in
/// angle brackets, an unclosed opening tag and a stray closing tag are shown as written.
/// </summary>
internal sealed class RichText
{
    private const string OpenPrefix = "<color=";
    private const string CloseTag = "</color>";

    private readonly List<Tag> _tags = new();
    private readonly List<int> _unclosed = new();
    private readonly List<Color> _colors = new();

    private readonly record struct Tag(int Start, int Length, bool Opens, Color Color, bool Paired);

    /// <summary>Fills <paramref name="units"/> with the characters to show; carriage returns are dropped.</summary>
    public void Decode(string text, bool rich, Color baseColor, List<TextUnit> units)
    {
        units.Clear();
        _tags.Clear();
        if (rich)
            FindTagPairs(text);
        _colors.Clear();
        _colors.Add(baseColor);
        var next = 0;
        for (var i = 0; i < text.Length;)
        {
            if (next < _tags.Count && _tags[next].Start == i)
            {
                var tag = _tags[next++];
                if (tag.Opens)
                    _colors.Add(tag.Color);
                else
                    _colors.RemoveAt(_colors.Count - 1);
                i += tag.Length;
                continue;
            }
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            if (rune.Value != '\r')
                units.Add(new TextUnit(rune.Value, _colors[^1]));
            i += used;
        }
    }

    // Keeps, in text order, only the tags that pair up; the rest stay literal text.
    private void FindTagPairs(string text)
    {
        _unclosed.Clear();
        for (var i = text.IndexOf('<'); i >= 0; i = text.IndexOf('<', i))
        {
            if (TryReadOpen(text, i, out var length, out var color))
            {
                _unclosed.Add(_tags.Count);
                _tags.Add(new Tag(i, length, true, color, Paired: false));
                i += length;
            }
            else if (_unclosed.Count > 0 && string.CompareOrdinal(text, i, CloseTag, 0, CloseTag.Length) == 0)
            {
                var open = _unclosed[^1];
                _unclosed.RemoveAt(_unclosed.Count - 1);
                _tags[open] = _tags[open] with { Paired = true };
                _tags.Add(new Tag(i, CloseTag.Length, false, default, Paired: true));
                i += CloseTag.Length;
            }
            else
            {
                i++;
            }
        }
        _tags.RemoveAll(static tag => !tag.Paired);
    }

    private static bool TryReadOpen(string text, int at, out int length, out Color color)
    {
        length = 0;
        color = default;
        if (string.CompareOrdinal(text, at, OpenPrefix, 0, OpenPrefix.Length) != 0)
            return false;
        var hashAt = at + OpenPrefix.Length;
        var quoted = hashAt < text.Length && text[hashAt] == '"';
        if (quoted)
            hashAt++;
        if (hashAt >= text.Length || text[hashAt] != '#')
            return false;
        var digitsAt = hashAt + 1;
        var tail = quoted ? 1 : 0;
        var digits = ClosesAt(text, digitsAt + 6, quoted) ? 6 : ClosesAt(text, digitsAt + 8, quoted) ? 8 : 0;
        if (digits == 0)
            return false;
        if (!uint.TryParse(text.AsSpan(digitsAt, digits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            return false;
        if (digits == 6)
            value = (value << 8) | 0xFF;
        color = Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        length = digitsAt + digits + tail + 1 - at;
        return true;
    }

    private static bool ClosesAt(string text, int index, bool quoted) =>
        quoted ? index + 1 < text.Length && text[index] == '"' && text[index + 1] == '>' : index < text.Length && text[index] == '>';
}
