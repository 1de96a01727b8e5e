using Engine.Bundles;

namespace Library.Resources;

/// <summary>A bundle loaded for its own sake; its bundle may be missing (a failed synchronous load).</summary>
public sealed class MainBundle
{
    public MainBundle(AssetBundle? bundle) => Bundle = bundle;

    public AssetBundle? Bundle { get; }
}
