using System.Collections;
using Engine;

namespace Marvek.World;

/// <summary>
/// The gas station: a pass over its bays when it is enabled and another every <see cref="loopInteval"/>
/// seconds from 1 s on, each bay getting a new car <see cref="inteval"/> seconds after the one before. Passes
/// may overlap.
/// </summary>
public sealed class CarGasManager : Behaviour
{
    public const float FirstRepeat = 1f;

    public GasCar[] gasCarList { get; set; } = [];

    public float loopInteval { get; set; } = 30f;

    public float inteval { get; set; } = 1.5f;

    public override void OnEnable()
    {
        StartCoroutine(ShowCars());
        InvokeRepeating(nameof(OnInvokeTimeOver), FirstRepeat, loopInteval);
    }

    // The repeat ends with the station, so a station switched on again runs one repeat, not two, and none
    // tries to start a pass while the station is off.
    public override void OnDisable() => CancelInvoke(nameof(OnInvokeTimeOver));

    public void OnInvokeTimeOver() => StartCoroutine(ShowCars());

    private IEnumerator ShowCars()
    {
        foreach (var car in gasCarList.ToArray())
        {
            yield return new WaitForSeconds(inteval);
            if (EngineObject.IsAlive(car))
            {
                car.ShowCarModel();
            }
        }
    }
}
