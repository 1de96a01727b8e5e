/*
 * Draws the coach detail and turns presses into events for the mediator. SetUI receives a complete
 * model, fills the widgets and lets SetBtnInfo choose the single current action, which OnClick
 * later reads. A press raises an event; the mediator changes the data and calls SetUI again, so
 * the view never alters coach data itself. Holding the button adds a timer: OnClickDown schedules
 * OndoubleTouch, which sets a flag, and Update then calls OnClick repeatedly until
 * CanceldoubleTouch clears it.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Mvc;
using Engine.Text;
using Engine.UI;
using Library;
using Marvek.Battle;
using Marvek.Model;
using Marvek.World;

namespace Marvek.UI.Building;

/// <summary>
/// Entry component of the panel: waking it creates the context, which wires the view to its
/// mediator.
/// </summary>
public sealed class ExpertInfoRoot : PanelRoot
{
    public override void Awake() => _ = new ExpertInfoContext(this);
}

/// <summary>
/// Binds the view type to the mediator type, so a mediator accompanies the view and receives its
/// events.
/// </summary>
public sealed class ExpertInfoContext : PanelContext
{
    public ExpertInfoContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings() => mediationBinder.Bind<ExpertInfoView>().To<ExpertInfoMediator>();
}

/// <summary>What the detail's one action button does now.</summary>
public enum ExpertInfoAction
{
    LevelUp,
    StarUp,
    FreeFragments,
    /// <summary>
    /// The coach is at its top star and level cap. The button is hidden, and OnClick has no case
    /// for this value.
    /// </summary>
    Full,
}

/// <summary>
/// The coach detail: card, stars, fragments, own and set attributes, the set's members, and one action button
/// that levels up, stars up or gives free fragments for a video. Held down, it repeats every 0.1 s after 0.6 s,
/// with whatever action it holds at that moment; the repeat stops once the button hides or turns to the video.
/// </summary>
public sealed class ExpertInfoView : PanelView
{
    public const int FragmentTextId = 87;
    public const int FreeTextId = 88;

    public const float HoldDelay = 0.6f;

    public Text? levelTxt { get; set; }
    public Text? nameTxt { get; set; }
    public Image? bg_quality { get; set; }
    public List<Image> starImag { get; set; } = new();
    /// <summary>
    /// The star images returned by the last SetStars call, replaced on each SetUI.
    /// </summary>
    public List<Image> startImg { get; private set; } = new();
    public RectTransform? starsContent { get; set; }
    public Text? attributeTxt { get; set; }
    public Text? attributeTxt2 { get; set; }
    public Text? attributeTxt3 { get; set; }
    public Text? globalAttributeTxt { get; set; }
    public Text? globalAttributeTxt2 { get; set; }
    public Text? globalAttributeTxt3 { get; set; }
    public Button? addLvBtn { get; set; }
    public Image? addLvBg { get; set; }
    public SceneObject? addLvImg { get; set; }
    public SceneObject? addStarImg { get; set; }
    public Text? addTxt { get; set; }
    public Text? freeTxt { get; set; }
    public SceneObject? freeGameObj { get; set; }
    public SceneObject? moneyIcon { get; set; }
    public SceneObject? diamondIcon { get; set; }
    public SceneObject? full { get; set; }
    public Slider? levelSlider { get; set; }
    public Text? fragmentText { get; set; }
    /// <summary>
    /// Holds the flat picture named by iconName and is visible only when there is no 3D figure.
    /// </summary>
    public Image? renderTexture { get; set; }

    /// <summary>The coach's 3D figure, turning, where the school has one; the bust shows otherwise.</summary>
    public RawImage? modelImage { get; set; }
    public Text? name1 { get; set; }
    public Text? name2 { get; set; }
    public Text? name3 { get; set; }
    public SceneObject? btnObj { get; set; }
    public Button? changeL { get; set; }
    public Button? changeR { get; set; }
    /// <summary>
    /// Pointing hand for the guide, hidden on enabling and on each press, and shown only through
    /// ShowHand.
    /// </summary>
    public SceneObject? ExpertHand { get; set; }
    public AudioClip? BtnAdio { get; set; }

    /// <summary>
    /// Starts as Full so that a press before the first SetUI triggers no purchase.
    /// </summary>
    public ExpertInfoAction action { get; private set; } = ExpertInfoAction.Full;

    public int expertId { get; private set; }

    /// <summary>The hold-to-repeat is on.</summary>
    public bool isdoubleTouch { get; private set; }

    /// <summary>
    /// Seconds gathered since the last repeated press, counted only while the repeat is on.
    /// </summary>
    public float secondCount { get; private set; }

    public float interval { get; } = 0.1f;

    /// <summary>The button asks for a video.</summary>
    public bool AdActive { get; private set; }

    public int freeFragmentNum { get; private set; }

    public static readonly Color GreenSp = Theme.Confirm;
    public static readonly Color OrangeSp = Color.FromBytes(0xFF, 0x9F, 0x43);

    private static DataVO? Data => DataVO.instance;

    /// <summary>The action for the coach's numbers: level-up below the cap, then star-up, free fragments when short with a gift left, full at the top.</summary>
    public static ExpertInfoAction ActionFor(ExpertInfoModel m)
    {
        // Levels are tested before stars, so a coach at its top star still levels until its cap.
        // At level 20 of 20, star 2 of 5 and 8 of 10 fragments, the result is FreeFragments with a
        // gift left and StarUp without one, which SetBtnInfo then shows disabled.
        if (m.level < m.currentStarMaxlv)
        {
            return ExpertInfoAction.LevelUp;
        }

        if (m.starLevel >= m.maxStarLevel)
        {
            return ExpertInfoAction.Full;
        }

        return m.fragmentNum < m.maxFragmentNum && m.canFreeHaveFragment ? ExpertInfoAction.FreeFragments : ExpertInfoAction.StarUp;
    }

    public override void OnEnable() => ExpertHand?.SetActive(false);

    /// <summary>
    /// Ends a hold whose release may not arrive once the panel is hidden, and gives back the figure
    /// render if one is in use.
    /// </summary>
    public override void OnDisable()
    {
        CanceldoubleTouch();
        if (modelImage?.texture is not null)
        {
            RenderModelController.ReleseRender();
        }
    }

    public override void Update()
    {
        if (!isdoubleTouch)
        {
            return;
        }

        // The count restarts at zero instead of keeping the remainder, so a frame causes at most
        // one press. With frames of 0.04 s the sum reaches 0.12 on the third frame, presses once
        // and drops the extra 0.02.
        secondCount += Engine.Time.deltaTime;
        if (secondCount >= interval)
        {
            secondCount = 0f;
            OnClick();
        }
    }

    /// <summary>
    /// Redraws everything from the model, so it can be called repeatedly and for different coaches.
    /// A null model throws; isOpen only decides whether a video offer is reported as shown.
    /// </summary>
    public void SetUI(ExpertInfoModel m, bool isOpen)
    {
        ArgumentNullException.ThrowIfNull(m);
        expertId = m.id;
        if (starsContent is not null)
        {
            startImg = ExpertCards.SetStars(starImag, starsContent, m.maxStarLevel, m.starLevel);
        }

        if (bg_quality is not null)
        {
            ExpertCards.SetFrame(bg_quality, m.quality);
        }

        SetText(levelTxt, ExpertCards.LevelText(m.level));
        SetText(nameTxt, m.name);
        ShowLine(attributeTxt, m.selfAttributeTips1);
        ShowLine(attributeTxt2, m.selfAttributeTips2);
        ShowLine(attributeTxt3, m.selfAttributeTips3);
        ShowLine(globalAttributeTxt, m.globalAttributeTips1);
        ShowLine(globalAttributeTxt2, m.globalAttributeTips2);
        ShowLine(globalAttributeTxt3, m.globalAttributeTips3);
        if (levelSlider is not null)
        {
            // The cast comes before the division, so 5 of 10 gives 0.5 and not 0. A surplus such
            // as 15 of 10 is clamped to 1, and when no fragments are needed the bar is full, which
            // also avoids dividing by zero.
            levelSlider.value = m.maxFragmentNum > 0 ? Math.Clamp((float)m.fragmentNum / m.maxFragmentNum, 0f, 1f) : 1f;
        }

        SetText(fragmentText, Format(FragmentTextId, "{0}/{1}", m.fragmentNum, m.maxFragmentNum));
        ShowLine(name1, m.name1Txt);
        ShowLine(name2, m.name2Txt);
        ShowLine(name3, m.name3Txt);
        ShowFigure(m);

        if (changeL is not null)
        {
            changeL.interactable = m.btnL;
        }

        if (changeR is not null)
        {
            changeR.interactable = m.btnR;
        }

        SetBtnInfo(m, isOpen);
    }

    /// <summary>The action button's tap: the sound, then the current action.</summary>
    public void OnClick()
    {
        // Repeated presses from a hold come through here too, so each one plays the sound.
        if (BtnAdio is not null)
        {
            AudioManager.Instance?.PlayAudio(BtnAdio, true, 1f);
        }

        ExpertHand?.SetActive(false);
        switch (action)
        {
            case ExpertInfoAction.LevelUp:
                Act(ExpertInfoEvent.ON_ADDLV, null);
                break;
            case ExpertInfoAction.StarUp:
                Act(ExpertInfoEvent.ON_ADDSTAR, null);
                break;
            case ExpertInfoAction.FreeFragments:
                DebugController.DebugLog("获得碎片----------");
                // Sends the amount shown on the button, so the reward matches what the player was
                // offered.
                Act(ExpertInfoEvent.ON_ADDSTAR_FREE, freeFragmentNum);
                break;
        }
    }

    public void OnChangeL() => Change(ExpertInfoEvent.ON_CHANGEL);

    public void OnChangeR() => Change(ExpertInfoEvent.ON_CHANGER);

    public void OnClosePanel() => UIManager.Instance?.CloseUI(true);

    public void ShowHand() => ExpertHand?.SetActive(true);

    /// <summary>A press starts the repeat after 0.6 s.</summary>
    public void OnClickDown()
    {
        // Clears any earlier schedule first, so two quick presses cannot leave two pending starts.
        CanceldoubleTouch();
        Invoke(nameof(OndoubleTouch), HoldDelay);
    }

    public void OnClickUp() => CanceldoubleTouch();

    /// <summary>
    /// Runs when the delay ends and judges the action of that moment, not of the press. A video
    /// offer or a finished coach does not start repeating.
    /// </summary>
    public void OndoubleTouch() => isdoubleTouch = !AdActive && action != ExpertInfoAction.Full;

    public void CanceldoubleTouch()
    {
        // Stops both stages of a hold: the running repeat and a start still waiting for its delay.
        // Clearing the count makes the next repeat wait a full interval.
        isdoubleTouch = false;
        CancelInvoke(nameof(OndoubleTouch));
        secondCount = 0f;
    }

    /// <summary>The figure template of a coach, by the same folder as the students' figures.</summary>
    public static string FigurePath(string prefabName) => StudentLooks.PathPrefix + prefabName;

    /// <summary>
    /// Shows either the 3D figure or the flat picture, never both.
    /// </summary>
    private void ShowFigure(ExpertInfoModel m)
    {
        string? prefab = Data?.configDataManager?.GetRoleById(m.id)?.prefabName;
        // A prefab name alone is not enough: its template must also be found, otherwise the flat
        // picture is used.
        bool hasFigure = modelImage is not null && !string.IsNullOrEmpty(prefab) && Engine.Templates.Find(FigurePath(prefab)) is not null;
        if (hasFigure)
        {
            RenderModelController.StartRender(modelImage, FigurePath(prefab!));
            RenderModelController.Instance?.StartSpin();
        }
        else if (modelImage?.texture is not null)
        {
            // Stepping from a coach with a figure to one without leaves the old render in place,
            // so it is released here.
            RenderModelController.ReleseRender();
        }

        modelImage?.sceneObject.SetActive(hasFigure);
        if (renderTexture is not null)
        {
            ExpertCards.SetIcon(renderTexture, m.iconName);
            renderTexture.sceneObject.SetActive(!hasFigure);
        }
    }

    /// <summary>
    /// First puts the button into a neutral state, then lets the chosen case change what differs.
    /// The reset matters because the same widgets still carry the previous coach's or action's
    /// state.
    /// </summary>
    private void SetBtnInfo(ExpertInfoModel m, bool isOpen)
    {
        full?.SetActive(false);
        addLvBtn?.sceneObject.SetActive(true);
        // Missing rows override the usual choice: the star-up face is shown and its case below
        // disables the button.
        action = m.rowsMissing ? ExpertInfoAction.StarUp : ActionFor(m);
        AdActive = false;
        freeFragmentNum = m.freeFragmentNum;
        addTxt?.sceneObject.SetActive(true);
        freeGameObj?.SetActive(false);
        SetText(freeTxt, string.Empty);
        addLvImg?.SetActive(action == ExpertInfoAction.LevelUp);
        addStarImg?.SetActive(action == ExpertInfoAction.StarUp);
        moneyIcon?.SetActive(action == ExpertInfoAction.LevelUp && m.addLvCurrencyType == 1);
        diamondIcon?.SetActive(action == ExpertInfoAction.LevelUp && m.addLvCurrencyType != 1);
        SetFace(GreenSp);
        switch (action)
        {
            case ExpertInfoAction.LevelUp:
                // Picks the balance in the currency of the price; if user data is unavailable it
                // counts as 0.
                double balance = m.addLvCurrencyType == 1 ? Data?.userModelManager?.GetUserModel().coin ?? 0 : Data?.userModelManager?.GetDiamond() ?? 0;
                // A missing price disables the button and shows "--". Disabling also ends a hold,
                // so repeated level-ups stop when the balance no longer covers the next one.
                SetEnabled(double.IsFinite(m.addLvNeedMoney) && balance >= m.addLvNeedMoney);
                SetText(addTxt, double.IsFinite(m.addLvNeedMoney) ? Util.ScientificCounting(m.addLvNeedMoney) : "--");
                break;
            case ExpertInfoAction.Full:
                CanceldoubleTouch();
                addLvBtn?.sceneObject.SetActive(false);
                full?.SetActive(true);
                break;
            case ExpertInfoAction.StarUp:
                SetEnabled(!m.rowsMissing && m.fragmentNum >= m.maxFragmentNum);
                // The placeholders are in reverse order of the arguments: 8 owned of 10 needed
                // reads "8/10".
                SetText(addTxt, string.Format(CultureInfo.InvariantCulture, "{1}/{0}", m.maxFragmentNum, m.fragmentNum));
                break;
            case ExpertInfoAction.FreeFragments:
                // Without this, a hold that has just used up the fragments would go on to request
                // videos on its own.
                CanceldoubleTouch();
                AdActive = true;
                SetEnabled(true);
                addTxt?.sceneObject.SetActive(false);
                freeGameObj?.SetActive(true);
                SetText(freeTxt, Format(FreeTextId, "{0}", m.freeFragmentNum));
                SetFace(OrangeSp);
                // Only real openings and level-ups pass true; redraws from balance changes do not,
                // which keeps one offer from being reported many times.
                if (isOpen)
                {
                    ShuShuReportManager.Instance.TrackByShuShu("show_button", new Dictionary<string, object>
                    {
                        ["ad_id"] = SDKManager.Instance.GetRewardVideoId(),
                        ["ad_time"] = 0,
                        ["view_reason"] = ExpertInfoMediator.VideoReason,
                    });
                }

                break;
        }
    }

    /// <summary>
    /// Sends the click effect at the pointer, then the action, then the notice that coach data may
    /// have changed. The notice comes after the action so its listeners can read the new values.
    /// Both go out even when the mediator refuses the purchase.
    /// </summary>
    private void Act(string viewEvent, object? data)
    {
        var pointer = Engine.Input.mousePosition;
        App.Instance?.Trigger(GameEvent.EVENT_BTN_CLICK_SPINE, (object)new Vector3(pointer.X, pointer.Y, 0f));
        dispatcher.Dispatch(viewEvent, data);
        App.Instance?.Trigger(GameEvent.OPEN_EXPERTPANEL);
    }

    /// <summary>
    /// Used by the arrows: sound and event only, without the click effect and data notice of Act,
    /// because stepping buys nothing.
    /// </summary>
    private void Change(string viewEvent)
    {
        if (BtnAdio is not null)
        {
            AudioManager.Instance?.PlayAudio(BtnAdio, true, 1f);
        }

        dispatcher.Dispatch(viewEvent);
    }

    private void SetEnabled(bool enabled)
    {
        if (addLvBtn is not null)
        {
            addLvBtn.interactable = enabled;
        }

        // A disabled button must not keep firing, since Update calls OnClick directly and does not
        // look at interactable.
        if (!enabled)
        {
            CanceldoubleTouch();
        }
    }

    private void SetFace(Color color)
    {
        if (addLvBg is not null)
        {
            addLvBg.color = color;
        }
    }

    /// <summary>
    /// Uses the fallback pattern when the tables or the text are missing, so numbers still appear.
    /// </summary>
    private static string Format(int textId, string fallback, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Data?.configDataManager?.GetLanguageById(textId) ?? fallback, args);

    /// <summary>
    /// Unlike SetText, this also hides the label when the value is empty and shows it again when a
    /// later coach fills it.
    /// </summary>
    private static void ShowLine(Text? text, string value)
    {
        if (text is null)
        {
            return;
        }

        text.text = value;
        text.sceneObject.SetActive(value.Length > 0);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }
}
