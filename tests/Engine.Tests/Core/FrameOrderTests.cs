/*
 * Pins the order of the phases within one frame. The single test puts something into each phase it
 * covers, clears the journal, steps once and compares the whole list, so a phase that moves, drops
 * out or runs twice fails it. OrderProbe reports from its callbacks, a delayed call and a
 * coroutine, DrawingProbe from the UI drawing, and added systems from their phases.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Marvek.Engine.Tests.Core.Support;

namespace Marvek.Engine.Tests.Core;

public sealed class FrameOrderTests : EngineTest
{
    /// <summary>
    /// Runs before the test spawns anything. A shorter frame could pass without a physics step and
    /// leave FixedUpdate out of the list.
    /// </summary>
    public FrameOrderTests() => UseHost(frameSeconds: 0.02f); // exactly one physics step per frame

    [Fact]
    public void OneFrameRunsEveryPhaseInTheFixedOrder()
    {
        var order = Spawn<OrderProbe>("order");
        Host.Step(); // from now on it is started and takes part in every pass

        // Systems are added out of order: the phase decides when they run, not the order of adding.
        Engine.AddSystem(FramePhase.Animation, _ => Journal.Add("animation system"));
        Engine.AddSystem(FramePhase.Tweens, _ => Journal.Add("tweens system"));
        Engine.AddSystem(FramePhase.Physics, _ => Journal.Add("physics system"));
        Engine.Rendering.AddUi(new DrawingProbe());
        Engine.Scenes.Register("extra", 1, _ => new SceneObject("extra content"));
        // Loaded additively so that the scene holding the probe stays; unloading it then gives an
        // operation that completes during the measured frame.
        Engine.Scenes.LoadScene("extra", LoadSceneMode.Additive);
        Engine.Scenes.UnloadSceneAsync("extra")!.Completed += _ => Journal.Add("scene operation");
        // A zero delay is due in the very next frame.
        order.Invoke("Delayed", 0f);
        order.StartCoroutine(OrderProbe.Stepwise());
        // Spawned after the warm-up step, so its Start is still to come and marks where the start
        // phase lies: after physics, before Update.
        Spawn<Passive>("newcomer");
        // Destruction waits for the end of the frame, so the probe takes part in the whole frame
        // and its last two callbacks close the list.
        EngineObject.Destroy(order.sceneObject);
        Host.PointerDown(new Vector2(5, 5));
        Journal.Clear();

        Host.Step();

        Assert.Equal(
            [
                "order.FixedUpdate sees the press: True",
                "physics system",
                "newcomer.Start",
                "order.Update",
                "order.Delayed",
                "scene operation",
                "routine",
                "tweens system",
                "animation system",
                "order.LateUpdate",
                "drawing",
                "end of frame",
                "order.OnDisable",
                "order.OnDestroy",
            ],
            Journal.Entries);
    }

    private sealed class OrderProbe : Behaviour
    {
        public static IEnumerator Stepwise()
        {
            // Puts "routine" in the frame after the start, in the coroutines' own phase; the
            // second wait then moves the rest of the method behind drawing.
            yield return null;
            Journal.Add("routine");
            yield return new WaitForEndOfFrame();
            Journal.Add("end of frame");
        }

        /// <summary>
        /// Reading the press here proves that queued input is applied before the first physics
        /// step.
        /// </summary>
        public override void FixedUpdate() => Journal.Add($"order.FixedUpdate sees the press: {Engine.Input.GetMouseButtonDown(0)}");

        public override void Update() => Journal.Add("order.Update");

        public override void LateUpdate() => Journal.Add("order.LateUpdate");

        public override void OnDisable() => Journal.Add("order.OnDisable");

        public override void OnDestroy() => Journal.Add("order.OnDestroy");

        private void Delayed() => Journal.Add("order.Delayed");
    }

    private sealed class DrawingProbe : IUiDrawSource
    {
        public int Order => 0;

        public void CollectUi(List<UiDraw> into) => Journal.Add("drawing");
    }
}
