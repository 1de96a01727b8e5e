using Engine.Hosting;

namespace Marvek.Game.Tests.Framework;

public static class BootRoad
{
    /// <summary>
    /// After "Start" was loaded: runs the start screen and the loading screen until the school's world root
    /// has woken, then one frame more, so the school's objects have started.
    /// </summary>
    public static void ToSchool(this HeadlessHost host, int maxFrames = 120)
    {
        for (int i = 0; GameControl.instance is null && i < maxFrames; i++)
        {
            host.Step();
        }

        host.Step();
    }
}
