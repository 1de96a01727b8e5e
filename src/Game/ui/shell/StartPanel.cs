using System.Collections;
using System.Numerics;
using Engine;
using Engine.Mvc;
using Engine.Text;
using Engine.UI;
using Library;
using Marvek.Model;

namespace Marvek.UI;

/// <summary>
/// The root of the start scene. The boot canvas comes first, then the cross-context root, then the UI
/// canvas: the panels of the UI canvas need the application object and the model root from their first
/// frame. A later start scene keeps the persistent canvases it finds.
/// </summary>
public sealed class StartRoot : PanelRoot
{
    public override void Awake()
    {
        if (FirstCanvas.Instance is null)
        {
            GameScenes.BuildBootCanvas();
        }

        new SceneObject(UICrossRoot.ObjectName).AddComponent<UICrossRoot>();
        if (UICanvas.Instance is null)
        {
            var canvas = PanelCanvas.Build();
            canvas.AddComponent<UICanvas>();
            canvas.AddComponent<CanvasScaleAdapt>();
            canvas.AddComponent<BackKey>();
            BootPanels.Build(canvas);
        }

        _ = new StartContext(this);
    }
}

public sealed class StartContext : PanelContext
{
    public StartContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings() => mediationBinder.Bind<StartView>().To<StartMediator>();
}

/// <summary>The start screen: the logo and name in the player's language and a bar while the school's data loads.</summary>
public sealed class StartView : PanelView
{
    public const string SettingResource = "config/setting";

    public SceneObject? checkLoadingView { get; set; }

    public Text? txtProgress { get; set; }

    public Slider? sldProgress { get; set; }

    public Image? _imgLogo { get; set; }

    /// <summary>Where the reason shows when the game cannot start: the group and its text.</summary>
    public SceneObject? errorView { get; set; }

    public Text? txtError { get; set; }

    public IReadOnlyList<string> LogoSprites { get; set; } = BootScreen.LogoSprites;

    // The mediator is created when the view starts, after the cross-context root has bound the model root.
    protected override bool RegistersOnWake => false;

    public override void Awake()
    {
        ReadSettings();
        BootScreen.ShowLogo(BootScreen.LogoLanguage(Engine), _imgLogo, LogoSprites);
        SDKManager.Instance.InitSdk();
    }

    // The bus drops the handler when the object is deactivated; no window-open animation plays here.
    public override void OnEnable() => ListenerManager.Add(GEventType.LoadingSceneProgress, OnLoadingProgress, this);

    /// <summary>Shows the screen's texts in the player's language, once the language table is loaded.</summary>
    public void ShowTexts()
    {
        foreach (var text in GetComponentsInChildren<UITextHelp>())
        {
            text.Refresh();
        }
    }

    public void ShowStartPress()
    {
        checkLoadingView?.SetActive(false);
        OnClickStartConnect();
    }

    public void OnClickStartConnect() => dispatcher.Dispatch(StartEvent.ON_CLICK_START_CONNECT);

    public void ShowProgress() => checkLoadingView?.SetActive(true);

    public void SetProgressInfo(string text)
    {
        if (txtProgress is not null)
        {
            txtProgress.text = text;
        }
    }

    /// <summary>Replaces the loading group with the reason the game cannot start.</summary>
    public void ShowBootError(string reason)
    {
        checkLoadingView?.SetActive(false);
        if (txtError is not null)
        {
            txtError.text = "The game cannot start: " + reason;
        }

        errorView?.SetActive(true);
    }

    private void OnLoadingProgress(GEventData? data)
    {
        if (sldProgress is not null && data is not null)
        {
            sldProgress.value = data.floatParameter;
        }
    }

    // The settings must decode as an object; nothing in them is read yet.
    private void ReadSettings()
    {
        string? text = Engine.Resources.FindFile(SettingResource, [".json"]) is null ? null : Engine.Resources.Load<TextAsset>(SettingResource)?.text;
        if (text is null)
        {
            Log.Error($"StartView: the settings \"{SettingResource}\" are missing from the assets folder.");
            return;
        }

        try
        {
            _ = App.Json.Decode<Dictionary<string, object>>(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error($"StartView: the settings \"{SettingResource}\" are not a JSON object: {e.Message}");
        }
    }
}

/// <summary>Loads the data model, then asks the loading screen for the school one frame later.</summary>
public sealed class StartMediator : PanelMediator
{
    [Inject]
    public StartView view { get; set; } = null!;

    [Inject]
    public DataVO dataVO { get; set; } = null!;

    public override void OnRegister() => view.dispatcher.AddListener(StartEvent.ON_CLICK_START_CONNECT, OnPressStart);

    public override void Start() => StartCoroutine(Ready());

    public override void OnRemove() => view.dispatcher.RemoveListener(StartEvent.ON_CLICK_START_CONNECT, OnPressStart);

    public void OnPressStart()
    {
        DebugController.DebugLogProcess("Enter Game Scene...");
        dispatcher.Dispatch(LoadEvent.LOAD_SCENE, LoadingStructure.LoadingBundle(Config.Scene_Game, Config.Scene_Game, 1f, false));
    }

    private IEnumerator Ready()
    {
        if (ModelBoot.Load(dataVO) is { } failure)
        {
            view.ShowBootError(failure);
            yield break;
        }

        view.ShowTexts();
        view.SetProgressInfo("Loading...");
        yield return new WaitForEndOfFrame();
        view.ShowStartPress();
    }
}

/// <summary>Builds the start screen in the start scene.</summary>
public static class StartPanel
{
    public static SceneObject Build()
    {
        var obj = new SceneObject("StartCanvas");
        var root = BootScreen.Canvas(obj, sortingOrder: 0);
        PanelBuilder.Fill(PanelBuilder.Stretch(PanelBuilder.Node(root.transform, "Background")), Theme.PanelBody);
        var logo = BootScreen.Logo(root);

        var loading = PanelBuilder.Stretch(PanelBuilder.Node(root.transform, "CheckLoading"));
        var bar = BootScreen.ProgressBar(loading, new Vector2(0.5f, 0.2f), 520f);
        var info = PanelBuilder.Place(PanelBuilder.Node(loading.transform, "Info"), new Vector2(0.5f, 0.2f), new Vector2(520f, 48f), new Vector2(0f, 56f));
        var progressText = PanelBuilder.Label(info, Theme.CaptionSize, Theme.SecondaryInk);

        var errorRect = PanelBuilder.Place(PanelBuilder.Node(root.transform, "Error"), new Vector2(0.5f, 0.3f), new Vector2(640f, 320f));
        PanelBuilder.Fill(errorRect, new Color(0.45f, 0.08f, 0.08f, 0.9f), Theme.CellRadius);
        var error = PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(errorRect.transform, "Reason"), Theme.SpaceM), Theme.SmallSize, Color.white);
        error.horizontalOverflow = HorizontalWrapMode.Wrap;
        error.ellipsis = false;
        errorRect.sceneObject.SetActive(false);

        // The view's wake reads its widgets, so they are set before it is added.
        obj.SetActive(false);
        obj.AddComponent<StartRoot>();
        var view = obj.AddComponent<StartView>();
        view.checkLoadingView = loading.sceneObject;
        view.txtProgress = progressText;
        view.sldProgress = bar;
        view._imgLogo = logo;
        view.errorView = errorRect.sceneObject;
        view.txtError = error;
        obj.SetActive(true);
        return obj;
    }
}
