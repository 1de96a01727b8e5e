using Engine;

namespace Marvek.World;

/// <summary>A component some figure templates carry; it has no behaviour of its own.</summary>
public sealed class RoleDistributeBehaviour : Behaviour
{
}
