using Engine.Animation;

namespace Marvek.World;

/// <summary>
/// The animation set of every car model, built in code. Each drive clip and its follow-up have the same
/// length, so a practice at one speed spends half its time in each; their events sit at the clip ends.
/// </summary>
public static class CarClips
{
    public const float DriveLength = 3f;
    public const float ResetLength = 0.5f;
    public const float SqueezeLength = 1f;
    public const string Reset = "car_reset";
    public const string Squeeze = "car_squeeze";
    public const string SqueezeA = "car_squeeze_a";
    public const string SqueezeB = "car_squeeze_b";

    /// <summary>A new controller per model: clip events are shared by every animator of a controller.</summary>
    public static AnimatorController CreateController()
    {
        var controller = new AnimatorController("car") { defaultClip = Car.IDLE };
        controller.Add(new AnimationClip(Car.IDLE, 1f, loop: true));
        controller.Add(new AnimationClip(Reset, ResetLength));
        controller.Add(new AnimationClip(Squeeze, SqueezeLength).AddEvent(SqueezeLength, nameof(CarEvent.OnCarSqueezeFinish)));
        controller.Add(new AnimationClip(SqueezeA, SqueezeLength));
        controller.Add(new AnimationClip(SqueezeB, SqueezeLength));
        foreach (var kind in CarPracticeKind.All)
        {
            controller.Add(Drive(kind.Success, kind.SuccessEvent));
            controller.Add(Drive(kind.Failure, kind.FailureEvent));
            controller.Add(Drive(kind.FollowUp, kind.RevertEvent));
        }

        return controller;
    }

    private static AnimationClip Drive(string name, string endEvent) =>
        new AnimationClip(name, DriveLength).AddEvent(DriveLength, endEvent);
}
