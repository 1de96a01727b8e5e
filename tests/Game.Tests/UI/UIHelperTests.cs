/*
 * Pins down the exact strings the UI text helpers return: numbers scaled and cut to one decimal,
 * texts shortened with an end mark, and texts wrapped in a colour tag.
 */
using System.Globalization;
using Engine;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

public sealed class UIHelperTests
{
    [Theory]
    [InlineData(0, 1000, "0")]
    [InlineData(2500, 1000, "2.5")]
    [InlineData(3000, 1000, "3")]
    [InlineData(1300, 1000, "1.2")] // single precision: 1.29999995...
    [InlineData(1500, 1000, "1.5")]
    [InlineData(1999, 1000, "1.9")] // cut, not rounded
    [InlineData(-2500, 1000, "-2.5")]
    [InlineData(7, 0, "0")]
    public void NumberFormat_ShowsOneDecimalCutOff_InAnyCulture(int num, int formatNum, string expected)
    {
        // German writes the decimal separator as a comma, so formatting by the current culture
        // would give "2,5" here. The old culture is put back in the finally block, because it
        // would otherwise stay on the thread after a failed assertion.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, UIHelper.NumberFormat(num, formatNum));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("abcdef", 4, "...", "abcd...")]
    [InlineData("abcdef", 6, "...", "abcdef")]
    [InlineData("abcdef", 9, "...", "abcdef")]
    [InlineData("abcdef", 2, "", "ab")]
    [InlineData("abcdef", 2, null, "ab")]
    [InlineData("", 4, "...", "...")]
    [InlineData(null, 4, null, "")]
    public void StringTruncat_CutsALongTextAndMarksTheCut(string? text, int maxLength, string? endWith, string expected) =>
        Assert.Equal(expected, UITextHelp.StringTruncat(text, maxLength, endWith));

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void StringTruncat_RefusesALengthBelowOne(int maxLength)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => UITextHelp.StringTruncat("abc", maxLength, "..."));
        Assert.StartsWith("返回的字符串长度必须大于[0] ", e.Message);
    }

    /// <summary>
    /// Channels scale to 0-255 and become two hex digits: 0.5 gives 127.5, rounded up to 128 or 80,
    /// and the alpha of 0.2 gives 51 or 33.
    /// </summary>
    [Fact]
    public void StringAddColor_WrapsTheTextInAColourTagOfEightHexDigits() =>
        Assert.Equal("<color=#FF800033>gold</color>", UIHelper.StringAddColor("gold", new Color(1f, 0.5f, 0f, 0.2f)));
}
