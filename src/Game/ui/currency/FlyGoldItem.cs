/*
 * Init shows the amount and chains two tweens, and Finish then hides the tip, returns it to its
 * parent and triggers the finish event with the amount.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Library;
using Marvek.Battle;

namespace Marvek.UI;

/// <summary>An amount that rises, slides left and then reports itself (the car-tower tips of the currency bar).</summary>
public sealed class FlyGoldItem : Behaviour
{
    private const float Rise = 100f;
    private const float RiseSeconds = 0.8f;
    private const float Slide = 400f;
    private const float SlideSeconds = 0.7f;

    public Text? CountText { get; set; }

    public double goldCount { get; private set; }

    public Transform? parent { get; private set; }

    public void Init(double tempGoldCount, Transform? tempParent)
    {
        if (CountText is not null)
        {
            // The invariant culture keeps the decimal sign the same in every locale.
            CountText.text = "+" + tempGoldCount.ToString(CultureInfo.InvariantCulture);
        }

        goldCount = tempGoldCount;
        parent = tempParent;
        sceneObject.SetActive(true);
        if (TweenController.instance is not { } tweens)
        {
            Log.Error("FlyGoldItem needs the tween controller; the tip reports at once.");
            // Finishing at once still sends the event, so a listener waiting for this amount is
            // not left hanging.
            Finish();
            return;
        }

        var start = transform.position;
        // The slide starts in the rise's callback, from the stored start: (500, 300) goes to (500,
        // 400), then to (100, 400).
        tweens.DoMove(transform, start.X, start.Y + Rise, start.Z, RiseSeconds, () =>
            tweens.DoMove(transform, start.X - Slide, start.Y + Rise, start.Z, SlideSeconds, Finish, Ease.Linear), Ease.Linear);
    }

    private void Finish()
    {
        sceneObject.SetActive(false);
        if (parent is not null)
        {
            transform.SetParent(parent, worldPositionStays: false);
        }

        App.Instance?.Trigger(GameEvent.EVENT_CAR_TOWER_FLY_GOLD_TIPS_FINISH, goldCount);
    }
}
