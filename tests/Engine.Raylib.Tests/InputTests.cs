/*
 * Checks the table that pairs Raylib keys with engine keys, and the queue that holds input events
 * until they are drained. The table tests read KeyMap.Pairs directly. The queue tests fill a new
 * InputQueue with Add, then read it through Drain and compare the resulting list with the expected
 * events, so both content and order count.
 */
using System.Numerics;
using Engine.Input;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Marvek.Engine.Raylib.Tests;

public class InputTests
{
    [Fact]
    public void Every_engine_key_is_reported_by_exactly_one_raylib_key()
    {
        var mapped = KeyMap.Pairs.Select(p => p.Key).ToList();
        var wanted = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None);

        // Both sides are sorted, so table order is free, but a missing or repeated engine key
        // makes the sequences differ.
        Assert.Equal(wanted.Order(), mapped.Order());
        Assert.Equal(KeyMap.Pairs.Count, KeyMap.Pairs.Select(p => p.Raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow)]
    [InlineData(KeyboardKey.Right, KeyCode.RightArrow)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow)]
    [InlineData(KeyboardKey.Down, KeyCode.DownArrow)]
    [InlineData(KeyboardKey.RightControl, KeyCode.RightControl)]
    [InlineData(KeyboardKey.Equal, KeyCode.Equals)]
    public void Keys_map_to_their_engine_names(KeyboardKey raylib, KeyCode expected)
    {
        // Single throws on no match as well as on two, so an unmapped Raylib key fails here too.
        Assert.Equal(expected, KeyMap.Pairs.Single(p => p.Raylib == raylib).Key);
    }

    [Fact]
    public void Back_to_back_pointer_moves_collapse_into_the_latest()
    {
        var queue = new InputQueue();
        queue.Add(InputEvent.Move(new Vector2(1, 1)));
        queue.Add(InputEvent.Move(new Vector2(2, 2)));
        queue.Add(InputEvent.Move(new Vector2(3, 4)));

        Assert.Equal([InputEvent.Move(new Vector2(3, 4))], Drain(queue));
    }

    [Fact]
    public void Back_to_back_wheel_turns_add_up()
    {
        var queue = new InputQueue();
        queue.Add(InputEvent.Scroll(new Vector2(5, 5), 1f));
        queue.Add(InputEvent.Scroll(new Vector2(6, 6), 2f));
        queue.Add(InputEvent.Scroll(new Vector2(7, 7), -0.5f));

        // The amounts sum to 1 + 2 - 0.5 = 2.5, while the position is the last one, (7, 7).
        Assert.Equal([InputEvent.Scroll(new Vector2(7, 7), 2.5f)], Drain(queue));
    }

    [Fact]
    public void Moves_and_turns_either_side_of_a_click_or_key_keep_their_order()
    {
        // No two moves or two scrolls are neighbours here, so nothing may merge. The two equal
        // typed characters are neighbours and must both survive, as a double letter would.
        InputEvent[] events =
        [
            InputEvent.Move(new Vector2(1, 1)),
            InputEvent.Down(new Vector2(1, 1)),
            InputEvent.Move(new Vector2(2, 2)),
            InputEvent.Up(new Vector2(2, 2)),
            InputEvent.Scroll(new Vector2(2, 2), 1f),
            InputEvent.KeyPress(KeyCode.A),
            InputEvent.Scroll(new Vector2(2, 2), 1f),
            InputEvent.Typed('a'),
            InputEvent.Typed('a'),
        ];
        var queue = new InputQueue();
        foreach (var e in events)
            queue.Add(e);

        Assert.Equal(events, Drain(queue));
    }

    [Fact]
    public void Draining_empties_the_queue()
    {
        var queue = new InputQueue();
        queue.Add(InputEvent.KeyPress(KeyCode.Space));

        // The first result is dropped on purpose; only its effect on the queue matters.
        Drain(queue);

        Assert.Empty(Drain(queue));
    }

    private static List<InputEvent> Drain(InputQueue queue)
    {
        var drained = new List<InputEvent>();
        queue.Drain(drained.Add);
        return drained;
    }
}
