using Engine.Hosting;

namespace Marvek.Game.Tests.Framework.Network;

internal static class Frames
{
    /// <summary>
    /// Runs frames until <paramref name="done"/> holds. Before each frame it waits, for real, until the
    /// exchanges in flight are over (<paramref name="settled"/>), so the simulated clock never outruns them.
    /// </summary>
    public static bool RunUntil(HeadlessHost host, Func<bool> done, Func<bool> settled) =>
        host.RunUntil(() => SpinWait.SpinUntil(settled, LoopbackServer.Patience) && done(), 30f);
}
