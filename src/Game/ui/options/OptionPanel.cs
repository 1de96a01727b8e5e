/*
 * Builds the options panel and runs its switches. OptionPanel.Build lays out the window under a
 * given root, adds OptionRoot and OptionView, hands the view the mark objects it must show or
 * hide, and wires the buttons to the view's methods. On each enabling the view fetches the two
 * managers and sets the marks from the user record. A press then goes through a manager or the
 * user model, and the mark is set again from the resulting state.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using Library;
using Marvek.Model;

namespace Marvek.UI;

public sealed class OptionRoot : PanelRoot
{
    /// <summary>
    /// The context is created for what its construction does; the reference itself is dropped, with
    /// this root passed along as the context's view.
    /// </summary>
    public override void Awake() => _ = new OptionContext(this);
}

public sealed class OptionContext : PanelContext
{
    public OptionContext(Engine.Mvc.ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings() => mediationBinder.Bind<OptionView>().To<OptionMediator>();
}

/// <summary>The options panel's mediator: the view talks to the services itself.</summary>
public sealed class OptionMediator : PanelMediator
{
}

/// <summary>
/// Music, sound effects and vibration switches and the three languages. Each switch is an "on" button under
/// its "off" mark, which is the off button: the mark shows while the setting is off. Because the stored
/// settings are flipped, not set, only the button of the shown state can be pressed.
/// </summary>
public sealed class OptionView : PanelView
{
    /// <summary>
    /// The stored value that means a setting is off; any other value leaves the mark hidden.
    /// </summary>
    private const int Off = 1;

    public SceneObject? bgmOff { get; set; }

    public SceneObject? seOff { get; set; }

    public SceneObject? vibrateOff { get; set; }

    public SceneObject? englishOff { get; set; }

    public SceneObject? simplifiedChineseOff { get; set; }

    public SceneObject? traditionalChineseOff { get; set; }

    /// <summary>
    /// Fetched again on each enabling and null before the first, so the handlers below all reach it
    /// through null-conditional calls.
    /// </summary>
    public AudioManager? audioManger { get; private set; }

    public SDKManager? sdkManger { get; private set; }

    public override void OnEnable()
    {
        base.OnEnable();
        audioManger = AudioManager.Instance;
        sdkManger = SDKManager.Instance;
        // Without a user record the marks stay as they last were, but the managers above are
        // already set, so the buttons still work.
        if (DataVO.instance?.userModelManager?.GetUserModel() is not { } record)
        {
            return;
        }

        bgmOff?.SetActive(record.musicEffectState == Off);
        seOff?.SetActive(record.musicState == Off);
        vibrateOff?.SetActive(record.shakeState == Off);
        ShowLanguageMarks(record.languageType);
    }

    public void OnBgmOnBtnClck()
    {
        audioManger?.MuteBGM();
        // The mark follows the flag read back from the manager, not the button pressed. Comparing
        // with true turns a missing manager into false, which hides the mark.
        bgmOff?.SetActive(audioManger?.muteBgm == true);
    }

    public void OnBgmOffBtnClck()
    {
        audioManger?.UnMuteBGM();
        bgmOff?.SetActive(audioManger?.muteBgm == true);
    }

    public void OnSeOnBtnClck()
    {
        audioManger?.MuteSE();
        seOff?.SetActive(audioManger?.muteSe == true);
    }

    public void OnSeOffBtnClck()
    {
        audioManger?.UnMuteSE();
        seOff?.SetActive(audioManger?.muteSe == true);
    }

    public void OnVibrateOnBtnClck() => SetVibrationMuted(true);

    public void OnVibrateOffBtnClck() => SetVibrationMuted(false);

    /// <summary>
    /// The same call the back key makes when this panel is on top, so both ways out behave alike.
    /// </summary>
    public void OnCloseBtnClick() => UIManager.Instance?.CloseUI(true);

    /// <summary>0 simplified Chinese, 1 traditional Chinese, 2 English: stored, then every language-bound text refreshes.</summary>
    public void ChangeLangue(int type)
    {
        if (type is >= 0 and <= 2)
        {
            ShowLanguageMarks(type);
        }

        Prefs.SetInt(Config.CACHE_LAN_TYPE, type);
        DataVO.instance?.userModelManager?.SetLanguageType(type);
        GameControl.LanguageType = (LanguageEnum)type;
        // Raised last, after the preference, the user model and GameControl.LanguageType hold the
        // new value, so a listener that reads any of them while refreshing gets the new language.
        ListenerManager.Trigger(GEventType.ChangeEraScene);
    }

    /// <summary>
    /// Sets the manager's flag to a given value but flips the stored state, so the two agree only
    /// when the call really changes the setting. Calling it twice with true would leave the flag
    /// true while the stored state had flipped back to where it began.
    /// </summary>
    private void SetVibrationMuted(bool muted)
    {
        if (sdkManger is not null)
        {
            sdkManger.muteVibrate = muted;
        }

        DataVO.instance?.userModelManager?.ChangeShakeState();
        vibrateOff?.SetActive(sdkManger?.muteVibrate == true);
    }

    // A mark covers each language that is not the chosen one.
    private void ShowLanguageMarks(int type)
    {
        // Exactly one mark is hidden for a known language: type 2 hides the English mark and shows
        // the two Chinese ones.
        englishOff?.SetActive(type != (int)LanguageEnum.English);
        simplifiedChineseOff?.SetActive(type != (int)LanguageEnum.SimplifiedChinese);
        traditionalChineseOff?.SetActive(type != (int)LanguageEnum.TraditionalChinese);
    }
}

/// <summary>The options panel's template.</summary>
public static class OptionPanel
{
    /// <summary>
    /// Ids of the language-bound texts, handed to PanelBuilder.ByLanguage. The three language
    /// buttons have none, as their labels are fixed.
    /// </summary>
    public const int TitleTextId = 254;
    public const int MusicTextId = 255;
    public const int SoundTextId = 256;
    public const int VibrationTextId = 257;
    public const int LanguageTextId = 258;

    private static readonly Vector2 WindowSize = new(620f, 640f);
    private static readonly Vector2 SwitchSize = new(132f, 64f);
    private static readonly Vector2 LanguageSize = new(172f, Theme.TouchTarget);
    /// <summary>
    /// The step from one row's top to the next: the row itself plus the gap under it, so
    /// neighbouring rows stand SpaceS apart.
    /// </summary>
    private const float RowHeight = Theme.TouchTarget + Theme.SpaceS;
    private const float KnobInset = 6f;

    public static void Build(SceneObject root)
    {
        var panel = RectTransform.Of(root);
        // Laid down before the window, so the dimming lies behind it.
        PanelBuilder.Dim(panel);
        root.AddComponent<OptionRoot>();
        var view = root.AddComponent<OptionView>();
        var window = PanelBuilder.Window(panel, WindowSize);
        PanelBuilder.ByLanguage(window.Title, TitleTextId);
        view.openAni = true;
        view.ctlNode = window.Window.transform;
        window.Close.onClick.AddListener(view.OnCloseBtnClick);

        var body = window.Body;
        // Only the "off" mark comes back from each row, because the "on" button under it is never
        // hidden. The number before the handlers is the row index, counted from 0 at the top.
        view.bgmOff = SwitchRow(body, "Music", MusicTextId, 0, view.OnBgmOnBtnClck, view.OnBgmOffBtnClck);
        view.seOff = SwitchRow(body, "Sound", SoundTextId, 1, view.OnSeOnBtnClck, view.OnSeOffBtnClck);
        view.vibrateOff = SwitchRow(body, "Vibration", VibrationTextId, 2, view.OnVibrateOnBtnClck, view.OnVibrateOffBtnClck);

        // Takes the place of a fourth row, index 3, pushed down by a further SpaceS to part it
        // from the switches.
        var heading = PanelBuilder.Place(PanelBuilder.Node(body.transform, "LanguageHeading"), new Vector2(0.5f, 1f), new Vector2(WindowSize.X - 2f * Theme.SpaceL, Theme.ChipHeight), new Vector2(0f, -RowTop(3) - Theme.SpaceS));
        PanelBuilder.ByLanguage(PanelBuilder.Label(heading, Theme.BodySize, Theme.SecondaryInk, TextAnchor.MiddleLeft), LanguageTextId);
        // Each language is named in its own script, whatever the language on show.
        view.simplifiedChineseOff = LanguageButton(body, "SimplifiedChinese", "简体中文", -1, () => view.ChangeLangue((int)LanguageEnum.SimplifiedChinese));
        view.traditionalChineseOff = LanguageButton(body, "TraditionalChinese", "繁體中文", 0, () => view.ChangeLangue((int)LanguageEnum.TraditionalChinese));
        view.englishOff = LanguageButton(body, "English", "English", 1, () => view.ChangeLangue((int)LanguageEnum.English));
    }

    /// <summary>
    /// Distance from the body's top down to a row, as a positive number; callers negate it because
    /// y grows upwards. Row 0 starts at SpaceL, row 3 at SpaceL plus three row heights.
    /// </summary>
    private static float RowTop(int row) => Theme.SpaceL + row * RowHeight;

    // Placed by their top (rows) or edge (label, switch), as each node's pivot is its anchor.
    // A label on the left and, on the right, the switch: the green "on" button with the grey "off" mark over it.
    private static SceneObject SwitchRow(RectTransform body, string name, int textId, int row, Action onPressed, Action offPressed)
    {
        var rect = PanelBuilder.Place(PanelBuilder.Node(body.transform, name), new Vector2(0.5f, 1f), new Vector2(WindowSize.X - 2f * Theme.SpaceL, Theme.TouchTarget), new Vector2(0f, -RowTop(row)));
        var label = PanelBuilder.Place(PanelBuilder.Node(rect.transform, "Label"), new Vector2(0f, 0.5f), new Vector2(300f, Theme.TouchTarget));
        PanelBuilder.ByLanguage(PanelBuilder.Label(label, Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft), textId);
        // Built before the "off" switch, which has the same size and place and so covers it and
        // takes the press while shown. Swapping the two would leave the "on" button on top for
        // good.
        Switch(rect, "On", Theme.Confirm, knobRight: true, onPressed);
        return Switch(rect, name + "Off", Theme.Disabled, knobRight: false, offPressed);
    }

    private static SceneObject Switch(RectTransform row, string name, Color color, bool knobRight, Action pressed)
    {
        var rect = PanelBuilder.Place(PanelBuilder.Node(row.transform, name), new Vector2(1f, 0.5f), SwitchSize);
        var button = rect.sceneObject.AddComponent<Button>();
        // A corner radius of half the height, 32 of 64, rounds the ends into half circles.
        button.targetGraphic = PanelBuilder.Fill(rect, color, SwitchSize.Y / 2f);
        button.onClick.AddListener(pressed);
        float knob = SwitchSize.Y - 2f * KnobInset;
        // Moves the knob from the centre until its rim is KnobInset from the switch's end. With a
        // 132 by 64 switch the knob is 64 - 12 = 52 wide and x is 66 - 6 - 26 = 34, to the right
        // for on and to the left for off.
        float x = (SwitchSize.X / 2f - KnobInset - knob / 2f) * (knobRight ? 1f : -1f);
        // The knob takes no raycasts, so a press on it reaches the button beneath.
        PanelBuilder.Fill(PanelBuilder.Place(PanelBuilder.Node(rect.transform, "Knob"), new Vector2(0.5f, 0.5f), new Vector2(knob, knob), new Vector2(x, 0f)), Color.white, knob / 2f).raycastTarget = false;
        return rect.sceneObject;
    }

    // A language button with, over it, the pale mark that shows while the language is not the chosen one.
    private static SceneObject LanguageButton(RectTransform body, string name, string label, int column, Action chosen)
    {
        // Columns -1, 0 and 1 put the buttons left, centre and right, SpaceM apart. The heading
        // ends ChipHeight + SpaceS below RowTop(3), so the buttons start SpaceM - SpaceS under it.
        var offset = new Vector2(column * (LanguageSize.X + Theme.SpaceM), -RowTop(3) - Theme.ChipHeight - Theme.SpaceM);
        var rect = PanelBuilder.Place(PanelBuilder.Node(body.transform, name), new Vector2(0.5f, 1f), LanguageSize, offset);
        var button = rect.sceneObject.AddComponent<Button>();
        button.targetGraphic = PanelBuilder.Fill(rect, Theme.PanelHeader, Theme.ButtonRadius);
        button.onClick.AddListener(chosen);
        PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "Label"), Theme.SpaceS), Theme.CaptionSize, Color.white).text = label;
        var mark = PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, name + "Off"));
        // Unlike a switch's "off" mark, this one is no button: it must let the tap through, or a
        // language not yet chosen could not be picked.
        PanelBuilder.Fill(mark, new Color(1f, 1f, 1f, 0.62f), Theme.ButtonRadius).raycastTarget = false;
        return mark.sceneObject;
    }
}
