/*
 * Checks the simulated publisher SDK: initialisation, logins, the saved user id, session expiry,
 * the splash screen and reported game data. Requests with a callback return first and answer in a
 * later frame, so tests collect the answers, assert that none has come yet, and then step the
 * host. A login needs a successful Init before it, which is why Initialised and LoggedInUser run
 * the two in order with a frame after each. Engines on the same data folder share a user id
 * through a file kept there.
 */
using Engine;
using Engine.Hosting;
using Engine.Platform;

namespace Marvek.Engine.Tests.Platform;

public sealed class PublisherSdkTests : IDisposable
{
    /// <summary>
    /// The id and the key have the form Init accepts: 8 digits, and 24 letters and digits.
    /// </summary>
    private const string AppId = "12345678";
    private const string AppKey = "k3yK3yk3yK3yk3yK3yk3yK3y";

    private readonly PlatformBed bed = new();
    private readonly List<string> answers = [];

    public void Dispose() => bed.Dispose();

    [Fact]
    public void WithoutSecretsInitFailsInALaterFrameAndSaysSoOnce()
    {
        var sdk = PublisherSdkSimulator.For(bed.Engine);
        // The fresh config folder holds no secrets file, so both values are null unless the
        // process environment supplies them.
        var secrets = PlatformSettings.For(bed.Engine).Publisher;

        sdk.Init(secrets.AppId, secrets.AppKey, "PORTRAIT", "ONLINE", "RELEASE", s => answers.Add($"init {s}"));
        sdk.Init(secrets.AppId, secrets.AppKey, "PORTRAIT", "ONLINE", "RELEASE", s => answers.Add($"init {s}"));
        Assert.Empty(answers);
        bed.Host.Step();

        // Both calls are answered, yet they share a single warning. Missing secrets give -2 and no
        // error, which sets them apart from malformed ones, which give -1 and an error.
        Assert.Equal(["init -2", "init -2"], answers);
        Assert.False(sdk.IsInitialised);
        Assert.Empty(bed.Errors);
        var disabled = Assert.Single(bed.Warnings);
        Assert.Contains(PlatformSettings.AppIdVariable, disabled, StringComparison.Ordinal);
        Assert.Contains(PlatformSettings.AppKeyVariable, disabled, StringComparison.Ordinal);
    }

    [Fact]
    public void WithSecretsFromTheEnvironmentInitSucceedsAndTheKeyIsNeverLogged()
    {
        // Both variables must be set before the settings are read. The using declarations restore
        // them when the test ends, even if an assert throws.
        using var id = new EnvironmentVariable(PlatformSettings.AppIdVariable, AppId);
        using var key = new EnvironmentVariable(PlatformSettings.AppKeyVariable, AppKey);
        var sdk = PublisherSdkSimulator.For(bed.Engine);
        var secrets = PlatformSettings.For(bed.Engine).Publisher;

        sdk.Init(secrets.AppId, secrets.AppKey, "PORTRAIT", "ONLINE", "RELEASE", s => answers.Add($"init {s}"));
        bed.Host.Step();

        Assert.Equal(["init 0"], answers);
        Assert.True(sdk.IsInitialised);
        Assert.Empty(bed.Errors);
        Assert.DoesNotContain(bed.AllLines(), l => l.Contains(AppKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row has one malformed argument and is otherwise valid, so the reason can only come from
    /// that one. The first id has 7 digits, and "online" fails because the modes are matched with
    /// regard to case.
    /// </summary>
    [Theory]
    [InlineData("1234567", AppKey, "PORTRAIT", "ONLINE", "RELEASE", "not 8 digits")]
    [InlineData(AppId, "short-key", "PORTRAIT", "ONLINE", "RELEASE", "key is not 24 letters and digits")]
    [InlineData(AppId, AppKey, "SIDEWAYS", "ONLINE", "RELEASE", "unknown orientation \"SIDEWAYS\"")]
    [InlineData(AppId, AppKey, "PORTRAIT", "online", "RELEASE", "unknown network mode \"online\"")]
    [InlineData(AppId, AppKey, "PORTRAIT", "ONLINE", "BETA", "unknown build mode \"BETA\"")]
    public void MalformedInitArgumentsFailWithAReason(string appId, string appKey, string orientation, string network, string build, string reason)
    {
        var sdk = PublisherSdkSimulator.For(bed.Engine);

        sdk.Init(appId, appKey, orientation, network, build, s => answers.Add($"init {s}"));
        bed.Host.Step();

        Assert.Equal(["init -1"], answers);
        Assert.Contains(bed.Errors, e => e.Contains(reason, StringComparison.Ordinal));
        // A refused key must not be echoed in the error either.
        Assert.DoesNotContain(bed.AllLines(), l => l.Contains(appKey, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(LoginOutcome.Success, PublisherStatus.LoginSuccess, true)]
    [InlineData(LoginOutcome.Cancel, PublisherStatus.LoginCancelled, false)]
    [InlineData(LoginOutcome.Failure, PublisherStatus.LoginFailed, false)]
    public void LoginsAnswerAsTheSettingsSay(LoginOutcome outcome, int status, bool withIds)
    {
        var sdk = Initialised();
        // The outcome is changed after Init, so a login has to go by the settings in force when it
        // is made.
        sdk.Settings = sdk.Settings with { Login = outcome };
        var seen = new List<(int Status, string User, string Account, string Token)>();

        sdk.Login((s, u, a, t) => seen.Add((s, u, a, t)));
        sdk.GuestLogin((s, u, a, t) => seen.Add((s, u, a, t)));
        sdk.SwitchAccount((s, u, a, t) => seen.Add((s, u, a, t)));
        Assert.Empty(seen);
        bed.Host.Step();

        Assert.Equal(3, seen.Count);
        Assert.All(seen, a => Assert.Equal(status, a.Status));
        // The three parts are joined into one condition before the comparison, so a failed login
        // passes as soon as one of them is missing, while a successful one needs them all.
        Assert.All(seen, a => Assert.Equal(withIds, a.User.Length == 32 && a.Account.Length > 0 && a.Token.Length > 0));
        Assert.Equal(withIds, sdk.IsLoggedIn);
        if (withIds)
        {
            // The three kinds of login share one user id, but each login gets a token of its own.
            Assert.Single(seen.Select(a => a.User).Distinct());
            Assert.Equal(3, seen.Select(a => a.Token).Distinct().Count());
        }
    }

    [Fact]
    public void ALoginBeforeInitFails()
    {
        var sdk = PublisherSdkSimulator.For(bed.Engine);

        // The brackets make a missing user id visible in the answer, as "-1 []".
        sdk.Login((s, u, _, _) => answers.Add($"{s} [{u}]"));
        bed.Host.Step();

        Assert.Equal(["-1 []"], answers);
        Assert.Contains(bed.Errors, e => e.Contains("before a successful initialisation", StringComparison.Ordinal));
    }

    [Fact]
    public void TheUserIdIsMadeOnceAndSharedByEnginesOnTheSameDataFolder()
    {
        string first = LoggedInUser(bed.Host);
        string file = Path.Combine(bed.DataFolder, PublisherSdkSimulator.UserIdFile);
        // The file holds the bare id, with no line break or other text around it.
        Assert.Equal(first, File.ReadAllText(file));

        string second = LoggedInUser(bed.NewHost());
        // This folder has no id file yet, so a new id must be made there without touching the
        // first file.
        string elsewhere = LoggedInUser(bed.NewHost(Path.Combine(bed.Root, "other-data")));

        Assert.Equal(first, second);
        Assert.NotEqual(first, elsewhere);
        Assert.Equal(first, File.ReadAllText(file));
    }

    [Fact]
    public void ACorruptUserIdFileIsReplacedWithALoggedError()
    {
        // WriteAllText does not create folders, so the data folder has to exist first. The bad
        // file must be written before the first login reads it.
        Directory.CreateDirectory(bed.DataFolder);
        File.WriteAllText(Path.Combine(bed.DataFolder, PublisherSdkSimulator.UserIdFile), "not an id");

        string user = LoggedInUser(bed.Host);

        Assert.Matches("^[0-9a-f]{32}$", user);
        Assert.Contains(bed.Errors, e => e.Contains("not 32 hexadecimal digits", StringComparison.Ordinal));
        // A second host gets the same id only if the replacement was saved to the file and not
        // just kept in memory.
        Assert.Equal(user, LoggedInUser(bed.NewHost()));
    }

    [Fact]
    public void AnExpiredSessionIsNoticedInALaterFrame()
    {
        var sdk = Initialised();
        sdk.Login((_, _, _, _) => { });
        bed.Host.Step();
        sdk.LoginExpired += () => answers.Add("expired");

        // The login state drops at once, while the event waits for the next frame.
        sdk.ExpireSession();
        Assert.Empty(answers);
        Assert.False(sdk.IsLoggedIn);
        bed.Host.Step();

        Assert.Equal(["expired"], answers);
    }

    [Fact]
    public void TheSplashScreenCallsBackInTheNextFrame()
    {
        var sdk = PublisherSdkSimulator.For(bed.Engine);

        // The frame number is read inside the callback, so the answer shows when it ran. No Init
        // is needed for the splash screen.
        sdk.ShowSplashScreen(() => answers.Add($"splash {bed.Engine.Time.frameCount}"));
        Assert.Empty(answers);
        bed.Host.Step();

        Assert.Equal(["splash 1"], answers);
    }

    [Fact]
    public void GameDataAndTheAdvertisingIdAreRecordedAndBadInputIsRefused()
    {
        var sdk = Initialised();
        sdk.Login((_, _, _, _) => { });
        bed.Host.Step();

        sdk.ReportGameData(new Dictionary<string, string> { ["game_region_id"] = "666888", ["game_vip"] = "1" }, isFirstCreate: false);
        sdk.SetOAID("oaid-0001");
        // The null data and the blank id each log an error, which makes the two counted below, and
        // the blank id leaves "oaid-0001" in place. A null splash callback only causes a warning.
        sdk.ReportGameData(null, isFirstCreate: true);
        sdk.SetOAID(" ");
        sdk.ShowSplashScreen(null);

        Assert.Contains(bed.Lines(LogKind.Log), l => l.Contains("first create no", StringComparison.Ordinal) && l.Contains("game_region_id=666888, game_vip=1", StringComparison.Ordinal));
        Assert.Equal("oaid-0001", sdk.AdvertisingId);
        Assert.Equal(2, bed.Errors.Count());
        Assert.Contains(bed.Lines(LogKind.Warning), l => l.Contains("without a callback", StringComparison.Ordinal));
    }

    /// <summary>
    /// Uses the bed's own host when none is given. The status of Init is ignored here, so a failure
    /// shows up only in the caller's asserts.
    /// </summary>
    private PublisherSdkSimulator Initialised(HeadlessHost? host = null)
    {
        host ??= bed.Host;
        var sdk = PublisherSdkSimulator.For(host.Engine);
        sdk.Init(AppId, AppKey, "PORTRAIT", "ONLINE", "RELEASE", _ => { });
        host.Step();
        return sdk;
    }

    /// <summary>
    /// The callback fills the local variable during the step. An empty result means that no answer
    /// came in that frame or that the login gave no id.
    /// </summary>
    private string LoggedInUser(HeadlessHost host)
    {
        string user = string.Empty;
        Initialised(host).Login((_, u, _, _) => user = u);
        host.Step();
        return user;
    }

    /// <summary>
    /// Sets a process variable for the length of a using scope. The earlier value is kept so that
    /// Dispose can put it back; if there was none, setting null removes the variable again.
    /// </summary>
    private sealed class EnvironmentVariable : IDisposable
    {
        private readonly string name;
        private readonly string? before;

        public EnvironmentVariable(string name, string value)
        {
            this.name = name;
            before = Environment.GetEnvironmentVariable(name);
            Environment.SetEnvironmentVariable(name, value);
        }

        public void Dispose() => Environment.SetEnvironmentVariable(name, before);
    }
}
