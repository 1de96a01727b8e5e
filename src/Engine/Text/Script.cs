namespace Engine.Text;

/// <summary>What text layout needs to know about a character: is it Chinese-style, may a line start or end at it.</summary>
internal static class Script
{
    // Closing marks stay with the character before them; the ASCII ones matter where Latin meets Chinese.
    private const string Closing = "，。！？、；：」』）,.!?;:)";
    private const string Opening = "「『（(";

    /// <summary>CJK ideographs, kana, CJK symbols and punctuation, and full-width forms: a line may break on either side.</summary>
    public static bool IsCjk(int c) =>
        c is >= 0x3000 and <= 0x30FF // CJK symbols and punctuation, hiragana, katakana
            or >= 0x3400 and <= 0x4DBF // extension A
            or >= 0x4E00 and <= 0x9FFF // unified ideographs
            or >= 0xF900 and <= 0xFAFF // compatibility ideographs
            or >= 0xFF00 and <= 0xFFEF // full-width forms
            or >= 0x20000 and <= 0x3FFFF; // extensions B and later

    public static bool IsClosing(int c) => c <= char.MaxValue && Closing.Contains((char)c);

    public static bool IsOpening(int c) => c <= char.MaxValue && Opening.Contains((char)c);
}
