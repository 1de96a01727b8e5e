/*
 * Checks when trigger callbacks fire, on which side and in what order. Tests place a gate and a
 * ball, attach a Listener to each, then move, disable or destroy them and step frames. All
 * listeners write to the one list in heard, so a single comparison covers the events, their order
 * across both sides and any unwanted repeats. The list is cleared between phases to leave only the
 * events of the next one.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Marvek.Engine.Tests.Physics;

public sealed class TriggerTests : PhysicsTestBase
{
    private readonly List<string> heard = [];

    /// <summary>
    /// The gate reaches 0.5 and the ball has radius 0.5, so they touch at a distance of 1: 0.9 is
    /// inside and 1.1 outside. Entering gives one enter without a stay, each later step gives one
    /// stay per side, and leaving gives a single exit even over two steps.
    /// </summary>
    [Fact]
    public void AColliderEnteringStayingAndLeavingATriggerIsHeardOnBothSides()
    {
        var (gate, ball) = GateAndBall();
        Step();
        Assert.Empty(heard);

        ball.transform.position = new Vector3(0.9f, 0, 0);
        Step();
        Assert.Equal(["gate enter ball", "ball enter gate"], heard);

        heard.Clear();
        Step(2);
        Assert.Equal(["gate stay ball", "ball stay gate", "gate stay ball", "ball stay gate"], heard);

        heard.Clear();
        ball.transform.position = new Vector3(1.1f, 0, 0);
        Step(2);
        Assert.Equal(["gate exit ball", "ball exit gate"], heard);
        Assert.True(gate.isTrigger);
    }

    /// <summary>
    /// An inactive or destroyed object no longer hears its own exit, so only the gate reports it.
    /// Disabling just a collider leaves its listener active, and both sides are told.
    /// </summary>
    [Theory]
    [InlineData("ball's collider disabled", new[] { "gate exit ball", "ball exit gate" })]
    [InlineData("ball deactivated", new[] { "gate exit ball" })]
    [InlineData("ball destroyed", new[] { "gate stay ball", "ball stay gate", "gate exit ball" })] // it goes at the end of the frame
    [InlineData("gate's collider disabled", new[] { "gate exit ball", "ball exit gate" })]
    public void AColliderThatGoesAwayLeavesTheTriggerOnce(string how, string[] expected)
    {
        var (gate, ball) = GateAndBall(ballAt: Vector3.Zero);
        Step();
        // Drops the enter events of the first step, so that only what follows the change is
        // compared.
        heard.Clear();

        switch (how)
        {
            case "ball's collider disabled":
                ball.enabled = false;
                break;
            case "ball deactivated":
                ball.sceneObject.SetActive(false);
                break;
            case "ball destroyed":
                EngineObject.Destroy(ball.sceneObject);
                break;
            default:
                gate.enabled = false;
                break;
        }

        // Three steps leave room for a repeated exit to show up.
        Step(3);
        Assert.Equal(expected, heard);
    }

    /// <summary>
    /// The ball at 0.5 overlaps the gate in each setup, so only triggers and bodies decide. One
    /// body on either side is enough, but two colliders that share a body do not form a pair.
    /// </summary>
    [Theory]
    [InlineData("no body", false)]
    [InlineData("body on the trigger", true)]
    [InlineData("both on one body", false)]
    [InlineData("two triggers", true)]
    [InlineData("two solids", false)]
    public void APairCountsWhenOneSideIsATriggerAndOneHasABodyOfItsOwn(string setup, bool expected)
    {
        var gate = Place<BoxCollider>("gate", Vector3.Zero);
        var ball = Place<SphereCollider>("ball", new Vector3(0.5f, 0, 0));
        gate.isTrigger = setup != "two solids";
        ball.isTrigger = setup == "two triggers";
        switch (setup)
        {
            case "body on the trigger":
                gate.sceneObject.AddComponent<Rigidbody>();
                break;
            case "both on one body":
                var body = new SceneObject("body").AddComponent<Rigidbody>();
                gate.transform.SetParent(body.transform);
                ball.transform.SetParent(body.transform);
                break;
            case "two triggers" or "two solids":
                ball.sceneObject.AddComponent<Rigidbody>();
                break;
        }

        Listen(gate, ball);
        Step();

        Assert.Equal(expected ? ["gate enter ball", "ball enter gate"] : [], heard);
    }

    /// <summary>
    /// The gate's face is 0.5 from the centre along the diagonal. At (0.55, 0.55) the ball's centre
    /// is about 0.78 out, a gap of 0.28 against its radius of 0.2; at (0.45, 0.45) the gap is 0.14
    /// and they meet. The bounds overlap from the start, so they alone must not count.
    /// </summary>
    [Fact]
    public void ABallInsideTheBoundsOfATurnedTriggerButOutsideItIsNotIn()
    {
        var gate = Place<BoxCollider>("gate", Vector3.Zero, rotation: Turn(Vector3.UnitY, 45));
        gate.isTrigger = true;
        var ball = Place<SphereCollider>("ball", new Vector3(0.55f, 0, 0.55f));
        ball.radius = 0.2f;
        ball.sceneObject.AddComponent<Rigidbody>();
        Listen(gate, ball);
        Assert.True(gate.bounds.Intersects(ball.bounds));

        Step();
        Assert.Empty(heard);

        ball.transform.position = new Vector3(0.45f, 0, 0.45f);
        Step();
        Assert.Equal(["gate enter ball", "ball enter gate"], heard);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOtherSideStillHears()
    {
        var (gate, _) = GateAndBall(ballAt: Vector3.Zero);
        // The throwing component joins the gate beside its listener, so the failure happens on the
        // side that is told first and must not keep the ball from hearing.
        gate.sceneObject.AddComponent<Throwing>();

        Step();

        Assert.Equal(["gate enter ball", "ball enter gate"], heard);
        Assert.Contains(Errors, static e => e.Contains("Throwing.OnTriggerEnter", StringComparison.Ordinal));
    }

    /// <summary>
    /// Without a position the ball starts at x = 5, well clear of the gate. The body goes on the
    /// ball because the pair needs one.
    /// </summary>
    private (BoxCollider Gate, SphereCollider Ball) GateAndBall(Vector3? ballAt = null)
    {
        var gate = Place<BoxCollider>("gate", Vector3.Zero);
        gate.isTrigger = true;
        var ball = Place<SphereCollider>("ball", ballAt ?? new Vector3(5, 0, 0));
        ball.sceneObject.AddComponent<Rigidbody>();
        Listen(gate, ball);
        return (gate, ball);
    }

    private void Listen(params Collider[] colliders)
    {
        foreach (var c in colliders)
        {
            // Replaces the listener's own list with the shared one; this must happen before the
            // first step, or early events would be lost to the test.
            c.sceneObject.AddComponent<Listener>().Heard = heard;
        }
    }

    private sealed class Listener : Behaviour
    {
        public List<string> Heard { get; set; } = [];

        public override void OnTriggerEnter(Collider other) => Heard.Add($"{name} enter {other.name}");

        public override void OnTriggerStay(Collider other) => Heard.Add($"{name} stay {other.name}");

        public override void OnTriggerExit(Collider other) => Heard.Add($"{name} exit {other.name}");
    }

    private sealed class Throwing : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("broken handler");
    }
}
