/*
 * Exercises scripted input from both ends: the parser's refusal of malformed steps, and delivery
 * of a good script to a headless engine. The second test attaches the parsed steps, then adds a
 * recording system in the input phase and steps the host, so it compares whole frames of real
 * events.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Marvek.Desktop;

namespace Marvek.App.Tests;

public sealed class ScriptedInputTests
{
    [Theory]
    [InlineData("0:click:1,2")]
    [InlineData("5:press:1,2")]
    [InlineData("5:move:1")]
    [InlineData("5:wheel:1,2:much")]
    [InlineData("5:move:@")]
    public void A_step_that_is_not_understood_is_named_in_the_error(string step)
    {
        // The valid first step shows that one bad step discards the whole list, and that the
        // message quotes the bad step only.
        var (steps, error) = ScriptedInput.Parse("3:down:1,2 " + step);

        Assert.Null(steps);
        Assert.Contains($"\"{step}\"", error);
    }

    [Fact]
    public void Each_step_reaches_the_input_in_its_own_frame_and_an_object_is_tapped_where_the_camera_shows_it()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographic = true;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        new SceneObject("Target").transform.position = new Vector3(1f, 2f, 0f);
        var (steps, _) = ScriptedInput.Parse("3:click:100,200 5:wheel:10,20:-2 6:move:@Target");
        ScriptedInput.Attach(host.Engine, steps!);
        var seen = new List<(int Frame, InputEvent Event)>();
        host.Engine.AddSystem(FramePhase.Input, _ => seen.AddRange(host.Engine.Input.FrameEvents.Select(e => (host.Engine.Time.frameCount, e))));

        // Eight steps run past frame 6, the last one scripted, so a repeated or late event would
        // also land in the list.
        host.Step(8);

        // A click takes two frames, down in 3 and up in 4, while the named object resolves to its
        // projected pixel.
        var target = camera.WorldToScreenPoint(new Vector3(1f, 2f, 0f));
        Assert.Equal(
            [
                (3, InputEvent.Down(new Vector2(100f, 200f))),
                (4, InputEvent.Up(new Vector2(100f, 200f))),
                (5, InputEvent.Scroll(new Vector2(10f, 20f), -2f)),
                (6, InputEvent.Move(new Vector2(target.X, target.Y))),
            ],
            seen);
    }
}
