/*
 * Runs one practice from start to finish. Starting it stores the end callback, draws success or
 * failure and plays the matching drive clip at a speed fitted to the practice time. The success
 * and failure handlers then play the follow-up clip, and the revert handlers end the practice,
 * which returns the car to idle and runs the callback. A ground without a drive, or a car without
 * an animator, waits out the time in a coroutine instead.
 */
using System.Collections;
using Engine;
using Engine.Animation;
using Marvek.Model;

namespace Marvek.World;

public sealed partial class Car
{
    public const float DefaultSuccessRate = 0.8f;

    /// <summary>Every practice lasts this long during the reverse-parking tutorial step.</summary>
    public const float TutorialPracticeSeconds = 5f;

    /// <summary>Starts the practice of the student's move order; <paramref name="animaEnd"/> runs once when it is over.</summary>
    public void DoCarBehaviour(ICarMoveModel moveModel, Action? animaEnd)
    {
        // Stored before the ground is checked, because ending at once also takes the callback from
        // this field.
        doAnimaEnd = animaEnd;
        if (moveModel.tarProperty is not { } property)
        {
            Log.Error($"Car \"{name}\": the practice has no ground, so it ends at once.");
            EndPractice();
            return;
        }

        // The practice time comes in milliseconds, so 8000 gives 8 seconds. The order's field
        // number is one higher than the index the calculation takes.
        float seconds = property.CalculateEfficiency(moveModel.filedIndex - 1) / 1000f;
        var kind = CarPracticeKind.ForGround(property.BaseBuilding?.Id ?? 0, Symmetric);
        if (kind is null || animator is null)
        {
            // Without a drive the field would stay taken for ever; the practice still lasts its time.
            StartCoroutine(EndAfter(EffectiveSeconds(seconds)));
            return;
        }

        // The outcome is drawn once, here, and only picks the clip; the practice lasts equally
        // long either way.
        string clip = IsAnimationSuc() ? kind.Success : kind.Failure;
        animator.Play(clip, 0, 0f);
        SetSpeedByClipName(clip, seconds);
    }

    /// <summary>Starts the practice a second later (the fat man needs that long to squeeze in).</summary>
    public void DelayDocarBehaviour(ICarMoveModel moveModel, Action? animaEnd)
    {
        // Set already during the wait, so a model swapped within that second still counts as being
        // in practice; the delayed start stores the same callback again.
        doAnimaEnd = animaEnd;
        StartCoroutine(DelayedPractice(moveModel, animaEnd));
    }

    /// <summary>
    /// With the default rate of 0.8, a draw of 0.79 succeeds and one of 0.8 fails.
    /// </summary>
    public bool IsAnimationSuc() => Engine.Random.Range(0f, 1f) < (Host?.animatonSucRate ?? DefaultSuccessRate);

    public float GetLengthByClipName(string clipName)
    {
        var clip = clips.Find(c => c.name == clipName);
        if (clip is null)
        {
            Log.Error($"Car \"{name}\" has no clip \"{clipName}\"; it plays at its natural speed.");
            return 0f;
        }

        return clip.length;
    }

    /// <summary>Stretches the drive to half the practice time; the follow-up keeps the speed and takes the other half.</summary>
    public void SetSpeedByClipName(string clipName, float effTime)
    {
        // An 8-second practice leaves 4 seconds for the drive, and the 5-second tutorial one
        // leaves 2.5. The speed is also kept in the field, so a model swapped in midway can be
        // given the same one.
        speed = AnimationTiming.SpeedFor(GetLengthByClipName(clipName), EffectiveSeconds(effTime) / 2f);
        if (animator is not null)
        {
            animator.speed = speed;
        }
    }

    /// <summary>
    /// The number is the ground's id, used to look up its practice kind. Success and failure share
    /// one follow-up clip, since they differ only in the drive before it.
    /// </summary>
    public void OnCarInvertedSuccessed() => PlayFollowUp(2);
    public void OnCarInvertedFailed() => PlayFollowUp(2);
    public void OnCarSideSuccessed() => PlayFollowUp(5);
    public void OnCarSideFailed() => PlayFollowUp(5);
    public void OnCarStraightSuccessed() => PlayFollowUp(6);
    public void OnCarStraightFailed() => PlayFollowUp(6);
    public void OnCarSetSuccessed() => PlayFollowUp(7);
    public void OnCarSetFailed() => PlayFollowUp(7);
    public void OnCarBendSuccessed() => PlayFollowUp(8);
    public void OnCarBendFailed() => PlayFollowUp(8);
    public void OnCarBridgeSuccessed() => PlayFollowUp(11);
    public void OnCarBridgeFailed() => PlayFollowUp(11);
    public void OnCarHundredSprintSuccessed() => PlayFollowUp(12);
    public void OnCarHundredSprintFailed() => PlayFollowUp(12);
    public void OnCarObstacleSuccessed() => PlayFollowUp(13);
    public void OnCarObstacleFailed() => PlayFollowUp(13);
    public void OnCarLimitSuccessed() => PlayFollowUp(14);
    public void OnCarLimitFailed() => PlayFollowUp(14);

    /// <summary>
    /// The only revert handler with an extra step: during the reverse-parking tutorial the guide
    /// dialog is opened before the callback runs.
    /// </summary>
    public void OnCarInvertedRevert()
    {
        if (IsReverseStorageStep())
        {
            Host?.OpenGuideDialog(-1, false);
        }

        EndPractice();
    }

    public void OnCarSideRevert() => EndPractice();
    public void OnCarSetRevert() => EndPractice();
    public void OnCarStraightRevert() => EndPractice();
    public void OnCarHundredSprintRevert() => EndPractice();
    public void OnCarBendRevert() => EndPractice();
    public void OnCarBridgeRevert() => EndPractice();
    public void OnCarObstacleRevert() => EndPractice();
    public void OnCarLimitRevert() => EndPractice();

    /// <summary>
    /// Only changes the clip; the practice stays open and its callback stays stored.
    /// </summary>
    public void OnCarSqueezeFinish() => PlayAnim(CarClips.SqueezeA);

    /// <summary>
    /// The host's answer wins when there is one; otherwise the guide's current step decides, and
    /// with no guide loaded the result is false.
    /// </summary>
    private static bool IsReverseStorageStep() =>
        Host?.IsReverseStorageStep
        ?? DataVO.instance?.guidingManager?.guidingModel?.curGuideStep == GuidingStepType.ReverseStorage;

    private static float EffectiveSeconds(float seconds) => IsReverseStorageStep() ? TutorialPracticeSeconds : seconds;

    private void PlayFollowUp(int groundId)
    {
        if (CarPracticeKind.ForGround(groundId, Symmetric) is { } kind)
        {
            PlayAnim(kind.FollowUp);
        }
    }

    // The callback is dropped before it runs, so a stray second end event cannot pay the student twice.
    private void EndPractice()
    {
        // Idle is played and the field cleared before the callback runs, so a callback that starts
        // the next practice at once keeps its own clip and its own callback.
        PlayAnim(IDLE);
        var end = doAnimaEnd;
        doAnimaEnd = null;
        end?.Invoke();
    }

    private IEnumerator EndAfter(float seconds)
    {
        // A negative time is raised to zero, so the practice still ends.
        yield return new WaitForSeconds(Math.Max(seconds, 0f));
        EndPractice();
    }

    private IEnumerator DelayedPractice(ICarMoveModel moveModel, Action? animaEnd)
    {
        yield return new WaitForSeconds(1f);
        DoCarBehaviour(moveModel, animaEnd);
    }
}
