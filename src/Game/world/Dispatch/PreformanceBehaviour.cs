namespace Marvek.World;

/// <summary>The holder's slot for performance work; the school does none yet, so it carries no state.</summary>
public sealed class PreformanceBehaviour
{
}
