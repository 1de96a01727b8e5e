using Engine;

namespace Marvek.World;

/// <summary>The scene's weather switch; the school has no weather to switch yet, so it holds nothing.</summary>
public sealed class WeatherController : Behaviour
{
}
