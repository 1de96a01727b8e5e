using System.Numerics;
using Engine;

namespace Marvek.World;

/// <summary>The colours an object would take by day and by night in 0-255 channels; nothing reads them yet.</summary>
public sealed class WeatherNode : Behaviour
{
    public Vector4 DayTimeColor { get; set; } = new(255f, 255f, 255f, 255f);

    public Vector4 NightTimeColor { get; set; } = new(128f, 128f, 128f, 255f);
}
