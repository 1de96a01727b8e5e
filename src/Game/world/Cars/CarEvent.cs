/*
 * Relays the events placed at the ends of the car clips to the assigned Car. CarClips stores each
 * handler's name in a clip as a string, and CodeCarPool puts this component on the same object as
 * the Animator playing those clips. An event that arrives while no Car is assigned is dropped.
 */
using Engine;

namespace Marvek.World;

/// <summary>Sits on a car model's "body" and hands the model's animation events to the car showing it.</summary>
public sealed class CarEvent : Behaviour
{
    /// <summary>
    /// CodeCarPool leaves this reference as it is when a model is returned and reused, so it must
    /// be set again whenever the model passes to another car.
    /// </summary>
    public Car? car { get; set; }

    public void SetCarScrpt(Car newCar) => car = newCar;

    /// <summary>
    /// CarPracticeKind builds this name at run time, "OnCar" + "Inverted" + "Successed", so
    /// renaming a drive handler breaks its event without a compile error.
    /// </summary>
    public void OnCarInvertedSuccessed() => car?.OnCarInvertedSuccessed();
    public void OnCarInvertedFailed() => car?.OnCarInvertedFailed();
    public void OnCarInvertedRevert() => car?.OnCarInvertedRevert();
    public void OnCarSideSuccessed() => car?.OnCarSideSuccessed();
    public void OnCarSideFailed() => car?.OnCarSideFailed();
    public void OnCarSideRevert() => car?.OnCarSideRevert();
    public void OnCarSetSuccessed() => car?.OnCarSetSuccessed();
    public void OnCarSetFailed() => car?.OnCarSetFailed();
    public void OnCarSetRevert() => car?.OnCarSetRevert();
    public void OnCarStraightSuccessed() => car?.OnCarStraightSuccessed();
    public void OnCarStraightFailed() => car?.OnCarStraightFailed();
    public void OnCarStraightRevert() => car?.OnCarStraightRevert();
    public void OnCarHundredSprintSuccessed() => car?.OnCarHundredSprintSuccessed();
    public void OnCarHundredSprintFailed() => car?.OnCarHundredSprintFailed();
    public void OnCarHundredSprintRevert() => car?.OnCarHundredSprintRevert();
    /// <summary>
    /// The plain and mirrored curve kinds share the stem "Bend", so their six clips end in these
    /// three handlers.
    /// </summary>
    public void OnCarBendSuccessed() => car?.OnCarBendSuccessed();
    public void OnCarBendFailed() => car?.OnCarBendFailed();
    public void OnCarBendRevert() => car?.OnCarBendRevert();
    public void OnCarBridgeSuccessed() => car?.OnCarBridgeSuccessed();
    public void OnCarBridgeFailed() => car?.OnCarBridgeFailed();
    public void OnCarBridgeRevert() => car?.OnCarBridgeRevert();
    public void OnCarObstacleSuccessed() => car?.OnCarObstacleSuccessed();
    public void OnCarObstacleFailed() => car?.OnCarObstacleFailed();
    public void OnCarObstacleRevert() => car?.OnCarObstacleRevert();
    public void OnCarLimitSuccessed() => car?.OnCarLimitSuccessed();
    public void OnCarLimitFailed() => car?.OnCarLimitFailed();
    public void OnCarLimitRevert() => car?.OnCarLimitRevert();
    /// <summary>
    /// Raised only by the Squeeze clip, at 1 s; SqueezeA and SqueezeB carry no event.
    /// </summary>
    public void OnCarSqueezeFinish() => car?.OnCarSqueezeFinish();
}
