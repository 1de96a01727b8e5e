/*
 * Builds one table at type initialisation, which InputPoller turns into a dictionary to translate
 * presses and walks in full to find releases. Consecutive keys are added as runs, the rest singly.
 * A key missing here yields no press or release event, though text it types still arrives.
 */
namespace Engine.RaylibBackend;

using Engine.Input;
using Raylib_cs;

/// <summary>Which Raylib key reports which engine key; keys the game cannot read are left out.</summary>
internal static class KeyMap
{
    /// <summary>
    /// A Raylib key may appear only once, because InputPoller passes the pairs to ToDictionary,
    /// which throws on a duplicate.
    /// </summary>
    public static IReadOnlyList<(KeyboardKey Raylib, KeyCode Key)> Pairs { get; } = Build();

    private static (KeyboardKey, KeyCode)[] Build()
    {
        var pairs = new List<(KeyboardKey, KeyCode)>();
        AddRun(pairs, KeyboardKey.A, KeyCode.A, 26);
        AddRun(pairs, KeyboardKey.Zero, KeyCode.Alpha0, 10);
        AddRun(pairs, KeyboardKey.F1, KeyCode.F1, 12);
        pairs.AddRange(
        [
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
        ]);
        return [.. pairs];
    }

    // Letters, digits and function keys are consecutive in both enums.
    private static void AddRun(List<(KeyboardKey, KeyCode)> pairs, KeyboardKey firstRaylib, KeyCode firstKey, int count)
    {
        // With A and a count of 26, i runs to 25 and pairs the values 25 after each A. Too large a
        // count would not throw, since the enum casts are unchecked, but would add wrong pairs.
        for (var i = 0; i < count; i++)
            pairs.Add(((KeyboardKey)((int)firstRaylib + i), (KeyCode)((int)firstKey + i)));
    }
}
