using System.Globalization;
using System.Numerics;
using Engine;
using lo;

namespace Marvek.World.Scene;

/// <summary>
/// The mounts of a ground model: the parents <c>Group</c>, <c>Column</c>, <c>Car</c> and <c>Decorate1</c> to
/// <c>Decorate7</c>, and under them one child per position its upgrade items name, so every name of the
/// items' <c>pos</c> has its place: field columns and car anchors on their fields, decorations along the side
/// fences and behind the back fence, in the order the ground lists them.
/// </summary>
public static class ItemMounts
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // In the ground's frame (front at -z): along the side fences, clear of the lines, the entrance and the cars'
    // noses, then in rows of three behind the back fence, between the sign and the clubhouse. The side spots
    // face into the ground, the back ones towards its front; each spot has room for a look 2.4 wide.
    private static readonly (Vector3 At, float Yaw)[] DecorationSpots =
    [
        (new Vector3(-6.7f, 0, -3.2f), -90f), (new Vector3(6.7f, 0, -3.2f), 90f),
        (new Vector3(-6.7f, 0, -0.6f), -90f), (new Vector3(6.7f, 0, -0.6f), 90f),
        .. BackRow(9.3f), .. BackRow(10.9f), .. BackRow(12.5f),
    ];

    /// <summary>The empty mount parents, wired into the dresser.</summary>
    public static void AddParents(Transform model, BuildingModelBaseCtl ctl)
    {
        ctl.Group = Props.Point(model, BuildingModelBaseCtl.GroupName, Vector3.Zero);
        ctl.Column = Props.Point(model, BuildingModelBaseCtl.ColumnName, Vector3.Zero);
        ctl.Car = Props.Point(model, BuildingModelBaseCtl.CarName, Vector3.Zero);
        for (int i = 0; i < BuildingModelBaseCtl.DecorateCount; i++)
        {
            ctl.Decorates[i] = Props.Point(model, DecorateName(i + 1), Vector3.Zero);
        }
    }

    public static string DecorateName(int n) => BuildingModelBaseCtl.DecoratePrefix + n.ToString(Inv);

    /// <summary>
    /// The mounts the ground's items name. A field's column and its car stand on field spot i, i being the
    /// field's place in the row's field list (and in the car item's positions).
    /// </summary>
    public static void AddPositions(BuildingModelBaseCtl ctl, Architecture row, Func<int, UpgradeItem?> itemById, Func<int, Vector3> fieldSpot)
    {
        var fields = Ids(row.columnUpgradeID);
        int decorations = 0;
        foreach (int id in Ids(row.upgrade))
        {
            if (itemById(id) is not { } item)
            {
                continue;
            }

            var positions = (item.pos ?? string.Empty).Split('|', StringSplitOptions.RemoveEmptyEntries);
            switch ((BuildUpgradeItemType)item.achievementTypeID)
            {
                case BuildUpgradeItemType.Column:
                    int field = fields.IndexOf(id);
                    foreach (string pos in positions)
                    {
                        Props.Point(ctl.Column!, pos, fieldSpot(Math.Max(field, 0)));
                    }

                    break;
                case BuildUpgradeItemType.Car:
                    for (int i = 0; i < positions.Length; i++)
                    {
                        Props.Point(ctl.Car!, positions[i], fieldSpot(i)).localEulerAngles = new Vector3(0, 180f, 0);
                    }

                    break;
                case >= BuildUpgradeItemType.Decorate1 and <= BuildUpgradeItemType.Decorate7:
                    var parent = ctl.Decorates[item.achievementTypeID - (int)BuildUpgradeItemType.Decorate1]!;
                    foreach (string pos in positions)
                    {
                        var (at, yaw) = DecorationSpot(decorations++);
                        Props.Point(parent, pos, at).localEulerAngles = new Vector3(0, yaw, 0);
                    }

                    break;
            }
        }
    }

    private static (Vector3 At, float Yaw)[] BackRow(float z) => [(new Vector3(0f, 0, z), 0f), (new Vector3(-2.35f, 0, z), 0f), (new Vector3(2.35f, 0, z), 0f)];

    // Past the last spot the row starts again a little further in, so no two decorations stand on one spot.
    private static (Vector3 At, float Yaw) DecorationSpot(int index)
    {
        var (at, yaw) = DecorationSpots[index % DecorationSpots.Length];
        int round = index / DecorationSpots.Length;
        return (at + new Vector3(0, 0, -0.9f * round), yaw);
    }

    private static List<int> Ids(string? list) =>
        (list ?? string.Empty).Split('|', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => int.TryParse(p, NumberStyles.Integer, Inv, out int id) ? id : 0)
            .Where(id => id > 0)
            .ToList();
}
