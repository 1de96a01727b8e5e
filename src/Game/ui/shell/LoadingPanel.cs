/*
 * Covers the game with a loading screen during a scene change and shows a delayed spinner while a
 * request is pending. The context binds the view to its mediator, which turns dispatcher and
 * application events into calls on the view and runs the scene load as a coroutine. That coroutine
 * publishes its progress on the ListenerManager bus, and the view picks it up there to move the
 * bar. The screen and the spinner overlay are separate children of the root, so hiding either
 * leaves the root active and its listeners in place. The static builder assembles the tree and
 * fills the view's references before the root is activated.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Mvc;
using Engine.UI;
using Library;
using IEventHandler = Library.API.Event.IEventHandler;
using Marvek.Model;

namespace Marvek.UI;

public sealed class LoadingRoot : PanelRoot
{
    public override void Awake() => _ = new LoadingContext(this);
}

public sealed class LoadingContext : PanelContext
{
    public LoadingContext(ContextView view)
        : base(view)
    {
    }

    /// <summary>
    /// This pairing gives the view a mediator; without it nothing would listen for LOAD_SCENE or
    /// the indicator events.
    /// </summary>
    protected override void mapBindings() => mediationBinder.Bind<LoadingView>().To<LoadingMediator>();
}

/// <summary>
/// The loading screen over everything while a scene loads, and the data-loading spinner that shows only
/// when a request takes longer than <see cref="showLoadImgTime"/>.
/// </summary>
public sealed class LoadingView : PanelView
{
    /// <summary>
    /// Keeps the last part of the bar free: a value of 1 shows as 95, and only a value of about
    /// 1.053 or more reaches the whole bar and hides the screen.
    /// </summary>
    private const float ShownShare = 0.95f;

    public SceneObject? view { get; set; }

    public Slider? slider { get; set; }

    public Text? progressNum { get; set; }

    public Text? tips { get; set; }

    public bool setTips { get; private set; }

    public Image? _imgLogo { get; set; }

    public IReadOnlyList<string> LogoSprites { get; set; } = BootScreen.LogoSprites;

    public SceneObject? dataLoadingView { get; set; }

    public SceneObject? dataLoadingImg { get; set; }

    /// <summary>When the data-loading overlay was shown, in seconds of game time; 0 while it is hidden.</summary>
    public float dataLoadingTime { get; private set; }

    /// <summary>
    /// Seconds the overlay must have been up before the spinner joins it. With 1.5, an overlay
    /// shown at 10.0 gets its spinner on the first frame after 11.5.
    /// </summary>
    public float showLoadImgTime { get; set; } = 1.5f;

    // The mediator is created when the view starts, after the cross-context root has bound the model root.
    protected override bool RegistersOnWake => false;

    public override void Awake() =>
        BootScreen.ShowLogo(BootScreen.LogoLanguage(Engine), _imgLogo, LogoSprites);

    /// <summary>
    /// Both handlers are added on each activation because deactivation drops them.
    /// </summary>
    public override void OnEnable()
    {
        ListenerManager.Add(GEventType.LoadingSceneProgress, OnLoadingProgress, this);
        ListenerManager.Add(GEventType.LoadingSceneHide, OnLoadingHide, this);
    }

    // The bus drops both handlers with the object's deactivation.
    public override void OnDisable() => setTips = false;

    public override void Update()
    {
        // A time of 0 means no wait is running. Once the delay is over this holds on each frame
        // until the overlay is hidden, which only repeats an activation already made.
        if (dataLoadingTime > 0f && Engine.Time.time - dataLoadingTime > showLoadImgTime)
        {
            ShowDataLoadimgImg();
        }
    }

    /// <summary>Shows 95 % of the value; a value that reaches the whole bar hides the screen and leaves the number.</summary>
    public void SetLoadingProg(float value)
    {
        float shown = value * ShownShare;
        if (shown >= 1f)
        {
            slider?.SetValueWithoutNotify(1f);
            view?.SetActive(false);
            return;
        }

        // A negative value leaves the bar and the screen's visibility alone, though the number
        // below is still written. Zero passes, which is how a new load brings the hidden screen
        // up.
        if (shown >= 0f)
        {
            slider?.SetValueWithoutNotify(shown);
            if (view is { activeSelf: false })
            {
                view.SetActive(true);
            }
        }

        if (progressNum is not null)
        {
            // Convert rounds to the nearest whole number instead of cutting off: 0.25 becomes
            // 0.2375, then 23.75, and is shown as 24.
            progressNum.text = Convert.ToInt32(shown * 100f).ToString(CultureInfo.InvariantCulture);
        }
    }

    public float GetLoadingProg() => 0f;

    public void SetLoadingTips(string text)
    {
        setTips = true;
        if (tips is not null)
        {
            tips.text = string.Empty;
            tips.text = text;
        }
    }

    public void ShowDataLoadingView()
    {
        // Only the call that makes the overlay visible starts the clock, so further requests
        // during the wait do not postpone the spinner. Calls are not counted: the first hide ends
        // the overlay for all of them.
        if (dataLoadingView is { activeInHierarchy: false })
        {
            dataLoadingView.SetActive(true);
            dataLoadingTime = Engine.Time.time;
        }
    }

    public void HidenDataLoadingView()
    {
        if (dataLoadingView is { activeInHierarchy: true })
        {
            // The spinner is switched off along with the overlay, so that the next showing starts
            // without it and waits the full delay again.
            dataLoadingImg?.SetActive(false);
            dataLoadingView.SetActive(false);
            dataLoadingTime = 0f;
        }
    }

    public void ShowDataLoadimgImg() => dataLoadingImg?.SetActive(true);

    /// <summary>
    /// Skips the delay by showing spinner and overlay together. It leaves dataLoadingTime alone,
    /// since there is no wait to measure.
    /// </summary>
    public void ShowLoading()
    {
        dataLoadingImg?.SetActive(true);
        dataLoadingView?.SetActive(true);
    }

    public void OnClick()
    {
    }

    private void OnLoadingProgress(GEventData? data)
    {
        if (slider is not null && data is not null)
        {
            // The bus value goes to the bar as it is, without the 95 % share, and the number is
            // not touched.
            slider.SetValueWithoutNotify(data.floatParameter);
        }
    }

    private void OnLoadingHide(GEventData? data)
    {
        view?.SetActive(false);
        // The offline earnings wait for a finished tutorial; a missing data object or guiding
        // manager counts as unfinished.
        if (DataVO.instance?.guidingManager?.JudgeFinishedGuiding() == true)
        {
            App.Instance?.Trigger(Config.APP_EVENT_OPEN_OFFLINE_PANEL);
        }
    }
}

/// <summary>Turns the spinner clockwise on the screen.</summary>
public sealed class DataLoadingImg : Behaviour
{
    /// <summary>
    /// One full turn takes six seconds; scaling by the frame time keeps that speed at any frame
    /// rate, for example one degree in a frame of 1/60 s.
    /// </summary>
    private const float DegreesPerSecond = -60f;

    public override void Update() =>
        transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, DegreesPerSecond * MathF.PI / 180f * Engine.Time.deltaTime);
}

/// <summary>Changes scene behind the loading screen: it outlives the scene it replaces, so its routine carries the whole load.</summary>
public sealed class LoadingMediator : PanelMediator
{
    /// <summary>
    /// Handles of the two application events. Their handlers are lambdas, which cannot be named
    /// again for removal, so the handles are kept to cancel them.
    /// </summary>
    private IEventHandler? showIndicator;
    private IEventHandler? hideIndicator;

    [Inject]
    public LoadingView view { get; set; } = null!;

    [Inject]
    public DataVO dataVO { get; set; } = null!;

    /// <summary>
    /// Indicator requests arrive by two routes, the dispatcher and the application's events, and
    /// both end in the same view methods. Each listener added here needs its counterpart in
    /// OnRemove, or it would go on calling a view whose mediator is gone.
    /// </summary>
    public override void OnRegister()
    {
        dispatcher.AddListener(LoadEvent.LOAD_SCENE, OnLoadScene);
        dispatcher.AddListener(LoadEvent.SET_LOADING_PROGRESS, OnSetProgress);
        dispatcher.AddListener(LoadEvent.SET_LOADING_TIP, OnSetTip);
        dispatcher.AddListener(LoadEvent.SHOW_ACTIVITY_INDICATOR, view.ShowDataLoadingView);
        dispatcher.AddListener(LoadEvent.SHOW_ACTIVITY_INDICATOR_IMMEDIATELY, view.ShowLoading);
        dispatcher.AddListener(LoadEvent.HIDE_ACTIVITY_INDICATOR, view.HidenDataLoadingView);
        showIndicator = App.Instance?.On(Config.APP_EVENT_SHOW_ACTIVITY_INDICATOR, (_, _) => view.ShowDataLoadingView());
        hideIndicator = App.Instance?.On(Config.APP_EVENT_HIDE_ACTIVITY_INDICATOR, (_, _) => view.HidenDataLoadingView());
        dataVO.CurrentScene = Config.Scene_Start;
    }

    public override void OnRemove()
    {
        dispatcher.RemoveListener(LoadEvent.LOAD_SCENE, OnLoadScene);
        dispatcher.RemoveListener(LoadEvent.SET_LOADING_PROGRESS, OnSetProgress);
        dispatcher.RemoveListener(LoadEvent.SET_LOADING_TIP, OnSetTip);
        dispatcher.RemoveListener(LoadEvent.SHOW_ACTIVITY_INDICATOR, view.ShowDataLoadingView);
        dispatcher.RemoveListener(LoadEvent.SHOW_ACTIVITY_INDICATOR_IMMEDIATELY, view.ShowLoading);
        dispatcher.RemoveListener(LoadEvent.HIDE_ACTIVITY_INDICATOR, view.HidenDataLoadingView);
        showIndicator?.Cancel();
        hideIndicator?.Cancel();
    }

    public void StartLoadScene(LoadingStructure directive)
    {
        // Checked before anything changes, so an unknown name leaves both CurrentScene and the
        // screen untouched.
        if (!Engine.Scenes.IsRegistered(directive.sceneName))
        {
            Log.Error($"LoadingMediator: there is no scene \"{directive.sceneName}\" to load; the screen stays as it is.");
            return;
        }

        dataVO.CurrentScene = directive.sceneName;
        // Zero resets bar and number and also activates the screen, so it must come before the
        // coroutine starts its work.
        view.SetLoadingProg(0f);
        StartCoroutine(LoadScene(directive));
    }

    private void OnLoadScene(IEvent e)
    {
        if (e.data is LoadingStructure directive)
        {
            StartLoadScene(directive);
            return;
        }

        Log.Error($"LoadingMediator: a scene load needs a LoadingStructure, not {e.data?.GetType().Name ?? "nothing"}; nothing is loaded.");
    }

    private void OnSetProgress(IEvent e)
    {
        // The match is on the exact type: a boxed int or double is refused and logged, so senders
        // must pass a float such as 1f.
        if (e.data is float value)
        {
            view.SetLoadingProg(value);
            return;
        }

        Log.Error($"LoadingMediator: the loading progress must be a number, not {e.data?.GetType().Name ?? "nothing"}.");
    }

    private void OnSetTip(IEvent e) => view.SetLoadingTips(e.data?.ToString() ?? string.Empty);

    private static void ReportProgress(float progress) =>
        ListenerManager.Trigger(GEventType.LoadingSceneProgress, new GEventData { floatParameter = progress });

    private IEnumerator LoadScene(LoadingStructure directive)
    {
        // Waiting for the end of the frame lets the loading screen be drawn before the scene
        // change begins.
        yield return new WaitForEndOfFrame();
        App.Instance?.Trigger(Config.APP_EVENT_SCENE_CHANGE);
        UIManager.Instance?.OpenUI(new UIConfig { name = "Main", hideAllBefore = true });

        var load = Engine.Scenes.LoadSceneAsync(directive.sceneName);
        if (load is null)
        {
            yield break;
        }

        load.allowSceneActivation = directive.sceneActivation;
        while (!load.isDone)
        {
            // Reported once per frame through the bus, so the view and other listeners follow the
            // load without knowing this mediator.
            ReportProgress(load.progress);
            yield return null;
        }

        // The finished load is reported too, so whoever follows the progress sees it reach 1.
        ReportProgress(load.progress);

        // The directive decides where the bar rests after the load. A rate of 1 gives 95 and keeps
        // the screen up until LoadingSceneHide arrives.
        view.SetLoadingProg(0f + directive.progressRate);
        App.Instance?.Trigger(Config.APP_EVENT_OPEN_USER_INFO_PANEL);
    }
}

/// <summary>The loading screen: the logo, the bar with its number and tip line, and the data-loading overlay.</summary>
public static class LoadingPanel
{
    public static SceneObject Build(Transform parent)
    {
        var root = PanelBuilder.Stretch(PanelBuilder.Node(parent, "Loading"));

        var content = PanelBuilder.Stretch(PanelBuilder.Node(root.transform, "View"));
        PanelBuilder.Fill(content, Theme.PanelBody);
        var logo = BootScreen.Logo(content);
        var bar = BootScreen.ProgressBar(content, new Vector2(0.5f, 0.2f), 520f);
        var number = PanelBuilder.Place(PanelBuilder.Node(content.transform, "Number"), new Vector2(0.5f, 0.2f), new Vector2(520f, 48f), new Vector2(0f, 56f));
        var progressNum = PanelBuilder.Label(number, Theme.BodySize, Theme.Ink);
        var tipRect = PanelBuilder.Place(PanelBuilder.Node(content.transform, "Tips"), new Vector2(0.5f, 0.2f), new Vector2(640f, 48f), new Vector2(0f, -56f));
        var tips = PanelBuilder.Label(tipRect, Theme.CaptionSize, Theme.SecondaryInk);
        content.sceneObject.SetActive(false);

        // Created after the content, so as the later sibling it is drawn over the loading screen.
        var overlay = PanelBuilder.Stretch(PanelBuilder.Node(root.transform, "DataLoading"));
        PanelBuilder.Fill(overlay, Theme.Dim);
        var spinner = PanelBuilder.Place(PanelBuilder.Node(overlay.transform, "Spinner"), new Vector2(0.5f, 0.5f), new Vector2(96f, 96f));
        PanelBuilder.Icon(spinner, BootScreen.SpinnerSprite);
        spinner.sceneObject.AddComponent<DataLoadingImg>();
        spinner.sceneObject.SetActive(false);
        overlay.sceneObject.SetActive(false);

        var obj = root.sceneObject;
        // The root stays inactive while components are added, because the view's Awake already
        // needs _imgLogo. Activating it before the assignments would leave the logo unset.
        obj.SetActive(false);
        obj.AddComponent<LoadingRoot>();
        var view = obj.AddComponent<LoadingView>();
        view.view = content.sceneObject;
        view.slider = bar;
        view.progressNum = progressNum;
        view.tips = tips;
        view._imgLogo = logo;
        view.dataLoadingView = overlay.sceneObject;
        view.dataLoadingImg = spinner.sceneObject;
        obj.SetActive(true);
        return obj;
    }
}
