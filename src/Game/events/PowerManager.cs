using Engine;

namespace Marvek.Events;

/// <summary>The stamina of the driving levels; the world root adds it with the other managers.</summary>
public sealed class PowerManager : Behaviour
{
}
