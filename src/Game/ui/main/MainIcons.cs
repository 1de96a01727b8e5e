/*
 * Runs two kinds of tappable icon on the main screen, one for a timed random event and one for a
 * boost offer. Init or InitCell fills an icon from its data row, starts its animation and sets up
 * delayed calls through Invoke; OnDisable cancels those calls so they do not fire on a disabled
 * icon. A tap does nothing while no row is set or while MainView.IsMasked is true. An event icon
 * reports its taps and the end of its wait through App.Instance, while an offer icon opens its
 * panel through UIManager.
 */
using Engine;
using Engine.Animation;
using Engine.UI;
using Library;
using lo;
using Marvek.Battle;
using Marvek.Model;

namespace Marvek.UI;

/// <summary>
/// The icon of an armed random event: its name, the time it waits for the player, and its animation. A tap
/// goes to the event; when the wait runs out the event is told so.
/// </summary>
public sealed class EventItem : Behaviour
{
    public const string LoopClip = "loop";
    private const float StepSeconds = 1f;

    private BaseEvent? baseEvent;
    private int secondsLeft;

    public Text? title { get; set; }
    public Text? countdown { get; set; }
    public SkeletonGraphic? spine { get; set; }
    public Button? button { get; set; }

    public override void Awake() => button?.onClick.AddListener(OnClick);

    public override void OnDisable() => CancelInvoke(nameof(Tick));

    public void Init(BaseEvent row)
    {
        baseEvent = row ?? throw new ArgumentNullException(nameof(row));
        if (title is not null)
        {
            title.text = DataVO.instance?.configDataManager?.GetLanguageById(row.nameId) ?? string.Empty;
        }

        // An icon can get a new row while its old wait still runs; without this cancel, two chains
        // of Tick would share secondsLeft and count it down twice as fast.
        CancelInvoke(nameof(Tick));
        secondsLeft = row.waittime;
        countdown?.sceneObject.SetActive(secondsLeft > 0);
        ShowCountdown();
        // A wait of zero or less starts no Tick, so the countdown stays hidden and EVENT_TIME_OVER
        // is not sent for that event.
        if (secondsLeft > 0)
        {
            Invoke(nameof(Tick), StepSeconds);
        }

        LoopSpine();
    }

    public int GetEventId() => baseEvent?.id ?? 0;

    /// <summary>
    /// The group id is stored as text; a missing, non-numeric or overflowing value gives 0, the
    /// same answer as before Init.
    /// </summary>
    public int GetGroupId() =>
        int.TryParse(baseEvent?.groupId, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int group) ? group : 0;

    public void LoopSpine()
    {
        if (spine is not null && spine.sceneObject.activeInHierarchy)
        {
            spine.Reinitialise();
            spine.AnimationState?.SetAnimation(0, LoopClip, true);
        }
    }

    public void OnClick()
    {
        if (baseEvent is not null && !MainView.IsMasked)
        {
            App.Instance?.Trigger(GameEvent.GO_TO_EVENT, baseEvent.id);
        }
    }

    /// <summary>
    /// Re-arms itself one second at a time. With a waittime of 2 the icon shows 2, then 1, then 0,
    /// and EVENT_TIME_OVER goes out along with the 0.
    /// </summary>
    private void Tick()
    {
        secondsLeft--;
        ShowCountdown();
        if (secondsLeft > 0)
        {
            Invoke(nameof(Tick), StepSeconds);
        }
        else
        {
            App.Instance?.Trigger(GameEvent.EVENT_TIME_OVER, GetEventId());
        }
    }

    private void ShowCountdown()
    {
        if (countdown is not null)
        {
            countdown.text = Util.SecondFormat(Math.Max(secondsLeft, 0));
        }
    }
}

/// <summary>The icon of a boost offer: its picture and animation; a tap opens the offer's panel.</summary>
public sealed class RewardEventItem : Behaviour
{
    public const string StartClip = "start";
    public const string LoopClip = "loop";
    private const float LoopDelay = 2f;

    /// <summary>
    /// Runs parallel to Pictures, both indexed by offer id minus 1: id 2 gives "Invest" here and
    /// OfferInvest there. A new offer needs an entry in both and wider range checks in InitCell and
    /// OnClick.
    /// </summary>
    private static readonly string[] Panels = ["Motivation", "Invest", "Publicity"];
    private static readonly string[] Pictures = [MainPictures.OfferMotivation, MainPictures.OfferInvest, MainPictures.OfferPublicity];

    public BaseRewardEvent? row { get; private set; }
    public Image? icon { get; set; }
    public SkeletonGraphic? spine { get; set; }
    public Button? button { get; set; }

    public override void Awake() => button?.onClick.AddListener(OnClick);

    public override void OnDisable() => CancelInvoke(nameof(LoopSpine));

    public void InitCell(BaseRewardEvent offer)
    {
        row = offer ?? throw new ArgumentNullException(nameof(offer));
        // An id outside 1 to 3 leaves the picture as it was, yet it is still recorded as selected
        // and the animation still plays.
        if (icon is not null && offer.id is >= 1 and <= 3)
        {
            icon.sprite = Pictures[offer.id - 1];
        }

        DataVO.instance?.userModelManager?.SetRewardSelectedId(offer.id);
        if (spine is not null)
        {
            spine.Reinitialise();
            spine.AnimationState?.SetAnimation(0, StartClip, false);
        }

        Invoke(nameof(LoopSpine), LoopDelay);
    }

    public void LoopSpine()
    {
        if (spine is not null && spine.sceneObject.activeInHierarchy)
        {
            spine.Reinitialise();
            spine.AnimationState?.SetAnimation(0, LoopClip, true);
        }
    }

    public void OnClick()
    {
        if (row is { id: >= 1 and <= 3 } offer && !MainView.IsMasked)
        {
            UIManager.Instance?.OpenUI(new UIConfig { name = Panels[offer.id - 1], hideAllBefore = false });
        }
    }
}
