/*
 * Checks the platform names, the asset path and the default debug level of the environment
 * service. Each test makes its own Env, so settings do not leak between tests, while the booted
 * app supplies the persistent folder that the asset path falls back to.
 */
using Engine;
using Library;

namespace Marvek.Game.Tests.Framework;

public sealed class EnvTests : IDisposable
{
    private readonly BootedApp app = new();

    public void Dispose() => app.Dispose();

    [Theory]
    [InlineData(RuntimePlatform.OSXEditor, "OSX")]
    [InlineData(RuntimePlatform.OSXPlayer, "OSX")]
    [InlineData(RuntimePlatform.WindowsPlayer, "Win")]
    [InlineData(RuntimePlatform.WindowsEditor, "Win")]
    [InlineData(RuntimePlatform.IPhonePlayer, "IOS")]
    [InlineData(RuntimePlatform.Android, "Android")]
    [InlineData(RuntimePlatform.LinuxPlayer, "Linux")]
    public void PlatformToName(RuntimePlatform platform, string expected) =>
        Assert.Equal(expected, new Env().PlatformToName(platform));

    [Fact]
    public void UnknownPlatform_IsRefused_AndTheRunningOneIsLinux()
    {
        var env = new Env();
        // The web platform has no name in the map, and an unmapped value throws instead of falling
        // back to a default.
        Assert.Equal("Undefined Platform", Assert.Throws<ArgumentException>(() => env.PlatformToName(RuntimePlatform.WebGLPlayer)).Message);
        // Without an argument the running platform is used, which under this headless engine is
        // Linux.
        Assert.Equal("Linux", env.PlatformToName());
        Assert.Equal(RuntimePlatform.Android, env.SwitchPlatform);
    }

    [Fact]
    public void AssetPath_IsThePersistentFolderUntilSet()
    {
        var env = new Env();
        Assert.Equal(app.Host.Engine.Application.persistentDataPath, env.AssetPath);
        env.SetAssetPath("/tmp/assets");
        Assert.Equal("/tmp/assets", env.AssetPath);
        Assert.Equal(DebugLevels.Dev, env.DebugLevel);
    }
}
