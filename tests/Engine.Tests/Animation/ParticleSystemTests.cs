/*
 * Checks how a particle system emits, caps, stops, wakes and draws its particles over simulated
 * time. Make builds a configured system on a scene object, and MakeFalling narrows it to one that
 * emits nothing by itself and lets only gravity act. A test sets the remaining fields, advances
 * time with Host.RunFor or Host.Step, then reads the particle count, the play flags, the stopped
 * event or the meshes in Engine.DrawList. Settings have to be in place before time runs or
 * particles are emitted, because the expected numbers follow from rate, duration and lifetime.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Marvek.Engine.Tests.Animation;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. That matters here
/// because the tests read engine-wide state, such as Engine.DrawList and Engine.Time.
/// </summary>
[Collection(AnimationCollection.Name)]
public sealed class ParticleSystemTests : AnimationTestBase
{
    // A still particle at the system's centre that only gravity moves.
    private ParticleSystem MakeFalling()
    {
        // With a rate of 0 the only particles are those a test emits by hand, and the default
        // lifetime of 100 s keeps them alive through the short runs.
        var system = Make(0f, 1f, false);
        system.startSpeed = 0f;
        system.shapeRadius = 0f;
        system.gravityModifier = 1f;
        return system;
    }

    /// <summary>
    /// The default lifetime outlasts the runs that rely on it, so particleCount there equals the
    /// number emitted. Pass a short lifetime when deaths matter, and an obj when the system must
    /// sit on a prepared object, such as a child.
    /// </summary>
    private ParticleSystem Make(float rate, float duration, bool loop, float lifetime = 100f, SceneObject? obj = null)
    {
        obj ??= new SceneObject("smoke");
        var system = obj.AddComponent<ParticleSystem>();
        system.emissionRate = rate;
        system.duration = duration;
        system.loop = loop;
        system.startLifetime = lifetime;
        return system;
    }

    /// <summary>
    /// The expected count is rate times the time spent emitting, which a system that does not loop
    /// ends at its duration: 10 × 1 = 10 although 2 s pass, but 10 × 2.5 = 25 when looping. The
    /// rate of 3 checks that fractions of a particle add up across steps.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, false, 2f, 10)]
    [InlineData(10f, 1f, true, 2.5f, 25)]
    [InlineData(8f, 0.5f, false, 1f, 4)]
    [InlineData(3f, 1f, true, 1f, 3)]
    public void EmissionRateGivesTheParticlesOfTheTimeEmitted(float rate, float duration, bool loop, float seconds, int expected)
    {
        var system = Make(rate, duration, loop);

        Host.RunFor(seconds);

        Assert.Equal(expected, system.particleCount);
    }

    /// <summary>
    /// A cycle gives 5 at its start and 3 at 0.5 s. One cycle makes 8, a quarter second only the
    /// first 5, and 2.25 s two full cycles plus the next opening burst: 8 + 8 + 5 = 21.
    /// </summary>
    [Theory]
    [InlineData(false, 3f, 8)]
    [InlineData(true, 0.25f, 5)]
    [InlineData(true, 2.25f, 21)]
    public void BurstsFireOncePerCycle(bool loop, float seconds, int expected)
    {
        var system = Make(0f, 1f, loop);
        // The later burst is added first, so the result must not depend on the bursts being added
        // in time order.
        system.AddBurst(0.5f, 3);
        system.AddBurst(0f, 5);

        Host.RunFor(seconds);

        Assert.Equal(expected, system.particleCount);
    }

    [Fact]
    public void TheParticleCountNeverPassesTheCap()
    {
        var system = Make(1000f, 1f, true);
        system.maxParticles = 50;

        Host.RunFor(1f);

        Assert.Equal(50, system.particleCount);
    }

    /// <summary>
    /// Emission ends at 1 s, but the system counts as playing until its last particle has died, up
    /// to 0.5 s later. Only then may the stop be reported, once through the event and once through
    /// the callback.
    /// </summary>
    [Fact]
    public void ASystemThatDoesNotLoopFinishesAndReportsItsStopOnce()
    {
        var system = Make(10f, 1f, false, lifetime: 0.5f);
        system.stopAction = ParticleStopAction.Callback;
        // The recorder sits on the system's own object to receive the callback, and notes the
        // frame, so the callback can be matched with the event: both on frame 12.
        var calls = system.sceneObject.AddComponent<CallRecorder>();
        var stops = new List<int>();
        system.stopped += _ => stops.Add(Engine.Time.frameCount);

        Host.RunFor(1f);
        Assert.True(system.isPlaying);
        Assert.False(system.isEmitting);
        Assert.True(system.particleCount > 0);

        Host.RunFor(3f);

        Assert.Equal([12], stops);
        Assert.Equal(["Stopped@12"], calls.Calls);
        Assert.False(system.isPlaying);
        Assert.True(system.isStopped);
    }

    [Fact]
    public void StopLetsTheLivingParticlesDieOutWithoutNewOnes()
    {
        var system = Make(10f, 1f, true, lifetime: 1f);
        var stops = 0;
        system.stopped += _ => stops++;
        Host.RunFor(2f);
        int living = system.particleCount;

        system.Stop();

        // isPlaying drops inside the Stop call while IsAlive stays true for the remaining
        // particles. The stopped event waits for the last of them, hence no stop after 0.5 s and
        // one after 1.5 s, past the 1 s lifetime.
        Assert.False(system.isPlaying);
        Assert.True(system.IsAlive());
        Host.RunFor(0.5f);
        Assert.InRange(system.particleCount, 1, living - 1);
        Assert.Equal(0, stops);
        Host.RunFor(1f);
        Assert.Equal(0, system.particleCount);
        Assert.Equal(1, stops);
        Host.RunFor(2f);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void StopEmittingAndClearEmptiesAtOnceAndReportsTheStop()
    {
        var system = Make(10f, 1f, true);
        var stops = 0;
        system.stopped += _ => stops++;
        Host.RunFor(1f);

        system.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);

        Assert.Equal(0, system.particleCount);
        // No time has run since the call, so the event must be raised inside Stop itself.
        Assert.Equal(1, stops);
        Host.RunFor(1f);
        Assert.Equal(0, system.particleCount);
        Assert.Equal(1, stops);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASystemAtRestWakesForNewParticlesOrAPlay(bool play)
    {
        var system = Make(0f, 0.5f, false, lifetime: 0.5f);
        var stops = 0;
        system.stopped += _ => stops++;
        // With no rate and no bursts, the system comes to rest once its 0.5 s duration is over,
        // which uses up the first stop.
        Host.RunFor(1f);
        Assert.True(system.isStopped);
        Assert.Equal(1, stops);

        if (play)
        {
            // The burst lies at time 0, so it fires only if Play starts the cycle over.
            system.AddBurst(0f, 2);
            system.Play();
        }
        else
        {
            system.Emit(2);
        }

        Host.RunFor(0.25f);
        Assert.Equal(2, system.particleCount);
        Host.RunFor(0.5f);

        Assert.Equal(0, system.particleCount);
        // Play begins a new run that ends with a second stop. Emit only adds particles to a
        // stopped system, so their deaths report nothing more.
        Assert.Equal(play ? 2 : 1, stops);
    }

    [Fact]
    public void ALoopingSystemKeepsGoing()
    {
        var system = Make(10f, 1f, true, lifetime: 1f);
        var stops = 0;
        system.stopped += _ => stops++;

        Host.RunFor(10f);

        Assert.True(system.isPlaying);
        Assert.True(system.isEmitting);
        // Births and deaths balance at rate times lifetime, 10 × 1 = 10. The range leaves room for
        // one particle on either side of a step.
        Assert.InRange(system.particleCount, 9, 11);
        Assert.Equal(0, stops);
    }

    [Fact]
    public void PlayWithChildrenStartsTheChildSystemsToo()
    {
        var parent = Make(10f, 1f, true);
        var childObject = new SceneObject("sparks");
        childObject.transform.SetParent(parent.transform, false);
        var child = Make(10f, 1f, true, obj: childObject);
        parent.playOnAwake = child.playOnAwake = false;
        // Naming only the behaviour leaves withChildren at its default, so this puts the child at
        // rest as well. No time runs in this test: the flags must change within the calls.
        parent.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);

        parent.Play(withChildren: false);
        Assert.True(parent.isPlaying);
        Assert.False(child.isPlaying);

        parent.Play();
        Assert.True(child.isPlaying);
        parent.Stop();
        Assert.False(parent.isPlaying);
        Assert.False(child.isPlaying);
    }

    [Theory]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.Destroy)]
    public void TheStopActionDisablesOrDestroysTheObject(ParticleStopAction action)
    {
        var system = Make(10f, 0.5f, false, lifetime: 0.25f);
        system.stopAction = action;
        // Keep the reference now, as the object may be destroyed during the run, which lasts well
        // past the 0.75 s the system needs to finish.
        var obj = system.sceneObject;

        Host.RunFor(2f);

        Assert.False(obj.activeSelf && obj != null);
        // The variable still holds a reference after a destroy, so this relies on the overloaded
        // comparison that makes a destroyed object equal null. A disabled object must not compare
        // equal to null.
        Assert.Equal(action == ParticleStopAction.Destroy, obj == null);
    }

    [Fact]
    public void ParticlesAreDrawnAsPrimitivesThatFadeOverTheirLives()
    {
        var system = Make(0f, 1f, false, lifetime: 1f);
        system.mesh = PrimitiveMesh.Cube;
        system.startColor = new Color(1f, 0.5f, 0f, 1f);
        system.startSize = 0.25f;
        system.colorOverLifetime = new Color(1f, 1f, 1f, 0f);
        system.sceneObject.layer = 5;
        system.Emit(3);

        // Half of the 1 s life gives an alpha halfway from 1 to 0. Green stays at 0.5 because the
        // colour over lifetime multiplies the start colour by 1 there.
        Host.RunFor(0.5f);

        var draws = Engine.DrawList.Meshes;
        Assert.Equal(3, draws.Count);
        Assert.All(draws, d =>
        {
            Assert.Equal(PrimitiveMesh.Cube, d.Mesh);
            Assert.Equal(5, d.Layer);
            Assert.Equal(0.5f, d.Color.g, 3);
            Assert.Equal(0.5f, d.Color.a, 3);
            Assert.Equal(0.25f, d.World.M11, 4);
        });
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void LocalParticlesMoveWithTheirSystemAndWorldOnesStayBehind(ParticleSimulationSpace space, float expectedX)
    {
        var system = Make(0f, 1f, false);
        system.simulationSpace = space;
        system.startSpeed = 0f;
        system.shapeRadius = 0f;
        system.Emit(1);

        // The particle exists before the system moves. Having no speed and no spawn radius, it can
        // get an X of 10 only by following its system.
        system.transform.position = new Vector3(10f, 0f, 0f);
        Host.Step();

        Assert.Equal(expectedX, Engine.DrawList.Meshes.Single().World.Translation.X, 4);
    }

    [Fact]
    public void GravityPullsParticlesDown()
    {
        var system = MakeFalling();
        // Turned by 90 degrees, a system that applied gravity along its own axes would push the
        // particle sideways, which the X check would catch.
        system.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        system.Emit(1);

        Host.RunFor(1f);

        var fell = Engine.DrawList.Meshes.Single().World.Translation;
        // Free fall over 1 s is half of 9.81, about 4.9 units. The band of 0.4 to 0.6 allows for
        // the error of moving in steps.
        Assert.InRange(fell.Y, -9.81f * 0.6f, -9.81f * 0.4f);
        Assert.Equal(0f, fell.X, 3);
    }

    [Fact]
    public void GravityFollowsASystemThatHasTurned()
    {
        var turned = MakeFalling();
        var turning = MakeFalling();
        turned.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        turning.Emit(1);
        Host.RunFor(0.5f);
        // Clearing drops the first particle, so two draws remain. The system has already simulated
        // in its old rotation, and the new particle must fall by the present one, just like that
        // of the system turned from the start.
        turning.Clear();
        turning.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        turned.Emit(1);
        turning.Emit(1);

        Host.RunFor(1f);

        var fell = Engine.DrawList.Meshes.Select(d => d.World.Translation).ToList();
        Assert.Equal(2, fell.Count);
        Assert.InRange(fell[0].Y, -9.81f * 0.6f, -9.81f * 0.4f);
        Assert.Equal(fell[0].X, fell[1].X, 4);
        Assert.Equal(fell[0].Y, fell[1].Y, 4);
    }

    [Fact]
    public void ParticlesThatDieLeaveTheYoungerOnesTheirOwnAgeAndFall()
    {
        var system = Make(0f, 1f, false, lifetime: 1f);
        system.startSpeed = 0f;
        system.shapeRadius = 0f;
        system.gravityModifier = 1f;
        system.Emit(3);
        Host.RunFor(0.5f);
        system.Emit(3);

        // At 1 s the first three reach their lifetime and die while the later three are 0.5 s old.
        // Equal heights show that the survivors kept their own state when the others were removed.
        Host.RunFor(0.5f);
        Assert.Equal(3, system.particleCount);
        var heights = Engine.DrawList.Meshes.Select(d => d.World.Translation.Y).ToList();
        Assert.All(heights, y => Assert.Equal(heights[0], y, 5));
        Assert.True(heights[0] < 0f);

        // The survivors are now 0.875 s old and still alive. One more step brings them to their
        // full second, so a particle dies on reaching its lifetime, not a step later.
        Host.RunFor(0.375f);
        Assert.Equal(3, system.particleCount);
        Host.Step();
        Assert.Equal(0, system.particleCount);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    public void AFixedSeedRepeatsThePlayAndShapesKeepParticlesInsideThem(ParticleShape shape)
    {
        var system = Make(20f, 1f, false, lifetime: 10f);
        system.shape = shape;
        system.shapeRadius = 2f;
        system.shapeBoxSize = new Vector3(2f, 2f, 2f);
        system.startSpeed = 0f;
        // With automatic seeding off, Play has to restart the random sequence from randomSeed. If
        // it carried on from the first run, the second set of positions would differ.
        system.useAutoRandomSeed = false;
        system.randomSeed = 42;
        system.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);

        system.Play();
        Host.RunFor(0.5f);
        var first = Engine.DrawList.Meshes.Select(m => m.World.Translation).ToArray();
        system.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        system.Play();
        Host.RunFor(0.5f);
        var second = Engine.DrawList.Meshes.Select(m => m.World.Translation).ToArray();

        Assert.Equal(10, first.Length);
        Assert.Equal(first, second);
        // Guards against a trivial match, since particles all born at one point would also repeat.
        Assert.True(first.Distinct().Count() > 1);
        // The bound of about 3.46 is loose enough for the three shapes: it is the distance to a
        // corner 2 units out along each axis.
        Assert.All(first, p => Assert.True(p.Length() <= 2f * MathF.Sqrt(3f) + 1e-4f));
    }

    [Fact]
    public void ADisabledSystemStopsQuietlyAndPlaysAgainWhenEnabled()
    {
        var system = Make(10f, 1f, true);
        var stops = 0;
        system.stopped += _ => stops++;
        Host.RunFor(1f);

        system.sceneObject.SetActive(false);
        Host.RunFor(1f);
        Assert.Equal(0, system.particleCount);
        Assert.Empty(Engine.DrawList.Meshes);

        system.sceneObject.SetActive(true);
        Host.RunFor(0.5f);
        // Only the 0.5 s since enabling counts, 10 × 0.5 = 5, so the earlier particles are gone.
        // The disabling is not reported as a stop.
        Assert.Equal(5, system.particleCount);
        Assert.Equal(0, stops);
    }
}
