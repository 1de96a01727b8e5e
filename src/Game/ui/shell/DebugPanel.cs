using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Mvc;
using Engine.Platform;
using Engine.Text;
using Engine.UI;
using Library;
using Marvek.Model;

namespace Marvek.UI;

public sealed class DebugPanelRoot : PanelRoot
{
    public override void Awake() => _ = new DebugPanelContext(this);
}

public sealed class DebugPanelContext : PanelContext
{
    public DebugPanelContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings() => mediationBinder.Bind<DebugPanelView>().To<DebugPanelMediator>();
}

/// <summary>
/// The testers' panel: the collected log, and grants of diamonds and coaches. Its button and content exist
/// only in a debug build or when the boot canvas runs at the development debug level.
/// </summary>
public sealed class DebugPanelView : PanelView
{
    public const int DiamondGrant = 10000;

    public static DebugPanelView? instance { get; private set; }

    /// <summary>Whether this run carries the debug panel.</summary>
    public static bool Allowed =>
#if DEBUG
        true;
#else
        App.Env.DebugLevel == DebugLevels.Dev;
#endif

    public SceneObject? view { get; set; }

    public Text? LogText { get; set; }

    public Text? BlockText { get; set; }

    public InputField? inputExpertId { get; set; }

    public InputField? inputExpertLv { get; set; }

    // The mediator is created when the view starts, after the cross-context root has bound the model root.
    protected override bool RegistersOnWake => false;

    public override void Awake()
    {
        instance = this;
        if (BlockText is not null)
        {
            BlockText.text = "1";
        }
    }

    public override void OnEnable() => ShowLog();

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void OnClickDebugBtn()
    {
        ShowLog();
        view?.SetActive(true);
    }

    public void OnClickCloseBtn() => view?.SetActive(false);

    public void OnClickShowLog()
    {
        DebugController.debugText = string.Empty;
        if (LogText is not null)
        {
            LogText.text = string.Empty;
        }
    }

    public void OnClickClearCache()
    {
    }

    public void AddDiamonds() => DataVO.instance?.userModelManager?.AddDiamond(DiamondGrant);

    public void AddExpert()
    {
        if (ReadCoach() is not (var id, var row) || DataVO.instance?.expertModelManager is not { } experts)
        {
            return;
        }

        if (!experts.HasExpert(id))
        {
            experts.AddExpert(id);
            DebugController.DebugLog(string.Format(CultureInfo.InvariantCulture, "获得专家\"{0}\"", row.name));
            return;
        }

        experts.AddFragmentNum(id, row.repeatDebris);
        DebugController.DebugLog(string.Format(CultureInfo.InvariantCulture, "获得\"{0}\"专家碎片\"{1}\"个", row.name, row.repeatDebris));
    }

    public void AddExpertLv()
    {
        if (ReadCoach() is not (var id, var row) || !TryReadWhole(inputExpertLv, out int target) || DataVO.instance?.expertModelManager is not { } experts)
        {
            return;
        }

        if (!TryHighestLevel(row, out int highest))
        {
            return;
        }

        if (experts.GetModelById(id) is not { } coach)
        {
            DebugController.DebugLog(string.Format(CultureInfo.InvariantCulture, "未获得专家\"{0}\"", row.name));
            return;
        }

        for (int i = Math.Min(target, highest) - coach.level; i > 0; i--)
        {
            experts.AddLevel(id);
        }

        // Each change stores the record anew, so the levelled coach is read again.
        coach = experts.GetModelById(id)!;
        int hundreds = coach.level / 100;
        int stars = hundreds < row.roleStar ? hundreds + 1 : row.roleStar;
        for (int i = stars - coach.startlevel; i > 0; i--)
        {
            experts.AddStar(id);
        }
    }

    public void OnBtnDetailClick() => Open("Detail");

    public void OnClickOpenGlobalPanel() => Open("GlobalPanel");

    public void OnClickOpenAchieve() => Open("Achieve");

    private static void Open(string panel) => UIManager.Instance?.OpenUI(new UIConfig { name = panel, hideAllBefore = false });

    // An input that is not a whole number grants nothing; the engine log (and with it the debug log) says why.
    private static bool TryReadWhole(InputField? input, out int value)
    {
        string text = input?.text ?? string.Empty;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        Log.Error($"DebugPanel: \"{text}\" is not a whole number.");
        return false;
    }

    private static bool TryHighestLevel(lo.BaseRole row, out int highest)
    {
        string last = (row.maxLevel ?? string.Empty).Split('|')[^1];
        if (int.TryParse(last, NumberStyles.Integer, CultureInfo.InvariantCulture, out highest))
        {
            return true;
        }

        Log.Error($"DebugPanel: coach {row.id} has no highest level in \"{row.maxLevel}\".");
        return false;
    }

    private (int Id, lo.BaseRole Row)? ReadCoach()
    {
        if (!TryReadWhole(inputExpertId, out int id))
        {
            return null;
        }

        if (DataVO.instance?.configDataManager?.GetRoleById(id) is { } row)
        {
            return (id, row);
        }

        DebugController.DebugLog(string.Format(CultureInfo.InvariantCulture, "专家id\"{0}\"错误", id));
        return null;
    }

    private void ShowLog()
    {
        if (LogText is not null)
        {
            LogText.text = DebugController.debugText;
        }
    }
}

public sealed class DebugPanelMediator : PanelMediator
{
}

public sealed class DeviceIDRoot : PanelRoot
{
    public override void Awake() => _ = new DeviceIDContext(this);
}

public sealed class DeviceIDContext : PanelContext
{
    public DeviceIDContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings() => mediationBinder.Bind<DeviceIDView>().To<DeviceIDMediator>();
}

public sealed class DeviceIDView : PanelView
{
}

public sealed class DeviceIDMediator : PanelMediator
{
}

/// <summary>The device-id panel's text and close button; the text shows the id the analytics know this device by.</summary>
public sealed class DeviceIDMgr : Behaviour
{
    public Text? text { get; set; }

    public override void OnEnable()
    {
        if (text is not null)
        {
            text.text = AnalyticsSimulator.For(Engine).DistinctId;
        }
    }

    public void OnClickBtnClick() => UIManager.Instance?.CloseUI(true);
}

/// <summary>The templates of the debug panel (on the UI canvas) and of the device-id panel (opened by name).</summary>
public static class DebugPanels
{
    private static readonly Vector2 WindowSize = new(680f, 1040f);

    public static SceneObject? BuildDebug(Transform parent)
    {
        if (!DebugPanelView.Allowed)
        {
            return null;
        }

        var root = PanelBuilder.Stretch(PanelBuilder.Node(parent, "DebugPanel"));
        var opener = PanelBuilder.Place(PanelBuilder.Node(root.transform, "DebugButton"), Vector2.Zero, new Vector2(Theme.TouchTarget, Theme.TouchTarget), new Vector2(Theme.SafeMargin + Theme.TouchTarget / 2f, 200f));
        var openButton = opener.sceneObject.AddComponent<Button>();
        openButton.targetGraphic = PanelBuilder.Fill(opener, new Color(0.17f, 0.18f, 0.23f, 0.6f), Theme.ButtonRadius);
        PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(opener.transform, "Label")), Theme.SmallSize, Color.white).text = "DBG";

        var content = PanelBuilder.Stretch(PanelBuilder.Node(root.transform, "View"));
        PanelBuilder.Dim(content);
        var window = PanelBuilder.Window(content, WindowSize);
        window.Title.text = "Debug";
        var body = window.Body;

        var logArea = PanelBuilder.Stretch(PanelBuilder.Node(body.transform, "Log"));
        logArea.offsetMin = new Vector2(0f, 400f);
        PanelBuilder.Fill(logArea, Color.white, Theme.CellRadius);
        var logText = PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(logArea.transform, "LogText"), Theme.SpaceS), Theme.SmallSize, Theme.Ink, TextAnchor.LowerLeft);
        logText.horizontalOverflow = HorizontalWrapMode.Wrap;
        logText.resizeTextForBestFit = false;
        var block = PanelBuilder.Label(PanelBuilder.Place(PanelBuilder.Node(window.Window.transform, "BlockText"), new Vector2(0f, 1f), new Vector2(60f, 40f), new Vector2(50f, -48f)), Theme.SmallSize, Color.white);

        var idInput = Input(body, "ExpertId", "coach id", new Vector2(-160f, 330f));
        var lvInput = Input(body, "ExpertLv", "level", new Vector2(160f, 330f));

        root.sceneObject.SetActive(false);
        root.sceneObject.AddComponent<DebugPanelRoot>();
        var view = root.sceneObject.AddComponent<DebugPanelView>();
        view.view = content.sceneObject;
        view.LogText = logText;
        view.BlockText = block;
        view.inputExpertId = idInput;
        view.inputExpertLv = lvInput;

        (string Label, Action Click, Vector2 At)[] buttons =
        [
            ("Clear log", view.OnClickShowLog, new(-160f, 230f)),
            ("+10000 diamonds", view.AddDiamonds, new(160f, 230f)),
            ("Add coach", view.AddExpert, new(-160f, 130f)),
            ("Coach level", view.AddExpertLv, new(160f, 130f)),
            ("Detail", view.OnBtnDetailClick, new(-220f, 30f)),
            ("Hub", view.OnClickOpenGlobalPanel, new(0f, 30f)),
            ("Achievements", view.OnClickOpenAchieve, new(220f, 30f)),
        ];
        foreach (var (label, click, at) in buttons)
        {
            var (button, text) = PanelBuilder.PrimaryButton(body, label, Theme.PanelHeader);
            text.text = label;
            var rect = RectTransform.Of(button.sceneObject);
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0f);
            rect.sizeDelta = new Vector2(at.X == 0f || Math.Abs(at.X) > 200f ? 200f : 300f, Theme.ButtonHeight);
            rect.anchoredPosition = at + new Vector2(0f, Theme.ButtonHeight / 2f);
            button.onClick.AddListener(click);
        }

        openButton.onClick.AddListener(view.OnClickDebugBtn);
        window.Close.onClick.AddListener(view.OnClickCloseBtn);
        content.sceneObject.SetActive(false);
        root.sceneObject.SetActive(true);
        return root.sceneObject;
    }

    /// <summary>The device-id panel: a window with the id and its close button.</summary>
    public static void BuildDeviceId(SceneObject root)
    {
        PanelBuilder.Dim(RectTransform.Of(root));
        root.AddComponent<DeviceIDRoot>();
        var view = root.AddComponent<DeviceIDView>();
        var window = PanelBuilder.Window(RectTransform.Of(root), new Vector2(600f, 360f));
        window.Title.text = "Device ID";
        view.openAni = true;
        view.ctlNode = window.Window.transform;
        var text = PanelBuilder.Label(window.Body, Theme.CaptionSize, Theme.Ink);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        var manager = root.AddComponent<DeviceIDMgr>();
        manager.text = text;
        window.Close.onClick.AddListener(manager.OnClickBtnClick);
    }

    private static InputField Input(RectTransform body, string name, string hint, Vector2 at)
    {
        var rect = PanelBuilder.Place(PanelBuilder.Node(body.transform, name), new Vector2(0.5f, 0f), new Vector2(300f, 72f), at);
        var field = rect.sceneObject.AddComponent<InputField>();
        field.targetGraphic = PanelBuilder.Fill(rect, Color.white, Theme.CellRadius);
        var text = PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "Text"), Theme.SpaceS), Theme.CaptionSize, Theme.Ink);
        var placeholder = PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "Placeholder"), Theme.SpaceS), Theme.CaptionSize, Theme.SecondaryInk);
        placeholder.text = hint;
        field.textComponent = text;
        field.placeholder = placeholder;
        return field;
    }
}
