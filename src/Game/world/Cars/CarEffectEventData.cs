namespace Marvek.World;

/// <summary>The size of an item's creation effect.</summary>
public enum UpgreadeEffectSize
{
    Small = 0,
    Mid = 1,
    Big = 2,
}

/// <summary>The payload of <see cref="GEventType.CarEffect"/>: the ground id in <see cref="GEventData.intParameter"/> and the effect's size.</summary>
public sealed class CarEffectEventData : GEventData
{
    public UpgreadeEffectSize upgreadeEffectSize { get; set; }
}
