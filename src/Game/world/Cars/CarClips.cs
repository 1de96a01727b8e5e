using Engine.Animation;

namespace Marvek.World;

/// <summary>
/// The animation set of every car model, built in code. Each drive clip and its follow-up have the same
/// length, so a practice at one speed spends half its time in each; their events sit at the clip ends.
/// The drives move the body out along the ground's route and the follow-up brings it back; idle and reset
/// hold the rest pose, so whatever was cut short, the car ends up in its spot.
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
        controller.Add(CarManoeuvres.Rest.ApplyTo(new AnimationClip(Car.IDLE, 1f, loop: true)));
        controller.Add(CarManoeuvres.Rest.ApplyTo(new AnimationClip(Reset, ResetLength)));
        controller.Add(CarManoeuvres.Settle(SqueezeLength, 0.12f).ApplyTo(new AnimationClip(Squeeze, SqueezeLength)).AddEvent(SqueezeLength, nameof(CarEvent.OnCarSqueezeFinish)));
        controller.Add(CarManoeuvres.Settle(SqueezeLength, 0.06f).ApplyTo(new AnimationClip(SqueezeA, SqueezeLength)));
        controller.Add(CarManoeuvres.Settle(SqueezeLength, 0.06f).ApplyTo(new AnimationClip(SqueezeB, SqueezeLength)));
        controller.Add(FuelClip.Create());
        foreach (var kind in CarPracticeKind.All)
        {
            controller.Add(Drive(kind.Success, kind.SuccessEvent, CarManoeuvres.Success(kind, DriveLength)));
            controller.Add(Drive(kind.Failure, kind.FailureEvent, CarManoeuvres.Failure(kind, DriveLength)));
            controller.Add(Drive(kind.FollowUp, kind.RevertEvent, CarManoeuvres.FollowUp(kind, DriveLength)));
        }

        return controller;
    }

    private static AnimationClip Drive(string name, string endEvent, DriveCurves motion) =>
        motion.ApplyTo(new AnimationClip(name, DriveLength)).AddEvent(DriveLength, endEvent);
}
