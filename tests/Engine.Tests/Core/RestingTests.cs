/*
 * Checks how behaviours drop out of the physics pass by resting and come back when woken. Steppers
 * write their names into the shared calls list, and PhysicsSteps turns each step into one string,
 * so "abdef" means that c was passed over. The order of the letters is therefore the order of the
 * calls.
 */
using Engine;
using Marvek.Engine.Tests.Core.Support;

namespace Marvek.Engine.Tests.Core;

public sealed class RestingTests : EngineTest
{
    private readonly List<string> calls = new();

    [Fact]
    public void A_resting_behaviour_is_passed_over_until_woken_and_keeps_its_place_through_compaction()
    {
        var s = "abcdef".ToDictionary(c => c, c => NewStepper(c.ToString()));
        s['c'].RestsAfterEachStep = true;
        Host.Step();

        Assert.Equal(["abcdef", "abdef"], PhysicsSteps(2));

        // Half the list leaves, so the pass closes the holes behind it; the resting one must stay resting.
        s['b'].enabled = false;
        s['d'].enabled = false;
        s['e'].enabled = false;
        Assert.Equal(["af", "af"], PhysicsSteps(2));

        s['c'].WakeFixedUpdate();
        // Waking lasts for one call only, because c asks to rest again at the end of each step it
        // takes.
        Assert.Equal(["acf", "af"], PhysicsSteps(2));

        Engine.WakeFixedUpdates();
        Assert.Equal(["acf", "af"], PhysicsSteps(2));

        // Going live again puts it back awake, at the end as any newcomer.
        s['c'].enabled = false;
        s['c'].enabled = true;
        // Enabled after c, so b lands behind it: "afcb", and then "afb" once c rests again.
        s['b'].enabled = true;
        Assert.Equal(["afcb", "afb"], PhysicsSteps(2));
    }

    [Fact]
    public void Woken_during_a_physics_step_a_behaviour_further_on_is_called_in_that_step_and_one_behind_in_the_next()
    {
        var first = NewStepper("a");
        var waker = NewStepper("w");
        var last = NewStepper("z");
        first.RestsAfterEachStep = true;
        last.RestsAfterEachStep = true;
        Host.Step();
        Assert.Equal(["awz", "w"], PhysicsSteps(2));

        waker.OnStep = () =>
        {
            first.WakeFixedUpdate();
            last.WakeFixedUpdate();
        };
        // The handler clears itself after its first run, so the second step shows only what that
        // single waking caused.
        waker.OnStep += () => waker.OnStep = null;

        // The pass has yet to reach z when w wakes it, so z runs in the same step; a is already
        // behind and waits for the next.
        Assert.Equal(["wz", "aw"], PhysicsSteps(2));
    }

    private Stepper NewStepper(string name)
    {
        var stepper = Spawn<Stepper>(name);
        stepper.Calls = calls;
        return stepper;
    }

    // The names called in each of the next physics steps, one string per step.
    private List<string> PhysicsSteps(int count)
    {
        var steps = new List<string>();
        for (int i = 0; i < count; i++)
        {
            calls.Clear();
            // A frame exactly as long as the fixed interval yields one physics step.
            Host.Engine.RunFrame(Host.Engine.Time.fixedDeltaTime);
            steps.Add(string.Concat(calls));
        }

        return steps;
    }

    private sealed class Stepper : Behaviour
    {
        public List<string> Calls { get; set; } = new();

        public bool RestsAfterEachStep { get; set; }

        public Action? OnStep { get; set; }

        public override void FixedUpdate()
        {
            // The name is recorded before OnStep runs, so a waker is listed ahead of those it
            // wakes.
            Calls.Add(name);
            OnStep?.Invoke();
            if (RestsAfterEachStep)
            {
                RestFixedUpdate();
            }
        }
    }
}
