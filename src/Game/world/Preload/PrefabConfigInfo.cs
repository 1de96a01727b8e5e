using Engine;

namespace Marvek.World;

/// <summary>One entry of a preload list: a template and the name it is found by.</summary>
public abstract record PrefabConfigInfo
{
    public string prefabName { get; init; } = string.Empty;

    public Template? prefab { get; init; }
}

public sealed record BuildingConfigInfo : PrefabConfigInfo;

public sealed record CarConfig : PrefabConfigInfo;

public sealed record EffectConfigInfo : PrefabConfigInfo;
