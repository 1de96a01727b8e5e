/*
 * Tests the Util helpers for short number texts, minute and second texts, path slashes and the
 * search for types that implement an interface. The theories feed fixed inputs and compare the
 * exact text. Where a helper is expected to report bad input, the test opens a LogCapture first,
 * calls the helper and then reads the captured errors. LogCapture listens to the static Log event,
 * so it has to be disposed to stop collecting.
 */
using System.Globalization;
using Engine;
using Library;
using Library.API;

namespace Marvek.Game.Tests.Framework;

public sealed class UtilTests
{
    /// <summary>
    /// The value is first rounded to two decimals, then cut, not rounded, in its unit: 999.995
    /// rounds to 1000 and shows 1K, while 1299 is 1.299K and shows 1.29K. Decimals of .00 are
    /// dropped, but 1.50K keeps its zero. The suffix ak is the last one, so 1e48 shows 1000ak.
    /// </summary>
    [Theory]
    [InlineData(0d, "0")]
    [InlineData(5d, "5")]
    [InlineData(1.005, "1.01")]
    [InlineData(12.3, "12.30")]
    [InlineData(12.05, "12.05")]
    [InlineData(999.994, "999.99")]
    [InlineData(999.995, "1K")]
    [InlineData(1000d, "1K")]
    [InlineData(1005d, "1K")]
    [InlineData(1010d, "1.01K")]
    [InlineData(1299d, "1.29K")]
    [InlineData(1500d, "1.50K")]
    [InlineData(12345678d, "12.34M")]
    [InlineData(1234567890d, "1.23B")]
    [InlineData(-1299d, "-1.29K")]
    [InlineData(-0.5, "-0.50")]
    [InlineData(1e45, "1ak")]
    [InlineData(1e48, "1000ak")]
    [InlineData(0.004, "0")]
    [InlineData(-0.004, "0")]
    [InlineData(0.005, "0.01")]
    [InlineData(99.999, "100")]
    [InlineData(999999.996, "1M")]
    [InlineData(123456789012345678d, "123.45aa")]
    [InlineData(1e-300, "0")]
    public void ScientificCounting_GivesTheShortText_InAnyCulture(double input, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German and French write a decimal comma, so a format that followed the current
            // culture would fail here.
            foreach (var culture in new[] { "en-US", "de-DE", "fr-FR" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                Assert.Equal(expected, Util.ScientificCounting(input));
            }
        }
        finally
        {
            // Restored even when an assertion fails, so that later code on this thread does not
            // run under a foreign culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    // Whole amounts take a quicker path than the rest; these pin it to the same text at every unit boundary,
    // for both signs, and on either side of the largest whole amount it takes.
    [Theory]
    [InlineData(-0d, "0")]
    [InlineData(1d, "1")]
    [InlineData(9d, "9")]
    [InlineData(10d, "10")]
    [InlineData(99d, "99")]
    [InlineData(100d, "100")]
    [InlineData(999d, "999")]
    [InlineData(1001d, "1K")]
    [InlineData(1009d, "1K")]
    [InlineData(1010d, "1.01K")]
    [InlineData(1019d, "1.01K")]
    [InlineData(9999d, "9.99K")]
    [InlineData(10000d, "10K")]
    [InlineData(99999d, "99.99K")]
    [InlineData(100000d, "100K")]
    [InlineData(999999d, "999.99K")]
    [InlineData(1000000d, "1M")]
    [InlineData(1009999d, "1M")]
    [InlineData(1010000d, "1.01M")]
    [InlineData(999999999d, "999.99M")]
    [InlineData(1000000000d, "1B")]
    [InlineData(999999999999d, "999.99B")]
    [InlineData(1000000000000d, "1T")]
    [InlineData(1234567890123d, "1.23T")]
    [InlineData(28433064453d, "28.43B")]
    [InlineData(-28433064453d, "-28.43B")]
    [InlineData(-1d, "-1")]
    [InlineData(-999d, "-999")]
    [InlineData(-1000d, "-1K")]
    [InlineData(999999999999999d, "999.99T")]
    [InlineData(1000000000000000d, "1aa")]
    [InlineData(1000000000000001d, "1aa")]
    [InlineData(9007199254740992d, "9aa")]
    [InlineData(999999999999999.5, "1aa")]
    public void ScientificCounting_OfAWholeAmount_CutsToTwoDecimalsOfItsUnit(double input, string expected) =>
        Assert.Equal(expected, Util.ScientificCounting(input));

    [Fact]
    public void ScientificCounting_OfTheLargestDouble_KeepsTheLastSuffix()
    {
        string text = Util.ScientificCounting(double.MaxValue);
        Assert.EndsWith("ak", text);
        // double.MaxValue has 309 digits before the point and ak stands for 1e45, so 264 digits
        // must remain. They are counted up to the point or, without one, up to the two-letter
        // suffix.
        Assert.Equal(309 - 45, text.IndexOf('.') < 0 ? text.Length - 2 : text.IndexOf('.'));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void ScientificCounting_OfANonFiniteValue_LogsAndShowsZero(double input)
    {
        using var log = new LogCapture();
        Assert.Equal("0", Util.ScientificCounting(input));
        Assert.Contains(log.Errors, e => e.Contains("finite", StringComparison.Ordinal));
    }

    /// <summary>
    /// Minutes are not carried into hours, so 6000 gives 100:00. Integer division and remainder
    /// both keep the sign: -65 / 60 is -1 and -65 % 60 is -5, hence -01:-05.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(65, "01:05")]
    [InlineData(3599, "59:59")]
    [InlineData(6000, "100:00")]
    [InlineData(-65, "-01:-05")]
    public void SecondFormat_WritesMinutesAndSeconds(int seconds, string expected) =>
        Assert.Equal(expected, Util.SecondFormat(seconds));

    [Fact]
    public void StandardPath_UsesForwardSlashes_AndToleratesNoPath()
    {
        Assert.Equal("assets/config/localdata.json", Util.StandardPath(@"assets\config\localdata.json"));
        // Opened after the backslash check, so the single error counted below belongs to the null
        // path.
        using var log = new LogCapture();
        Assert.Equal(string.Empty, Util.StandardPath(null));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void FindTypesWithInterface_FindsDirectAndInheritedImplementers()
    {
        var types = Util.FindTypesWithInterface(typeof(IProbe));
        Assert.Contains(typeof(DirectProbe), types);
        // InheritedProbe names only IDerivedProbe, so it is found only if interfaces inherited by
        // interfaces are searched too.
        Assert.Contains(typeof(InheritedProbe), types);
        Assert.DoesNotContain(typeof(UtilTests), types);
        Assert.Contains(typeof(Application), Util.FindTypesWithInterface(typeof(IApplication)));
    }

    [Fact]
    public void FindTypesWithInterface_OfAClass_LogsAndFindsNothing()
    {
        using var log = new LogCapture();
        // An argument that is no interface gives an empty result and one error, not an exception.
        Assert.Empty(Util.FindTypesWithInterface(typeof(UtilTests)));
        Assert.Single(log.Errors);
    }

    private interface IProbe
    {
    }

    private interface IDerivedProbe : IProbe
    {
    }

    private sealed class DirectProbe : IProbe
    {
    }

    private sealed class InheritedProbe : IDerivedProbe
    {
    }
}

/// <summary>Collects the engine's error lines while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<string> errors = new();

    public LogCapture()
    {
        Log.EchoLevel = null;
        Log.MessageReceived += OnMessage;
    }

    public IReadOnlyList<string> Errors => errors;

    /// <summary>
    /// The event is static: without this, the handler would keep the capture alive and go on adding
    /// errors raised by later tests.
    /// </summary>
    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(string message, string stackTrace, LogKind kind)
    {
        // Other kinds are dropped, so tests that expect exactly one error are not upset by
        // ordinary log lines.
        if (kind is LogKind.Error or LogKind.Exception)
        {
            errors.Add(message);
        }
    }
}
