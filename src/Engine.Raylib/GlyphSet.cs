namespace Engine.RaylibBackend;

using System.Text;

/// <summary>
/// The characters the UI font atlas must hold. It starts with ASCII, Latin-1 and common typographic
/// marks and grows when a drawn text needs more, so the atlas can be rebuilt with them.
/// </summary>
internal sealed class GlyphSet
{
    private static readonly int[] Typographic = ['–', '—', '‘', '’', '“', '”', '•', '…', '€', '™'];

    private readonly SortedSet<int> _codepoints = new();

    public GlyphSet()
    {
        AddRange(0x20, 0x7E);
        AddRange(0xA0, 0xFF);
        _codepoints.UnionWith(Typographic);
    }

    public int Count => _codepoints.Count;

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Adds the printable characters of <paramref name="text"/>; true when any was new.</summary>
    public bool AddFrom(string text)
    {
        var grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsControl(rune))
                grew |= _codepoints.Add(rune.Value);
        }
        return grew;
    }

    public int[] ToArray() => [.. _codepoints];

    private void AddRange(int first, int last)
    {
        for (var c = first; c <= last; c++)
            _codepoints.Add(c);
    }
}
