/*
 * Checks when destroyed objects and behaviours go away and which callbacks they still get. Destroy
 * takes effect at the end of a frame, or after a delay, while DestroyImmediate finishes before it
 * returns. The tests read the callback order from the journal and then compare the references with
 * null, which is true for a destroyed object although the variable still holds a reference.
 */
using Engine;
using Marvek.Engine.Tests.Core.Support;

namespace Marvek.Engine.Tests.Core;

public sealed class DestructionTests : EngineTest
{
    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndTheObjectWorksUntilThen()
    {
        var victim = Spawn<Scripted>("victim");
        var killer = Spawn<Scripted>("killer");
        // Lets both objects start first, so that the journal of the next frame holds no Start
        // entries.
        Host.Step();
        killer.OnUpdate = () => EngineObject.Destroy(victim.sceneObject);
        killer.OnLateUpdate = () => Journal.Add($"victim alive in LateUpdate: {victim != null}");
        Journal.Clear();

        Host.Step();

        // FixedUpdate is left out because whether a 1/60 s frame holds a physics step depends on
        // the time accumulated so far.
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], Journal.Of("victim", except: "FixedUpdate"));
        Assert.Contains("victim alive in LateUpdate: True", Journal.Entries);
        Assert.True(victim == null);
    }

    [Fact]
    public void DestroyImmediateRunsTheCallbacksBeforeReturning()
    {
        var probe = Spawn<Probe>("p");
        EngineObject.DestroyImmediate(probe.sceneObject);

        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], Journal.Of("p"));
        Host.Step();
        // The count is still four after a frame, so the end-of-frame clean-up does not repeat the
        // callbacks.
        Assert.Equal(4, Journal.Of("p").Length);
    }

    [Fact]
    public void DestroyingATreeDisablesEveryLiveBehaviourThenDestroysEveryWokenOne()
    {
        var root = new SceneObject("root");
        root.AddComponent<Probe>();
        Child(root, "child").AddComponent<Probe>();
        var off = Child(root, "off").AddComponent<Probe>();
        // It has woken but is disabled, so it gets OnDestroy without another OnDisable; the one
        // caused by this line is cleared from the journal below.
        off.enabled = false;
        var asleep = Child(root, "asleep");
        asleep.SetActive(false);
        // Added to an inactive object, it never wakes and so gets neither callback.
        asleep.AddComponent<Probe>();
        Journal.Clear();

        EngineObject.DestroyImmediate(root);

        // Two full passes over the tree, parents before children: nothing is destroyed until
        // everything live has been disabled.
        Assert.Equal(
            ["root.OnDisable", "child.OnDisable", "root.OnDestroy", "child.OnDestroy", "off.OnDestroy"],
            Journal.Entries);
        Assert.True(root == null);
        Assert.True(off == null);
        Assert.True(asleep.transform == null);
    }

    [Fact]
    public void DestroyingOneBehaviourLeavesItsObjectAndTheOtherBehaviours()
    {
        var obj = new SceneObject("p");
        var gone = obj.AddComponent<Probe>();
        var kept = obj.AddComponent<Passive>();

        EngineObject.Destroy(gone);
        Host.Step();

        Assert.True(gone == null);
        Assert.Null(obj.GetComponent<Probe>());
        Assert.Same(kept, obj.GetComponent<Passive>());
        Assert.False(obj == null);
    }

    [Fact]
    public void ADelayedDestroyFollowsScaledTime()
    {
        var obj = new SceneObject("p");
        EngineObject.Destroy(obj, 0.5f);

        // 0.5 s is 30 frames, so after 29 the object must still be there.
        Host.Step(29);
        Assert.False(obj == null);
        Host.Step();
        Assert.True(obj == null);
    }
}
