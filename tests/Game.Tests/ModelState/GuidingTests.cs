/*
 * Runs GuidingManager against a booted app whose preferences live in a SQLite file, and checks
 * what its Init keeps or erases. Each test seeds Prefs, calls StartGame to build and initialise a
 * manager, then compares the model, the rows in the file and the errors gathered from the log. A
 * second StartGame in one test acts as a restart, because the stored preferences outlive the
 * manager. The stored step decides the outcome: 6 is the finished tutorial and keeps the data,
 * while the unfinished steps tried here lead to an erased store and a fresh start.
 */
using Engine;
using Library;
using Marvek.Game.Tests.Framework;
using Marvek.Model;
using Microsoft.Data.Sqlite;

namespace Marvek.Game.Tests.ModelState;

public sealed class GuidingTests : IDisposable
{
    private const string GoldKey = Config.CACHE_TOTAL_ADD_GOLD;
    private const string LanguageKey = Config.CACHE_LANGUAGE_TYPE;

    private readonly BootedApp app = new();
    private readonly List<string> errors = new();

    /// <summary>
    /// Field initialisers run before this body, so the app is already booted when the handler is
    /// attached and errors logged during the boot are not collected.
    /// </summary>
    public GuidingTests() => Log.MessageReceived += CollectErrors;

    public void Dispose()
    {
        // The event is static, so a handler left attached would keep this instance alive and go on
        // collecting the messages of later tests.
        Log.MessageReceived -= CollectErrors;
        app.Dispose();
    }

    /// <summary>
    /// Null leaves the step key absent, 1, 3 and 5 are steps short of the finish, and 0 and 99 lie
    /// outside the range. All of them must end in the same clean store.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(0)]
    [InlineData(99)]
    public void AnUnfinishedTutorial_ErasesEveryKeyButPlayerNewGuilde(int? storedStep)
    {
        if (storedStep is { } step)
        {
            Prefs.SetInt(Config.CACHE_USER_GUIDE_STEP, step);
        }

        SeedPlayerProgress();

        GuidingManager manager = StartGame();

        // SQLite hands integers back as long, so the expected value has to be 0L; a boxed int 0
        // would not compare equal.
        Assert.Equal(new Dictionary<string, object> { ["PlayerNewGuilde"] = 0L }, StoredEntries());
        Assert.Equal(GuidingStepType.EnterHallStart, manager.GetGuidingModel().curGuideStep);
        Assert.False(manager.JudgeFinishedGuiding());
        Assert.All(manager.GetGuidingModel().AlreadyShowOtherGuide, Assert.False);
    }

    [Fact]
    public void AnOutOfRangeStep_IsLoggedBeforeTheRestart()
    {
        Prefs.SetInt(Config.CACHE_USER_GUIDE_STEP, 99);

        StartGame();

        // The restart replaces the bad step, so the log is the only place where the value 99 can
        // still be seen.
        Assert.Contains(errors, e => e.Contains("99", StringComparison.Ordinal) && e.Contains("tutorial step", StringComparison.Ordinal));
    }

    [Fact]
    public void AStepStoredAsText_IsLoggedOnceAndCountsAsUnfinished()
    {
        // As a number, 6 would mean a finished tutorial. Stored as text it is not accepted as a
        // step, so the gold seeded next to it is erased too.
        Prefs.SetString(Config.CACHE_USER_GUIDE_STEP, "6");
        Prefs.SetInt(GoldKey, 500);

        GuidingManager manager = StartGame();

        Assert.Single(errors, e => e.Contains("\"Cache_User_Guide_Step\" is not a whole number", StringComparison.Ordinal));
        Assert.Equal(new Dictionary<string, object> { ["PlayerNewGuilde"] = 0L }, StoredEntries());
        Assert.False(manager.JudgeFinishedGuiding());
    }

    [Fact]
    public void PlayerNewGuildeOne_ErasesThenMarksTheTutorialFinished()
    {
        // Step 4 alone would count as unfinished. With PlayerNewGuilde at 1 the seeded progress is
        // still erased, but step 6 is written afterwards and the flag stays 1, so the player skips
        // the tutorial without keeping old data.
        Prefs.SetInt(Config.CACHE_USER_GUIDE_STEP, 4);
        Prefs.SetInt("PlayerNewGuilde", 1);
        SeedPlayerProgress();

        GuidingManager manager = StartGame();

        Assert.Equal(new Dictionary<string, object> { ["Cache_User_Guide_Step"] = 6L, ["PlayerNewGuilde"] = 1L }, StoredEntries());
        Assert.True(manager.JudgeFinishedGuiding());
        Assert.False(manager.JudgeFinishedOtherGuiding(OtherTipType.CarUpgrade));
    }

    [Fact]
    public void AFinishedTutorial_KeepsEveryKey_AndShowsOnlyTheGuidesStoredAsOne()
    {
        Prefs.SetInt(Config.CACHE_USER_GUIDE_STEP, 6);
        SeedPlayerProgress();
        // Only a stored 1 marks a side guide as shown: the 7 leaves index 4 false, while the 1
        // seeded under STEP2 makes index 2 true.
        Prefs.SetInt("CACHE_OTHER_GUIDE_STEP4", 7);
        // Taken after all seeding, so the later comparison catches keys that Init removes, adds or
        // changes.
        Dictionary<string, object> before = StoredEntries();

        GuidingManager manager = StartGame();

        Assert.Equal(before, StoredEntries());
        Assert.True(manager.JudgeFinishedGuiding());
        Assert.Equal([false, false, true, false, false, false], manager.GetGuidingModel().AlreadyShowOtherGuide);
        Assert.Empty(errors);
    }

    [Fact]
    public void TheModel_ReadsTheStepOnFirstUse_ButTheSideGuidesOnlyInInit()
    {
        Prefs.SetInt(Config.CACHE_USER_GUIDE_STEP, 6);
        Prefs.SetInt("CACHE_OTHER_GUIDE_STEP1", 1);
        var manager = new GuidingManager();

        Assert.Null(manager.guidingModel);
        // The getter creates the model on demand and fills in the step, which is why the tutorial
        // already counts as finished before Init. The side guide stored as 1 still reads as not
        // shown until Init loads it.
        Assert.Same(manager.GetGuidingModel(), manager.guidingModel);
        Assert.True(manager.JudgeFinishedGuiding());
        Assert.False(manager.JudgeFinishedOtherGuiding(OtherTipType.DoorUpgrade));

        manager.Init();

        Assert.True(manager.JudgeFinishedOtherGuiding(OtherTipType.DoorUpgrade));
    }

    [Fact]
    public void ProgressWrittenDuringPlay_SurvivesARestartOnceTheTutorialIsFinished()
    {
        GuidingManager first = StartGame();
        // Each pass saves the step after the current one, so the last save is NormalGame itself
        // and nothing beyond it is attempted.
        for (GuidingStepType step = first.GetGuidingModel().curGuideStep; step < GuidingStepType.NormalGame; step++)
        {
            first.SaveGuidingStep(step + 1);
        }

        first.SaveOtherGuiding(OtherTipType.RandomEventFatMan);
        Prefs.SetInt(GoldKey, 800);

        GuidingManager second = StartGame();

        Assert.True(second.JudgeFinishedGuiding());
        Assert.True(second.JudgeFinishedOtherGuiding(OtherTipType.RandomEventFatMan));
        // RandomEventFatMan has the value 0, and that number is the suffix of its key.
        Assert.Equal(1, Prefs.GetInt("CACHE_OTHER_GUIDE_STEP0"));
        Assert.Equal(800, Prefs.GetInt(GoldKey));
    }

    [Fact]
    public void QuittingMidTutorial_LosesTheSideGuidesAndTheStepOnTheNextStart()
    {
        GuidingManager first = StartGame();
        first.SaveGuidingStep(GuidingStepType.ReverseStorage);
        first.SaveOtherGuiding(OtherTipType.Drive);
        // The side guide does count within the session; it is the next Init that drops it, because
        // ReverseStorage is not the finishing step.
        Assert.True(first.JudgeFinishedOtherGuiding(OtherTipType.Drive));

        GuidingManager second = StartGame();

        Assert.Equal(GuidingStepType.EnterHallStart, second.GetGuidingModel().curGuideStep);
        Assert.False(second.JudgeFinishedOtherGuiding(OtherTipType.Drive));
        Assert.Equal(new Dictionary<string, object> { ["PlayerNewGuilde"] = 0L }, StoredEntries());
    }

    [Theory]
    [InlineData(GuidingStepType.Billboard)]
    [InlineData((GuidingStepType)7)]
    [InlineData((GuidingStepType)0)]
    public void AFinishedTutorial_RefusesAnyOtherStep(GuidingStepType step)
    {
        Prefs.SetInt(Config.CACHE_USER_GUIDE_STEP, 6);
        GuidingManager manager = StartGame();

        manager.SaveGuidingStep(step);

        // Counting the whole list, not just matching messages, also proves that starting with a
        // finished tutorial logged no error.
        Assert.Single(errors);
        Assert.True(manager.JudgeFinishedGuiding());
        Assert.Equal(6, Prefs.GetInt(Config.CACHE_USER_GUIDE_STEP));
    }

    [Fact]
    public void AStepOutsideTheTutorial_IsRefusedDuringIt()
    {
        GuidingManager manager = StartGame();
        manager.SaveGuidingStep(GuidingStepType.UnlockDoor);

        // The valid step saved just before gives the refusal something to preserve: UnlockDoor
        // must remain in the model and 2 in the store.
        manager.SaveGuidingStep((GuidingStepType)(-1));

        Assert.Single(errors);
        Assert.Equal(GuidingStepType.UnlockDoor, manager.GetGuidingModel().curGuideStep);
        Assert.Equal(2, Prefs.GetInt(Config.CACHE_USER_GUIDE_STEP));
    }

    [Theory]
    [InlineData(OtherTipType.Finish)]
    [InlineData((OtherTipType)(-1))]
    [InlineData((OtherTipType)9)]
    public void AValueThatIsNoSideGuide_IsLoggedAndStoresNothing(OtherTipType type)
    {
        GuidingManager manager = StartGame();
        Dictionary<string, object> before = StoredEntries();

        manager.SaveOtherGuiding(type);

        Assert.False(manager.JudgeFinishedOtherGuiding(type));
        // The count covers both calls above, the save and the query that follows it.
        Assert.Equal(2, errors.Count);
        Assert.Equal(before, StoredEntries());
    }

    private GuidingManager StartGame()
    {
        var manager = new GuidingManager();
        manager.Init();
        return manager;
    }

    /// <summary>
    /// Seeds an int, a string and a float besides a side guide, so the erase is tested on each of
    /// these value kinds.
    /// </summary>
    private static void SeedPlayerProgress()
    {
        Prefs.SetInt(GoldKey, 12345);
        Prefs.SetString(LanguageKey, "zh");
        Prefs.SetFloat(Config.CACHE_USER_VIDEO_TIME, 1.5f);
        Prefs.SetInt("CACHE_OTHER_GUIDE_STEP2", 1);
    }

    // Read straight from the file, so a key the game does not know about would show up too.
    private Dictionary<string, object> StoredEntries()
    {
        // Read-only mode cannot create or alter the file, and without pooling the handle is
        // released on dispose instead of lingering in a pool after the test.
        string connection = new SqliteConnectionStringBuilder
        {
            DataSource = app.Host.Engine.Store.FilePath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();
        using var db = new SqliteConnection(connection);
        db.Open();
        using SqliteCommand select = db.CreateCommand();
        select.CommandText = "SELECT key, value FROM entries";
        using SqliteDataReader row = select.ExecuteReader();
        var entries = new Dictionary<string, object>(StringComparer.Ordinal);
        while (row.Read())
        {
            entries[row.GetString(0)] = row.GetValue(1);
        }

        return entries;
    }

    private void CollectErrors(string message, string stackTrace, LogKind kind)
    {
        if (kind == LogKind.Error)
        {
            errors.Add(message);
        }
    }
}
