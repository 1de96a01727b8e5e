using Engine;
using Engine.Animation;

/// <summary>
/// A one-shot credit animation: plays once, and 1.5 s later hands its amount and its transform to the
/// callback and hides itself. Each <see cref="Init"/> keeps its own amount and callback, so a reused
/// object started again before the last one finished still pays each credit once.
/// </summary>
public sealed class OnceSpineCtrl : Behaviour
{
    public const float FinishDelay = 1.5f;

    private readonly Queue<(double Count, Action<double, Transform>? Callback)> pending = new();

    public SkeletonGraphic? spine { get; set; }

    /// <summary>The callback of the latest <see cref="Init"/>.</summary>
    public Action<double, Transform>? onFinishAction { get; private set; }

    /// <summary>The amount of the latest <see cref="Init"/>.</summary>
    public double rewardCount { get; private set; }

    public override void OnEnable() => spine?.AnimationState?.ClearTrack(0);

    public void Init(double count, string animName, Action<double, Transform>? callback)
    {
        if (spine is null)
        {
            Log.Error($"OnceSpineCtrl on \"{name}\" has no skeleton graphic to play \"{animName}\"; the credit of {count} still follows.");
        }
        else
        {
            spine.AnimationState?.SetAnimation(0, animName, false);
        }

        rewardCount = count;
        onFinishAction = callback;
        pending.Enqueue((count, callback));
        Invoke(nameof(onFinish), FinishDelay);
    }

    // Every call waits the same delay, so the calls come due in the order the credits were started.
    private void onFinish()
    {
        if (!pending.TryDequeue(out var credit))
        {
            return;
        }

        credit.Callback?.Invoke(credit.Count, transform);
        sceneObject.SetActive(false);
    }
}
