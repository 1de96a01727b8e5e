using Engine;

namespace Marvek.World;

/// <summary>One car template of the template list, found by its object name.</summary>
public sealed record CarConfig(string prefabName, Transform prefab);
