/*
 * Checks the attribution simulator of a headless engine: debug mode and start are recorded and
 * logged, a repeated start only adds a warning, and the simulator is kept per engine, so another
 * host begins unstarted.
 */
using Engine;
using Engine.Platform;

namespace Marvek.Engine.Tests.Platform;

public sealed class AttributionTests : IDisposable
{
    private readonly PlatformBed bed = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void DebugAndStartAreRecordedAndLoggedAndASecondStartWarns()
    {
        var attribution = AttributionSimulator.For(bed.Engine);

        attribution.SetDebug(true);
        attribution.Start();
        attribution.Start();

        Assert.True(attribution.IsDebug);
        Assert.True(attribution.IsStarted);
        // The whole list is compared, so the second start must not add a third log line.
        Assert.Equal(["Attribution: debug mode on.", "Attribution: started in debug mode."], bed.Lines(LogKind.Log));
        Assert.Single(bed.Lines(LogKind.Warning), w => w.Contains("already started", StringComparison.Ordinal));
        Assert.Same(attribution, AttributionSimulator.For(bed.Engine));
        Assert.False(AttributionSimulator.For(bed.NewHost().Engine).IsStarted);
    }
}
