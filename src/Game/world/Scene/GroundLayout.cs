using System.Globalization;
using System.Numerics;
using lo;

namespace Marvek.World.Scene;

/// <summary>
/// Where things stand inside a ground, in the ground's own frame: x across, z from the front (the side on the
/// avenue, z = -Depth/2) to the back. Lines run from the front towards the fields; the fields stand in one
/// row at the back with their cars nose to the front.
/// </summary>
public static class GroundLayout
{
    public const float Width = 15f;
    public const float Depth = 16f;
    public const int SlotsPerLine = 6;
    public const float SlotSpacing = 0.9f;
    public const float FieldZ = 4.6f;
    public const float LineFrontZ = -1.6f;
    public const float DoorInset = 1.0f;

    public static float Front => -Depth / 2f;

    /// <summary>The number of fields the row's "maxLv|fields|maxEff" names; 0 when it names none.</summary>
    public static int FieldCount(Architecture row)
    {
        var parts = (row.maxValue ?? string.Empty).Split('|');
        return parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? Math.Max(0, n) : 0;
    }

    /// <summary>The number of waiting lines: the highest line number of the row's waitList.</summary>
    public static int LineCount(Architecture row)
    {
        int most = 0;
        foreach (var part in (row.waitList ?? string.Empty).Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int line))
            {
                most = Math.Max(most, line);
            }
        }

        return most;
    }

    /// <summary>The centre of field i (from 0) of n.</summary>
    public static Vector3 Field(int i, int n) => new(Column(i, n), 0f, FieldZ);

    /// <summary>Slot k (0 = front of the line) of line j (from 0) of n.</summary>
    public static Vector3 Slot(int j, int lines, int k) => new(Column(j, lines), 0f, LineFrontZ - k * SlotSpacing);

    public static Vector3 Entrance => new(-Width / 2f + DoorInset, 0f, Front);

    public static Vector3 Exit => new(Width / 2f - DoorInset, 0f, Front);

    private static float Column(int i, int n) => -Width / 2f + (i + 0.5f) * Width / Math.Max(1, n);
}
