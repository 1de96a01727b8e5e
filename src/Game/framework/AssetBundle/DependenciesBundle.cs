using Engine.Bundles;

namespace Library.Resources;

/// <summary>A bundle loaded because others depend on it, with the number of uses still open.</summary>
public sealed class DependenciesBundle
{
    public DependenciesBundle(AssetBundle? bundle) => Bundle = bundle;

    public int RefCount { get; set; } = 1;

    public AssetBundle? Bundle { get; }
}
