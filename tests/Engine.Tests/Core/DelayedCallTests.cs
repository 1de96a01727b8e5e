/*
 * Checks calls scheduled by method name: when they fire, in which order, and what cancels them.
 * Caller's methods journal their name with the frame they ran in, so "Honk@15" proves both the
 * call and its timing. With 1/60 s frames, a delay of d seconds is due in frame d * 60, and a zero
 * delay in the next frame. Two tests use longer frames to make several calls due in the same one.
 */
using Engine;
using Marvek.Engine.Tests.Core.Support;

namespace Marvek.Engine.Tests.Core;

public sealed class DelayedCallTests : EngineTest
{
    /// <summary>
    /// The four methods are public, private, internal and private in a base class, so the lookup
    /// must cover non-public methods and walk up the inheritance chain.
    /// </summary>
    [Theory]
    [InlineData("Honk", 0f, 1)]
    [InlineData("Indicate", 0.5f, 30)]
    [InlineData("Brake", 1f, 60)]
    [InlineData("CheckMirror", 0.25f, 15)]
    public void ANamedMethodOfAnyVisibilityIsCalledOnceItsDelayHasPassed(string method, float delay, int frame)
    {
        var caller = Spawn<Caller>("car");
        caller.Invoke(method, delay);
        Host.Step(frame - 1);
        Assert.Empty(Journal.Entries);

        // Runs well past the due frame, so a call that fired twice would show up as a second
        // entry.
        Host.Step(10);

        Assert.Equal([$"{method}@{frame}"], Journal.Entries);
        Assert.False(caller.IsInvoking(method));
    }

    [Fact]
    public void ARepeatingCallKeepsItsOwnScheduleWithoutDrift()
    {
        Spawn<Caller>("car").InvokeRepeating("Honk", 0f, 0.25f);
        Host.RunFor(1f);

        // Each due time is the previous due time plus 0.25 s, not the firing time plus 0.25 s.
        // Counted from the first firing at 1/60 s, the second Honk would slip to frame 16.
        Assert.Equal(["Honk@1", "Honk@15", "Honk@30", "Honk@45", "Honk@60"], Journal.Entries);
    }

    [Fact]
    public void EveryPendingCallOfANameFiresAndCancellingTheNameRemovesThemAll()
    {
        var caller = Spawn<Caller>("car");
        caller.Invoke("Honk", 0.1f);
        caller.Invoke("Honk", 0.1f);
        // First due at 0.2 s, which is frame 12, so the cancellation after frame 6 removes it
        // before it has fired at all.
        caller.InvokeRepeating("Honk", 0.2f, 0.1f);
        caller.Invoke("Brake", 0.5f);
        Host.RunFor(0.1f);
        Assert.Equal(["Honk@6", "Honk@6"], Journal.Entries);

        caller.CancelInvoke("Honk");
        Host.RunFor(1f);

        Assert.False(caller.IsInvoking("Honk"));
        // Brake, due at 0.5 s or frame 30, shows that cancelling one name leaves the others
        // pending.
        Assert.Equal(["Honk@6", "Honk@6", "Brake@30"], Journal.Entries);
        Assert.False(caller.IsInvoking());
    }

    [Fact]
    public void PendingCallsSurviveDisablingAndEndWithDestruction()
    {
        var caller = Spawn<Caller>("car");
        caller.InvokeRepeating("Honk", 0f, 0.1f);
        // Disabling stops the per-frame callbacks but not the scheduled calls: Honk still fires in
        // frame 1 and stays pending for its next turn.
        caller.enabled = false;
        Host.Step();
        Assert.True(caller.IsInvoking("Honk"));

        EngineObject.DestroyImmediate(caller.sceneObject);
        Host.RunFor(1f);

        Assert.Equal(["Honk@1"], Journal.Entries);
    }

    [Fact]
    public void AThrowingCallIsLoggedAndTheOtherDueCallsStillFire()
    {
        var caller = Spawn<Caller>("car");
        // Scheduled ahead of Honk with the same due time, so it throws first and Honk fires only
        // if the exception is caught per call.
        caller.Invoke("Stall", 0f);
        caller.Invoke("Honk", 0f);
        Host.Step();

        Assert.Equal(["Honk@1"], Journal.Entries);
        var problem = Assert.Single(Errors);
        Assert.Contains("Caller.Stall", problem);
        Assert.Contains("engine stalled", problem);
    }

    [Theory]
    [InlineData("Fly")]
    [InlineData("Steer")] // needs an argument, so it cannot be called by name
    public void AnUnknownMethodIsLoggedAndNothingIsScheduled(string method)
    {
        var caller = Spawn<Caller>("car");
        caller.Invoke(method, 0f);
        Host.Step();

        Assert.False(caller.IsInvoking());
        Assert.Contains($"\"{method}\"", Assert.Single(Errors));
    }

    [Fact]
    public void DueCallsFireEarliestFirstThenInSchedulingOrder()
    {
        UseHost(frameSeconds: 0.5f); // cut to a third of a second: all three are due in frame 1
        var caller = Spawn<Caller>("car");
        caller.Invoke("Brake", 0.3f);
        caller.Invoke("Indicate", 0.1f);
        caller.Invoke("Honk", 0.1f);
        Host.Step();

        // Brake was scheduled first but is due last, at 0.3 s. Indicate and Honk share 0.1 s, so
        // their scheduling order decides.
        Assert.Equal(["Indicate@1", "Honk@1", "Brake@1"], Journal.Entries);
    }

    [Fact]
    public void RepeatsOfAFastRepeatingCallTakeTheirTurnAmongTheOtherDueCalls()
    {
        // 1/8 s and 1/32 s are exact in binary floating point, so the fifth Honk falls due exactly
        // at the end of the frame and rounding cannot push it out.
        UseHost(frameSeconds: 0.125f);
        var caller = Spawn<Caller>("car");
        caller.InvokeRepeating("Honk", 0f, 0.03125f); // due at 0, 1/32, 2/32, 3/32 and 4/32 s
        // Due between the Honks at 0.03125 s and 0.0625 s, so it must come third; firing all
        // repeats of one call in a row would put it last.
        caller.Invoke("Brake", 0.05f);
        Host.Step();

        Assert.Equal(["Honk@1", "Honk@1", "Brake@1", "Honk@1", "Honk@1", "Honk@1"], Journal.Entries);
    }

    [Fact]
    public void DelaysFollowScaledTime()
    {
        var caller = Spawn<Caller>("car");
        caller.Invoke("Honk", 0.1f);
        Engine.Time.timeScale = 0f;
        Host.RunFor(1f);
        Assert.Empty(Journal.Entries);

        Engine.Time.timeScale = 1f;
        Host.RunFor(0.1f);
        // Frames are counted even while time stands still: 60 at scale 0, then the 6 that make up
        // 0.1 s.
        Assert.Equal(["Honk@66"], Journal.Entries);
    }

    /// <summary>
    /// With an interval of zero or less the next due time would never move past the current time,
    /// so the call is refused with an exception instead of a log entry.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ARepeatingCallNeedsAPositiveInterval(float rate)
    {
        var caller = Spawn<Caller>("car");

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => caller.InvokeRepeating("Honk", 0f, rate));
        Assert.Equal("repeatRate", error.ParamName);
    }

    /// <summary>
    /// Holds a private method one level above Caller, which a lookup on the derived type alone
    /// would not find.
    /// </summary>
    private class Dashboard : Behaviour
    {
        private void CheckMirror() => Journal.Add($"CheckMirror@{Time.frameCount}");
    }

    private class Caller : Dashboard
    {
        public void Honk() => Journal.Add($"Honk@{Time.frameCount}");

        public void Steer(float angle) => Journal.Add($"Steer {angle}");

        internal void Brake() => Journal.Add($"Brake@{Time.frameCount}");

        protected void Stall() => throw new InvalidOperationException("engine stalled");

        private void Indicate() => Journal.Add($"Indicate@{Time.frameCount}");
    }
}
