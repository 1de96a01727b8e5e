namespace Marvek.Engine.Tests.Platform;

/// <summary>
/// A headless engine on 0.125 s frames whose assets folder is a fresh temp folder too, so the repository's
/// settings do not leak in.
/// </summary>
public sealed class PlatformBed : EngineTestBase
{
    public const float Frame = 0.125f;

    public PlatformBed()
        : base(Frame, randomSeed: 3, ownAssets: true) => Directory.CreateDirectory(ConfigFolder);

    public string ConfigFolder => Path.Combine(AssetsRoot!, "config");

    public void WriteConfig(string fileName, string json) => File.WriteAllText(Path.Combine(ConfigFolder, fileName), json);
}
