/*
 * Builds and drives the panel in which the visiting coach of a random event offers to join the
 * player. Build assembles the widgets and wires the buttons to the view, while the root component
 * creates the context that binds the view to its mediator. When the open event arrives, the
 * mediator looks up the event row and calls initData, which reads the coach from the walking
 * figure. Submit then asks for a video and reveals the card, OnChoose saves the coach, and Cancel
 * fails the event. These steps share expertId: initData sets it, and 0 marks an offer that is
 * absent or already answered.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Mvc;
using Engine.Text;
using Engine.UI;
using Library;
using Library.API.Event;
using lo;
using Marvek.Battle;
using Marvek.Model;
using Marvek.World;

namespace Marvek.UI.Building;

public sealed class ExpertRecruitEventRoot : PanelRoot
{
    public override void Awake() => _ = new ExpertRecruitEventContext(this);
}

public sealed class ExpertRecruitEventContext : PanelContext
{
    public ExpertRecruitEventContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings() => mediationBinder.Bind<ExpertRecruitEventView>().To<ExpertRecruitEventMediator>();
}

/// <summary>
/// The coach offer of a random event: the visiting coach and its line. For a video the coach is revealed on a
/// card and joins the player when taken (the event succeeds); declining fails the event; closing leaves the
/// offer standing.
/// </summary>
public sealed class ExpertRecruitEventView : PanelView
{
    /// <summary>The random event of the coach offer.</summary>
    public const int EventId = 7;

    public const string VideoReason = "教练随机事件";
    public const int SceneId = 10013;

    public Image? icon { get; set; }

    public Text? TipText { get; set; }

    public SceneObject? RewardCarPanel { get; set; }

    public RewardCard? RewardCard { get; set; }

    public SkeletonGraphic? CardSpine { get; set; }

    public SceneObject? SaveBtn { get; set; }

    public BaseEvent? EventData { get; private set; }

    /// <summary>The offered coach's role id; 0 while none is offered.</summary>
    public int expertId { get; private set; }

    private static RoleController? Roles => GameControl.instance?.RoleController;

    /// <summary>
    /// A reference to a destroyed figure can outlive it, so the figure must be both present and
    /// alive for the event to count as running.
    /// </summary>
    private static bool EventRuns => Roles?.RandomEventExpert is { } figure && EngineObject.IsAlive(figure);

    public override void OnEnable()
    {
        base.OnEnable();
        PlaySound(SoundType.Open);
        ExpertRules.ReportSceneVisit(SceneId);
    }

    /// <summary>Shows the offer of the running event; with no coach out any more the panel closes.</summary>
    public void initData(BaseEvent? row)
    {
        EventData = row;
        // Both parts of the reveal are hidden before any check, so a reopened panel does not start
        // on the card of an earlier offer.
        SaveBtn?.SetActive(false);
        RewardCarPanel?.SetActive(false);
        // The walker component supplies the coach id, and EventRuns rejects a figure that is
        // already destroyed. Failing either test ends the offer.
        if (Roles?.RandomEventExpert?.GetComponent<IRandomEventWalker>() is not { } walker || !EventRuns)
        {
            Log.Warning("ExpertRecruitEventView: the coach offer was opened with no visiting coach; the panel closes.");
            // With the id at 0, a video callback that is still pending fails its test in Submit
            // and reveals nothing.
            expertId = 0;
            ClosePanel();
            return;
        }

        expertId = walker.RoleID;
        if (TipText is not null)
        {
            TipText.text = Roles!.ExpertRecruitTip;
        }

        var role = DataVO.instance?.configDataManager?.GetRoleById(expertId);
        if (icon is not null)
        {
            // The sprite is given as a path built from coachPic. A missing or empty coachPic gives
            // null, and the next line then switches the image off.
            icon.sprite = role?.coachPic is { Length: > 0 } pic ? string.Format(CultureInfo.InvariantCulture, ExpertCards.PortraitPath, pic) : null;
            icon.enabled = icon.sprite is not null;
        }
    }

    /// <summary>Accepts the coach for a video; the card shows only once the video was watched.</summary>
    public void Submit()
    {
        PlaySound(SoundType.Click1);
        // The id is captured because the callback can run after the offer has changed. If coach 12
        // was offered and then declined, expertId is 0 when the video ends, 0 differs from 12, and
        // nothing is revealed. The test for 0 covers a tap made with no offer, where both values
        // would be equal.
        int offered = expertId;
        SDKManager.Instance.ShowRewardAd(shown =>
        {
            if (shown && offered != 0 && offered == expertId)
            {
                Reveal();
            }
        }, VideoReason);
    }

    /// <summary>Takes the revealed coach: it joins the player, or turns into fragments when owned already.</summary>
    public void OnChoose()
    {
        PlaySound(SoundType.Click1);
        // The event can end while the card is on show, so it is tested again here. In that case
        // the panel closes without raising success or failure.
        if (expertId == 0 || !EventRuns)
        {
            Log.Warning("ExpertRecruitEventView: the coach offer's event is over; the coach is not taken.");
            Close();
            return;
        }

        ExpertRecruit.SaveExpert(expertId, ExpertRecruit.EventType, isFree: true);
        // Cleared after the save has used it, so a second tap stops at the guard above and does
        // not save the coach twice.
        expertId = 0;
        RewardCarPanel?.SetActive(false);
        Close();
        // The id is boxed and sent as the event's sender, the place where this panel's own
        // mediator also expects an id.
        App.Instance?.Trigger(GameEvent.EVENT_SUCCESSS, (object)EventId);
        App.Instance?.Trigger(GameEvent.SHOW_EXPERT_SPINE);
    }

    /// <summary>Declines the coach: the event fails.</summary>
    public void Cancel()
    {
        // Clearing the id also disarms a video callback that has not come back yet.
        expertId = 0;
        Close();
        App.Instance?.Trigger(GameEvent.EVENT_FAILED, (object)EventId);
        DebugController.DebugLog("教练招聘失败");
    }

    /// <summary>Closes the offer without an answer; the coach stays and the offer can be opened again.</summary>
    public void ClosePanel() => Close();

    /// <summary>
    /// Reached from the video callback once the offer is confirmed unchanged. The take button stays
    /// hidden until the card animation calls back; without a CardSpine there is no animation to
    /// wait for, so the button shows at once.
    /// </summary>
    private void Reveal()
    {
        RewardCarPanel?.SetActive(true);
        SaveBtn?.SetActive(false);
        RewardCard?.SetCard(ExpertRecruit.RevealCard(expertId, showPiecesTip: false));
        if (CardSpine is not null)
        {
            ExpertPanelView.PlayCardAnimation(CardSpine, () => SaveBtn?.SetActive(true));
        }
        else
        {
            SaveBtn?.SetActive(true);
        }

        // Counted when the card is revealed, so the daily task advances even if the coach is not
        // taken afterwards.
        DataVO.instance?.dailyTaskManager?.AddResolveEventNum(1);
    }

    /// <summary>
    /// Every way out of the offer ends here. The window node is left at scale zero, so it stays
    /// invisible on a later opening until something scales it up again.
    /// </summary>
    private void Close()
    {
        UIManager.Instance?.CloseUI(true);
        if (ctlNode is not null)
        {
            ctlNode.localScale = Vector3.Zero;
        }

        PlaySound(SoundType.Close);
    }

    private static void PlaySound(SoundType sound)
    {
        // The enum value serves as the index into the preloaded clips. An index past the end gives
        // null, and no sound plays.
        if (AudioManager.Instance?.preLoadedClip.ElementAtOrDefault((int)sound) is { } clip)
        {
            AudioManager.Instance.PlayAudio(clip, true, 1f);
        }
    }
}

/// <summary>Hands the offer's event row to the view when the random-event side opens it.</summary>
public sealed class ExpertRecruitEventMediator : PanelMediator
{
    private IEventHandler? openHandler;

    [Inject]
    public ExpertRecruitEventView? view { get; set; }

    /// <summary>
    /// The event row's id travels as the sender. Any other sender gives a null row, yet initData
    /// still runs, because the offer depends on the walking figure and not on the row.
    /// </summary>
    public override void OnRegister() =>
        openHandler = App.Instance?.On(GameEvent.OPEN_EXPERT_RECRUIT_EVENT_PALNEL, (sender, _) =>
            view?.initData(sender is int id ? DataVO.instance?.configDataManager?.GetBaseEventById(id) : null));

    public override void OnRemove()
    {
        openHandler?.Cancel();
        openHandler = null;
    }
}

/// <summary>The coach offer's template: the visitor's portrait and line over three buttons, and the reveal with its card.</summary>
public static class ExpertRecruitEventPanel
{
    public const int TitleTextId = 391;
    public const int HireTextId = 392;
    public const int DeclineTextId = 393;
    public const int TakeTextId = 394;

    private static readonly Vector2 WindowSize = new(600f, 760f);
    private static readonly Vector2 CardSize = new(220f, 300f);

    public static void Build(SceneObject root)
    {
        var panel = PanelBuilder.Stretch(RectTransform.Of(root));
        root.AddComponent<ExpertRecruitEventRoot>();
        PanelBuilder.Dim(panel);
        var window = PanelBuilder.Window(panel, WindowSize);
        PanelBuilder.ByLanguage(window.Title, TitleTextId);
        var view = root.AddComponent<ExpertRecruitEventView>();
        view.openAni = true;
        view.ctlNode = window.Window.transform;
        window.Close.onClick.AddListener(view.ClosePanel);

        var body = window.Body;
        var portrait = PanelBuilder.Place(PanelBuilder.Node(body.transform, "Icon"), new Vector2(0.5f, 1f), new Vector2(220f, 220f), new Vector2(0f, -Theme.SpaceS));
        view.icon = PanelBuilder.Icon(portrait, ExpertCards.BusyPath);
        // The icon is built with a path, then emptied and switched off, so no placeholder shows
        // before initData sets the portrait.
        view.icon.sprite = null;
        view.icon.enabled = false;
        var bubble = PanelBuilder.Place(PanelBuilder.Node(body.transform, "Tip"), new Vector2(0.5f, 1f), new Vector2(body.rect.width, 120f), new Vector2(0f, -240f));
        PanelBuilder.Fill(bubble, Color.white, Theme.CellRadius).raycastTarget = false;
        view.TipText = PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(bubble.transform, "Text"), Theme.SpaceM), Theme.BodySize, Theme.Ink);

        var (hire, hireLabel) = PanelBuilder.PrimaryButton(body, "Submit", Theme.VideoOffer);
        PanelBuilder.Place(RectTransform.Of(hire.sceneObject), new Vector2(0.5f, 0f), new Vector2(360f, Theme.ButtonHeight), new Vector2(0f, Theme.ButtonHeight + Theme.SpaceL));
        PanelBuilder.ByLanguage(hireLabel, HireTextId);
        var glyph = PanelBuilder.Place(PanelBuilder.Node(hireLabel.transform.parent!, "Glyph"), new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(Theme.SpaceM, 0f));
        PanelBuilder.Icon(glyph, ExpertPanel.VideoGlyph);
        // The glyph starts at SpaceM and is 40 wide, so a label inset of SpaceM + 48 leaves 8
        // units between them.
        RectTransform.Of(hireLabel.sceneObject).offsetMin = new Vector2(Theme.SpaceM + 48f, Theme.SpaceS);
        hire.onClick.AddListener(view.Submit);

        var (decline, declineLabel) = PanelBuilder.PrimaryButton(body, "Cancel", Theme.Disabled);
        PanelBuilder.Place(RectTransform.Of(decline.sceneObject), new Vector2(0.5f, 0f), new Vector2(360f, Theme.ButtonHeight), new Vector2(0f, Theme.SpaceS));
        PanelBuilder.ByLanguage(declineLabel, DeclineTextId);
        decline.onClick.AddListener(view.Cancel);

        Reveal(panel, view);
    }

    /// <summary>
    /// The overlay hangs on the panel and not on the window body, so its dark fill covers the
    /// window and its buttons too. It starts inactive, as does its take button; the view's Reveal
    /// switches them on.
    /// </summary>
    private static void Reveal(RectTransform panel, ExpertRecruitEventView view)
    {
        var overlay = PanelBuilder.Stretch(PanelBuilder.Node(panel.transform, "RewardCarPanel"));
        PanelBuilder.Fill(overlay, new Color(0f, 0f, 0f, 0.75f));
        // The animation area is 260 by 340 around a card of 220 by 300 at the same anchor, which
        // leaves 20 units on each side.
        var place = PanelBuilder.Place(PanelBuilder.Node(overlay.transform, "Place"), new Vector2(0.5f, 0.55f), CardSize + new Vector2(40f, 40f));
        var spine = place.sceneObject.AddComponent<SkeletonGraphic>();
        spine.skeletonDataAsset = ExpertPanel.CardSkeleton();
        spine.color = Theme.Gold;
        view.CardSpine = spine;
        view.RewardCard = RewardCard.Build(overlay.transform, "RewardCard", CardSize);
        PanelBuilder.Place(RectTransform.Of(view.RewardCard.sceneObject), new Vector2(0.5f, 0.55f), CardSize);
        var (take, label) = PanelBuilder.PrimaryButton(overlay, "SaveBtn");
        PanelBuilder.Place(RectTransform.Of(take.sceneObject), new Vector2(0.5f, 0.25f), new Vector2(Theme.TouchTarget * 3f, Theme.ButtonHeight));
        PanelBuilder.ByLanguage(label, TakeTextId);
        take.onClick.AddListener(view.OnChoose);
        view.SaveBtn = take.sceneObject;
        take.sceneObject.SetActive(false);
        overlay.sceneObject.SetActive(false);
        view.RewardCarPanel = overlay.sceneObject;
    }
}
