/*
 * Checks how platform settings are put together from defaults, JSON files in the config folder and
 * named variables, where a variable wins over a file and a bad value is logged and replaced by its
 * default. Every test but the last calls Load, which reads the bed's temp folder and a private
 * dictionary, so files and entries must be in place before the call. The last test goes through an
 * engine's simulator instead, and so has to change and restore a real process variable.
 */
using Engine;
using Engine.Platform;

namespace Marvek.Engine.Tests.Platform;

public sealed class PlatformSettingsTests : IDisposable
{
    private readonly PlatformBed bed = new();
    /// <summary>
    /// The variables Load sees. A missing name yields null, just as an unset process variable
    /// would.
    /// </summary>
    private readonly Dictionary<string, string> environment = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void WithoutFilesOrVariablesEverythingHasItsDefault()
    {
        var settings = Load();

        // The two are separate instances, so this relies on the settings comparing by value.
        Assert.Equal(new RewardedVideoSettings(), settings.RewardedVideo);
        Assert.Equal(RewardedVideoMode.Available, settings.RewardedVideo.Mode);
        Assert.Equal(5f, settings.RewardedVideo.VideoSeconds);
        Assert.Null(settings.Publisher.AppId);
        Assert.Null(settings.Publisher.AppKey);
        Assert.Empty(bed.Errors);
    }

    [Fact]
    public void TheFileIsReadAndVariablesWinOverIt()
    {
        bed.WriteConfig(PlatformSettings.SettingsFile, """
            { "rewardedVideo": { "mode": "failing", "seconds": 2.5, "failureCode": 7, "failureDescription": "from file", "autoComplete": true },
              "publisher": { "login": "cancel" } }
            """);
        var fromFile = Load();
        Assert.Equal(new RewardedVideoSettings { Mode = RewardedVideoMode.Failing, VideoSeconds = 2.5f, FailureCode = 7, FailureDescription = "from file", AutoComplete = true }, fromFile.RewardedVideo);
        Assert.Equal(LoginOutcome.Cancel, fromFile.Publisher.Login);

        // The file stays in place, so only the values set here may change. The failure code has no
        // variable and must keep the file's 7, while "0" has to beat the file's true for
        // auto-complete.
        environment[PlatformSettings.AdsVariable] = "Unavailable";
        environment[PlatformSettings.AdSecondsVariable] = "0.5";
        environment[PlatformSettings.AdAutoCompleteVariable] = "0";
        environment[PlatformSettings.LoginVariable] = "failure";
        var overridden = Load();
        Assert.Equal(RewardedVideoMode.Unavailable, overridden.RewardedVideo.Mode);
        Assert.Equal(0.5f, overridden.RewardedVideo.VideoSeconds);
        Assert.False(overridden.RewardedVideo.AutoComplete);
        Assert.Equal(7, overridden.RewardedVideo.FailureCode);
        Assert.Equal(LoginOutcome.Failure, overridden.Publisher.Login);
        Assert.Empty(bed.Errors);
    }

    /// <summary>
    /// Each row spoils one variable. "1" is refused although a plain enum parse would take a
    /// number, and "1e9" and "NaN" are refused although both parse as floats, so parsing alone is
    /// not enough to accept a value.
    /// </summary>
    [Theory]
    [InlineData(PlatformSettings.AdsVariable, "sometimes", "unknown rewarded video mode \"sometimes\"")]
    [InlineData(PlatformSettings.AdsVariable, "1", "unknown rewarded video mode \"1\"")]
    [InlineData(PlatformSettings.AdSecondsVariable, "-3", "rewarded video length \"-3\"")]
    [InlineData(PlatformSettings.AdSecondsVariable, "five", "rewarded video length \"five\"")]
    [InlineData(PlatformSettings.AdSecondsVariable, "1e9", "rewarded video length \"1e9\"")]
    [InlineData(PlatformSettings.AdSecondsVariable, "NaN", "rewarded video length \"NaN\"")]
    [InlineData(PlatformSettings.AdFailureCodeVariable, "x12", "failure code \"x12\"")]
    [InlineData(PlatformSettings.AdAutoCompleteVariable, "maybe", "auto-complete \"maybe\"")]
    [InlineData(PlatformSettings.LoginVariable, "later", "unknown publisher login outcome \"later\"")]
    public void ABadValueIsLoggedAndItsDefaultUsed(string variable, string value, string complaint)
    {
        environment[variable] = value;

        var settings = Load();

        Assert.Equal(new RewardedVideoSettings(), settings.RewardedVideo);
        Assert.Equal(LoginOutcome.Success, settings.Publisher.Login);
        Assert.Contains(bed.Errors, e => e.Contains(complaint, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first text breaks off and is not valid JSON; the second is valid but holds an array
    /// where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("{ \"rewardedVideo\": ")]
    [InlineData("[1, 2]")]
    public void AnUnreadableFileIsLoggedAndDefaultsUsed(string json)
    {
        bed.WriteConfig(PlatformSettings.SettingsFile, json);

        var settings = Load();

        Assert.Equal(new RewardedVideoSettings(), settings.RewardedVideo);
        Assert.Contains(bed.Errors, e => e.Contains(PlatformSettings.SettingsFile, StringComparison.Ordinal));
    }

    [Fact]
    public void PublisherSecretsComeFromTheLocalFileOrTheEnvironmentAndNeverPrint()
    {
        bed.WriteConfig(PlatformSettings.LocalSecretsFile, """{ "publisher": { "appId": "12345678", "appKey": "abcdefghijklmnopqrstuvwx" } }""");
        var fromFile = Load().Publisher;
        Assert.Equal("12345678", fromFile.AppId);
        Assert.Equal("abcdefghijklmnopqrstuvwx", fromFile.AppKey);
        // The settings may be written out as text, so the key has to be absent from that form.
        Assert.DoesNotContain("abcdefghijklmnopqrstuvwx", fromFile.ToString(), StringComparison.Ordinal);

        // The secrets file still holds the other pair, so the results below show the variables
        // winning.
        environment[PlatformSettings.AppIdVariable] = "87654321";
        environment[PlatformSettings.AppKeyVariable] = "ZYXWVUTSRQPONMLKJIHGFEDC";
        var fromEnvironment = Load().Publisher;
        Assert.Equal("87654321", fromEnvironment.AppId);
        Assert.Equal("ZYXWVUTSRQPONMLKJIHGFEDC", fromEnvironment.AppKey);
    }

    [Fact]
    public void AnEnginesSimulatorsReadTheProcessEnvironmentAndItsAssetsFolder()
    {
        bed.WriteConfig(PlatformSettings.SettingsFile, """{ "rewardedVideo": { "seconds": 3 } }""");
        string? before = Environment.GetEnvironmentVariable(PlatformSettings.AdsVariable);
        // The variable belongs to the whole process, so it is set before the simulator is asked
        // for and put back in the finally block even when an assert throws. Restoring null removes
        // it.
        Environment.SetEnvironmentVariable(PlatformSettings.AdsVariable, "failing");
        try
        {
            var ads = RewardedVideoSimulator.For(bed.Engine);

            Assert.Equal(RewardedVideoMode.Failing, ads.Settings.Mode);
            Assert.Equal(3f, ads.Settings.VideoSeconds);
        }
        finally
        {
            Environment.SetEnvironmentVariable(PlatformSettings.AdsVariable, before);
        }
    }

    /// <summary>
    /// Each call reads the files and the dictionary as they are at that moment, which lets a test
    /// change an entry and load again.
    /// </summary>
    private PlatformSettings Load() => PlatformSettings.Load(bed.ConfigFolder, name => environment.GetValueOrDefault(name));
}
