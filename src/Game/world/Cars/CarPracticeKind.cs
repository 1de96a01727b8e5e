namespace Marvek.World;

/// <summary>The drive a ground's cars practise: its three clips and the stem of its animation events.</summary>
public sealed record CarPracticeKind(string Success, string Failure, string FollowUp, string EventStem)
{
    public string SuccessEvent => "OnCar" + EventStem + "Successed";

    public string FailureEvent => "OnCar" + EventStem + "Failed";

    public string RevertEvent => "OnCar" + EventStem + "Revert";

    /// <summary>Every kind, the mirrored curve drive included; each clip name appears once.</summary>
    public static IReadOnlyList<CarPracticeKind> All { get; } =
    [
        new(Car.INVERTER_S, Car.INVERTER_F, Car.INVERTER_I, "Inverted"),
        new(Car.SIDE_S, Car.SIDE_F, Car.SIDE_I, "Side"),
        new(Car.STRAIGHT_S, Car.STRAIGHT_F, Car.STRAIGHT_I, "Straight"),
        new(Car.SET_S, Car.SET_F, Car.SET_I, "Set"),
        new(Car.BEND_S, Car.BEND_F, Car.BEND_I, "Bend"),
        new(Car.BEND_B_S, Car.BEND_B_F, Car.BEND_B_I, "Bend"),
        new(Car.BRIDGE_S, Car.BRIDGE_F, Car.BRIDGE_I, "Bridge"),
        new(Car.HUNDREDSPRINT_S, Car.HUNDREDSPRINT_F, Car.HUNDREDSPRINT_I, "HundredSprint"),
        new(Car.OBSTACLE_S, Car.OBSTACLE_F, Car.OBSTACLE_I, "Obstacle"),
        new(Car.LIMIT_S, Car.LIMIT_F, Car.LIMIT_I, "Limit"),
    ];

    /// <summary>The kind of a ground, or none for a ground without a drive.</summary>
    public static CarPracticeKind? ForGround(int buildingId, bool symmetric) => buildingId switch
    {
        2 => All[0],
        5 => All[1],
        6 => All[2],
        7 => All[3],
        8 => symmetric ? All[5] : All[4],
        11 => All[6],
        12 => All[7],
        13 => All[8],
        14 => All[9],
        _ => null,
    };

    /// <summary>The kind whose success or failure clip this is, or none.</summary>
    public static CarPracticeKind? ForDriveClip(string clipName) =>
        All.FirstOrDefault(k => k.Success == clipName || k.Failure == clipName);
}
