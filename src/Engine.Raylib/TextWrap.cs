namespace Engine.RaylibBackend;

/// <summary>
/// Breaks a text into lines no wider than a width: at spaces where it can, and inside a word that is
/// wider than the width on its own (a long folder path), so nothing runs off the side.
/// </summary>
internal static class TextWrap
{
    /// <summary>The lines of <paramref name="text"/>; its own line breaks are kept.</summary>
    public static List<string> Lines(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.TrimEnd('\r').Split(' '))
            {
                var joined = line.Length == 0 ? word : $"{line} {word}";
                if (line.Length > 0 && measure(joined) > maxWidth)
                {
                    lines.Add(line);
                    joined = word;
                }
                line = BreakOverlong(joined, maxWidth, measure, lines);
            }
            lines.Add(line);
        }
        return lines;
    }

    // Moves the widest leading pieces that fit into the lines until the rest fits; a piece holds at least one character.
    private static string BreakOverlong(string line, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        while (measure(line) > maxWidth && NextBoundary(line, 0) < line.Length)
        {
            var fits = NextBoundary(line, 0);
            for (var next = NextBoundary(line, fits); next <= line.Length && measure(line[..next]) <= maxWidth; next = NextBoundary(line, next))
                fits = next;
            lines.Add(line[..fits]);
            line = line[fits..];
        }
        return line;
    }

    // A surrogate pair is one character and is never cut in two.
    private static int NextBoundary(string line, int index) =>
        index < line.Length && char.IsHighSurrogate(line[index]) && index + 1 < line.Length ? index + 2 : index + 1;
}
