/*
 * Follows the boot from splash or start scene to the school on a headless host, and checks the
 * loading screen, activity overlay, boot logos and canvas scaling on the way. Create prepares the
 * host but loads nothing, so each test chooses its first scene. Listen then subscribes to several
 * event sources that write into one list, which makes their relative order comparable, while
 * progress values go into a second list. The host is advanced by hand, and Dispose unhooks the log
 * and clears the tutorial switch.
 */
using Engine;
using Engine.Hosting;
using Engine.Mvc;
using Engine.UI;
using Library;
using Marvek.Model;
using Marvek.UI;
using Marvek.World.Scene;

namespace Marvek.Game.Tests.UI;

/// <summary>The road from the splash to the school, as the desktop program boots it, on the headless host.</summary>
public sealed class BootRoadTests : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("marvek-boot-road-").FullName;
    private readonly List<string> errors = new();
    private readonly List<string> order = new();
    private readonly List<float> progress = new();
    private HeadlessHost? host;

    public BootRoadTests() => Log.EchoLevel = null;

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        host?.Dispose();
        ModelBoot.SkipTutorial = false;
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void TheSplashLeadsToTheSchool_ThroughTheStartScreenAndTheLoadingScreen_InOrder()
    {
        var booted = Create(tutorialDone: true);
        // Listen uses instances that the boot creates, so it has to wait until the start scene has
        // loaded; the splash comes before that.
        booted.Engine.Scenes.sceneLoaded += (scene, _) =>
        {
            if (scene.name == GameScenes.Start)
            {
                Listen();
            }
        };
        booted.Engine.Scenes.LoadScene(SplashScene.Name);
        Assert.Equal(SplashScene.Name, booted.Engine.Scenes.activeScene.name);

        // Stops as soon as the game control exists, within 5 s at most. At that moment the bar
        // stands at 95 and the screen is still up; the extra second lets the grounds finish.
        Assert.True(booted.RunUntil(() => GameControl.instance is not null, 5f));
        Assert.Equal(95, LoadingPercent());
        Assert.True(LoadingShown(), "the loading screen must stay up until the school's grounds are ready");
        booted.RunFor(1f);

        Assert.Equal(["load requested", "scene change", "Main shown", "school built", "currency bar asked for", "grounds ready"], order);
        Assert.False(LoadingShown());
        Assert.Equal(SchoolScene.Name, booted.Engine.Scenes.activeScene.name);
        Assert.NotEmpty(progress);
        // Equal to its own sorted copy, so the progress never falls; repeated values are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.True(progress.Count > 2, "the load must take several frames, each reported");
        Assert.Equal(1f, progress[^1]);
        // The last reported progress is 1, but the bar shows 95 percent of it, so a finished load
        // leaves the slider at 0.95.
        Assert.Equal(0.95f, LoadingView().slider!.value, 3);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void ASecondStartScene_LoadsTheSchoolAgainOnce_WithoutASecondCanvasOrModelRoot()
    {
        var booted = Create(tutorialDone: true);
        booted.Engine.Scenes.LoadScene(GameScenes.Start);
        Assert.True(booted.RunUntil(() => GameControl.instance is not null, 5f));
        var root = DataVO.instance;
        var canvas = UICanvas.Instance;

        booted.Engine.Scenes.LoadScene(GameScenes.Start);
        // Called after the second load is requested, so the list holds nothing from the first
        // road.
        Listen();
        Assert.True(booted.RunUntil(() => GameControl.instance is not null, 5f));
        booted.RunFor(1f);

        Assert.Single(order, "load requested");
        Assert.Same(root, DataVO.instance);
        Assert.Same(canvas, UICanvas.Instance);
        // Objects in the persistent scene survive scene loads, so a canvas built twice would show
        // up here as a second root of the same name.
        Assert.Single(booted.Engine.Scenes.PersistentScene.GetRootObjects(), o => o.name == PanelCanvas.ObjectName);
        Assert.Single(booted.Engine.Scenes.PersistentScene.GetRootObjects(), o => o.name == FirstCanvas.ObjectName);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Theory]
    [InlineData(0f, 0f, "0", true)]
    [InlineData(1f, 0.95f, "95", true)]
    [InlineData(0.5f, 0.475f, "48", true)]
    [InlineData(2f, 1f, "was", false)]
    [InlineData(-0.5f, 0.2f, "-48", true)]
    public void TheBarShowsNinetyFivePercentOfTheValue_AndAWholeBarHidesTheScreen(float value, float slider, string number, bool shown)
    {
        Create(tutorialDone: true).Engine.Scenes.LoadScene(GameScenes.Start);
        host!.Step();
        var view = LoadingView();
        // Brings the slider to 0.2 and the text to a known word beforehand, so a call that leaves
        // either of them alone can be told from one that writes it.
        view.SetLoadingProg(0.2f / 0.95f);
        view.progressNum!.text = "was";

        view.SetLoadingProg(value);

        Assert.Equal(slider, view.slider!.value, 3);
        Assert.Equal(number, view.progressNum.text);
        Assert.Equal(shown, view.view!.activeSelf);
    }

    [Fact]
    public void TheSpinnerShowsOnlyWhenTheOverlayStaysUpLongerThanItsDelay_AndASecondShowKeepsTheFirstStart()
    {
        var booted = Create(tutorialDone: true);
        booted.Engine.Scenes.LoadScene(GameScenes.Start);
        Assert.True(booted.RunUntil(() => GameControl.instance is not null, 5f));
        var view = LoadingView();

        App.Instance!.Trigger(Config.APP_EVENT_SHOW_ACTIVITY_INDICATOR);
        booted.RunFor(1f);
        App.Instance.Trigger(Config.APP_EVENT_SHOW_ACTIVITY_INDICATOR);
        booted.RunFor(0.4f);
        // 1.4 s after the first request the overlay is up but the spinner is not; at 1.6 s it is.
        // Had the second request restarted the count, only 0.6 s would have passed by then.
        Assert.True(view.dataLoadingView!.activeSelf);
        Assert.False(view.dataLoadingImg!.activeSelf);

        booted.RunFor(0.2f);
        Assert.True(view.dataLoadingImg.activeSelf);

        App.Instance.Trigger(Config.APP_EVENT_HIDE_ACTIVITY_INDICATOR);
        Assert.False(view.dataLoadingView.activeSelf);
        Assert.False(view.dataLoadingImg.activeSelf);
        // The count returns to zero on hiding, so the next request waits the full delay again.
        Assert.Equal(0f, view.dataLoadingTime);
    }

    [Theory]
    [InlineData(null, SystemLanguage.ChineseTraditional, 1)]
    [InlineData(null, SystemLanguage.ChineseSimplified, 0)]
    [InlineData(null, SystemLanguage.German, 2)]
    [InlineData(2, SystemLanguage.ChineseTraditional, 2)]
    [InlineData(0, SystemLanguage.English, 0)]
    public void TheBootLogosFollowTheStoredLanguage_ElseTheDevicesLanguage(int? stored, SystemLanguage device, int expected)
    {
        var booted = Create(tutorialDone: true, device);
        // A null leaves the key unset, which is what makes the device's language count.
        if (stored is { } language)
        {
            booted.Engine.Store.SetInt(BootScreen.LanguageKey, language);
        }

        Assert.Equal(expected, BootScreen.LogoLanguage(booted.Engine));
    }

    [Fact]
    public void AStoredLanguageOutsideTheThree_LeavesTheLogoAsItIs()
    {
        var booted = Create(tutorialDone: true);
        booted.Engine.Store.SetInt(BootScreen.LanguageKey, 7);
        string[] logos = ["sc", "tc", "en"];
        var image = new SceneObject("Logo").AddComponent<Image>();
        image.sprite = "template";

        // 7 has no entry among the three logos, so the sprite must stay. The call with 1 then
        // shows that the same image does change for a valid index.
        BootScreen.ShowLogo(BootScreen.LogoLanguage(booted.Engine), image, logos);
        Assert.Equal("template", image.sprite);
        BootScreen.ShowLogo(1, image, logos);
        Assert.Equal("tc", image.sprite);
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 2340, 0f)]
    [InlineData(1280, 720, 1f)]
    public void TheCanvasMatchesTheHeightFromNineBySixteenOn(int width, int height, float match) =>
        Assert.Equal(match, CanvasScaleAdapt.MatchFor(width, height));

    private HeadlessHost Create(bool tutorialDone, SystemLanguage language = SystemLanguage.English)
    {
        // A model root left by another test would be taken over (and reported) by the boot.
        _ = new DataVO();
        Log.MessageReceived += OnLog;
        host = new HeadlessHost(new EngineOptions { RandomSeed = 13, PersistentDataPath = dataFolder, SystemLanguage = language });
        ModelBoot.SkipTutorial = tutorialDone;
        GameScenes.Register(host.Engine);
        return host;
    }

    private void Listen()
    {
        var cross = FirstCanvas.Instance!.CrossDisptacher!;
        cross.AddListener(LoadEvent.LOAD_SCENE, () => order.Add("load requested"));
        App.Instance!.On(Config.APP_EVENT_SCENE_CHANGE, (_, _) => order.Add("scene change"));
        // Matched by prefix, so a name that continues after the main panel's still counts. Any
        // other panel enters under its own name and would upset the expected order.
        UIManager.Instance!.onEventShowUI += panel => order.Add(panel.name.StartsWith(UIManager.MainPanel, StringComparison.Ordinal) ? "Main shown" : panel.name);
        App.Instance.On(Config.APP_EVENT_OPEN_USER_INFO_PANEL, (_, _) => order.Add("currency bar asked for"));
        ListenerManager.Add(GEventType.LoadingSceneProgress, OnProgress);
        ListenerManager.Add(GEventType.LoadingSceneHide, OnHide);
        host!.Engine.Scenes.sceneLoaded += (scene, _) => order.Add(scene.name == SchoolScene.Name ? "school built" : scene.name);
    }

    private void OnProgress(GEventData? data) => progress.Add(data!.floatParameter);

    /// <summary>
    /// Removes both handlers at the first hide, so later loads add neither progress nor a second
    /// entry.
    /// </summary>
    private void OnHide(GEventData? data)
    {
        order.Add("grounds ready");
        ListenerManager.Remove(GEventType.LoadingSceneProgress, OnProgress);
        ListenerManager.Remove(GEventType.LoadingSceneHide, OnHide);
    }

    /// <summary>
    /// Inactive objects are searched too, so the view can be found while it is hidden.
    /// </summary>
    private static LoadingView LoadingView() =>
        UICanvas.Instance!.GetComponentInChildren<LoadingView>(includeInactive: true) ?? throw new InvalidOperationException("the UI canvas has no loading screen");

    /// <summary>
    /// Also false when a parent is inactive, unlike activeSelf.
    /// </summary>
    private bool LoadingShown() => LoadingView().view!.activeInHierarchy;

    private int LoadingPercent() => int.Parse(LoadingView().progressNum!.text, System.Globalization.CultureInfo.InvariantCulture);

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception)
        {
            errors.Add(message);
        }
    }
}
