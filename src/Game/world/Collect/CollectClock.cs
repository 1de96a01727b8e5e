using Marvek.Model;

namespace Marvek.World;

/// <summary>
/// The clock the vending machine and the fountain count in: whole seconds since 1970 of the model's local
/// clock, through the one stamp helper every stored stamp is compared with.
/// </summary>
public static class CollectClock
{
    public static double Now => Math.Floor(ModelClock.Now.GetTimeStamp());
}
