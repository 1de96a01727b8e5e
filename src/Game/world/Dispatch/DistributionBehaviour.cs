using Engine;
using lo;
using Marvek.Model;

namespace Marvek.World;

/// <summary>
/// Sends a student on after a practice or an idle: to a ground it has not trained at, chosen by weight
/// among the open practice grounds with room, to an idle point, or out of the school.
/// </summary>
public sealed class DistributionBehaviour : BuildingBehaviour
{
    public const int PracticeGroundType = 2;
    public const string NoCandidateLog = "随机地点";
    public const string AllTrainedLog = "直接离开建筑";
    public const string NoMatchInALog = "0000000没有匹配的建筑物";
    public const string NoMatchInBLog = "11111没有匹配的建筑物";
    public const string NoSlotLog = "所有消费类建筑物都没有队列可以站，去休闲点";

    // The grounds of the request being answered, kept between requests so none allocates its own list.
    private readonly List<IRegisteredGround> candidates = new();

    public DataVO? dataVo { get; private set; }

    /// <summary>The building manager's own list, so grounds that register later are seen.</summary>
    public List<IRegisteredGround> allBuildings { get; private set; } = new();

    /// <summary>The idle points, collected on the first request that finds any.</summary>
    public List<Transform> allFreePoints { get; private set; } = new();

    public List<FiledAttribute> tmpFiledAtt { get; private set; } = new();

    public MoveModel? tmpModel { get; private set; }

    public SortModel? sortModel { get; private set; }

    public List<Architecture> architectureList { get; private set; } = new();

    public Dictionary<int, Architecture> architectureDir { get; private set; } = new();

    /// <summary>An integer from the first argument up to, not including, the second.</summary>
    public Func<int, int, int> RandomRange { get; set; } = DispatchGrounds.EngineRange;

    /// <summary>A ground's idle points; the scene keeps them on the ground's queue component.</summary>
    public Func<IRegisteredGround, IReadOnlyList<Transform>?> FreePointsOf { get; set; } =
        ground => (ground as Building)?.queueModel?.FreePoint;

    public override void Init()
    {
        dataVo = DataVO.instance;
        allBuildings = dataVo?.buildingManager?.GetAllBuildings() ?? new List<IRegisteredGround>();
        architectureList = dataVo?.configDataManager?.GetAllBaseBuildings() ?? new List<Architecture>();
        if (dataVo?.buildingManager is null || dataVo.configDataManager is null)
        {
            Log.Error("DistributionBehaviour.Init: the building manager or the design tables are missing, so students are sent nowhere but out.");
        }

        architectureDir = new Dictionary<int, Architecture>();
        foreach (var row in architectureList.Where(row => !architectureDir.TryAdd(row.Id, row)))
        {
            Log.Error($"DistributionBehaviour.Init: building id {row.Id} has two rows; the first one is used.");
        }
    }

    /// <summary>The next destination of a student whose record is <paramref name="roleModel"/>.</summary>
    public MoveModel GetAvailableBuilding(RoleModel? roleModel)
    {
        var candidates = this.candidates;
        candidates.Clear();
        foreach (var ground in allBuildings)
        {
            if (IsPracticeCandidate(ground))
            {
                candidates.Add(ground);
            }
        }

        if (candidates.Count == 0)
        {
            Log.Info(NoCandidateLog);
            return GetFreePoint();
        }

        var trained = TrainedIds(roleModel);
        if (trained.Count > 0)
        {
            DropTrained(candidates, trained);
            if (candidates.Count == 0)
            {
                Log.Info(AllTrainedLog);
                return ExitScene();
            }
        }

        candidates.RemoveAll(g => !DispatchGrounds.HasFreeSlot(g));
        return candidates.Count == 0 ? GetFreePoint() : ChooseAmong(candidates);
    }

    /// <summary>An idle point near an open ground; out of the school when the scene has none.</summary>
    public MoveModel GetFreePoint()
    {
        if (allFreePoints.Count == 0)
        {
            CollectFreePoints();
        }

        if (allFreePoints.Count == 0)
        {
            Log.Error("DistributionBehaviour.GetFreePoint: no open ground has an idle point, so the student leaves.");
            return ExitScene();
        }

        var point = allFreePoints[RandomRange(0, allFreePoints.Count)];
        return new MoveModel { tarPos = point.position, moveType = MoveType.GOTO_FREE_POINT };
    }

    public MoveModel ExitScene() => new() { moveType = MoveType.EXIT };

    /// <summary>
    /// The first row whose running weight total exceeds a draw in [0, total); the first row when every
    /// weight is 0; none for no rows.
    /// </summary>
    public Architecture? GetArchitecutureByWeight(IReadOnlyList<Architecture> architecturesList)
    {
        if (architecturesList.Count == 0)
        {
            Log.Error("DistributionBehaviour.GetArchitecutureByWeight: there is no row to draw from.");
            return null;
        }

        long total = 0;
        foreach (var row in architecturesList)
        {
            total += Weight(row);
        }

        int r = total > 0 ? RandomRange(0, (int)Math.Min(total, int.MaxValue)) : 0;
        long running = 0;
        foreach (var row in architecturesList)
        {
            running += Weight(row);
            if (running > r)
            {
                return row;
            }
        }

        return architecturesList[0];
    }

    /// <summary>Reserves a waiting slot at the ground and sends the student there.</summary>
    public MoveModel GetBuildingQueuqPosition(IOrderGround building)
    {
        var attribute = building.Attribute;
        tmpFiledAtt = DispatchGrounds.OpenFields(attribute);
        tmpModel = new MoveModel();
        if (attribute is not null)
        {
            sortModel = attribute.UpdateSortModel(tmpFiledAtt);
            if (DispatchGrounds.TakeSlot(building, attribute, sortModel, tmpModel))
            {
                tmpModel.moveType = KindFor(building.BuildingId);
                return tmpModel;
            }
        }

        Log.Info(NoSlotLog);
        tmpModel.moveType = MoveType.GOTO_FREE_POINT;
        return tmpModel;
    }

    public override void OnDispose()
    {
        dataVo = null;
        allFreePoints = new List<Transform>();
        allBuildings = new List<IRegisteredGround>();
        tmpFiledAtt = new List<FiledAttribute>();
        tmpModel = null;
        sortModel = null;
    }

    private static MoveType KindFor(int buildingId) => buildingId switch
    {
        DispatchGrounds.CanteenId => MoveType.GOTO_DINING_HALL,
        DispatchGrounds.GameRoomId => MoveType.GOTO_GAME_ROOM,
        _ => MoveType.GOTO_CAR_BUILDING,
    };

    private static int Weight(Architecture row)
    {
        if (row.npcWeight >= 0)
        {
            return row.npcWeight;
        }

        Log.Error($"DistributionBehaviour: building {row.Id} has the negative npcWeight {row.npcWeight}; it counts as 0.");
        return 0;
    }

    private static List<int> TrainedIds(RoleModel? roleModel)
    {
        if (roleModel is null)
        {
            Log.Error("DistributionBehaviour.GetAvailableBuilding: the student has no record; it counts as trained nowhere.");
            return [];
        }

        return roleModel.TrainedBuildIds;
    }

    // A student has trained at a handful of grounds, so a scan of its list beats building a set per request.
    private static void DropTrained(List<IRegisteredGround> grounds, List<int> trained)
    {
        int kept = 0;
        for (int i = 0; i < grounds.Count; i++)
        {
            if (!trained.Contains(grounds[i].BuildingId))
            {
                grounds[kept++] = grounds[i];
            }
        }

        grounds.RemoveRange(kept, grounds.Count - kept);
    }

    private bool IsPracticeCandidate(IRegisteredGround ground) =>
        ground.BuildingId != DispatchGrounds.BillboardId
        && ground.OPENED
        && ground is IOrderGround
        && architectureDir.TryGetValue(ground.BuildingId, out var row)
        && row.type == PracticeGroundType;

    // Grounds whose every field is open and idle come first, then grounds with some open idle field, and
    // only then grounds where the student has to queue, while their lines are short enough.
    private MoveModel ChooseAmong(List<IRegisteredGround> withSlot)
    {
        var idle = new List<Architecture>();
        var partlyIdle = new List<Architecture>();
        foreach (var ground in withSlot)
        {
            if (!architectureDir.TryGetValue(ground.BuildingId, out var row))
            {
                continue;
            }

            var fields = DispatchGrounds.AttributeOf(ground)?.FiledAttributes ?? [];
            int free = 0;
            foreach (var field in fields)
            {
                free += field.IsOpened && field.IsFree ? 1 : 0;
            }

            (free == fields.Count ? idle : free >= 1 ? partlyIdle : null)?.Add(row);
        }

        if (idle.Count > 0)
        {
            return SendToDrawn(idle, withSlot, NoMatchInALog);
        }

        return partlyIdle.Count > 0 ? SendToDrawn(partlyIdle, withSlot, NoMatchInBLog) : SendToShortLine(withSlot);
    }

    private MoveModel SendToDrawn(List<Architecture> rows, List<IRegisteredGround> withSlot, string noMatchLog)
    {
        if (GroundOf(GetArchitecutureByWeight(rows), withSlot) is { } ground)
        {
            return GetBuildingQueuqPosition(ground);
        }

        Log.Info(noMatchLog);
        return GetBuildingQueuqPosition((IOrderGround)withSlot[RandomRange(0, withSlot.Count)]);
    }

    private MoveModel SendToShortLine(List<IRegisteredGround> withSlot)
    {
        var shortLines = new List<Architecture>();
        foreach (var ground in withSlot)
        {
            if (architectureDir.TryGetValue(ground.BuildingId, out var row)
                && (DispatchGrounds.AttributeOf(ground)?.GetCurLineupRoleNum() ?? 0) < row.maxWait)
            {
                shortLines.Add(row);
            }
        }

        if (shortLines.Count == 0)
        {
            return ExitScene();
        }

        return GroundOf(GetArchitecutureByWeight(shortLines), withSlot) is { } chosen ? GetBuildingQueuqPosition(chosen) : ExitScene();
    }

    // Filled once: grounds opened after the first fill add no points.
    private void CollectFreePoints()
    {
        foreach (var ground in allBuildings.Where(g => g.OPENED))
        {
            allFreePoints.AddRange(FreePointsOf(ground)?.Where(EngineObject.IsAlive) ?? []);
        }
    }

    private static IOrderGround? GroundOf(Architecture? row, List<IRegisteredGround> withSlot)
    {
        if (row is not null)
        {
            foreach (var ground in withSlot)
            {
                if (ground.BuildingId == row.Id)
                {
                    return ground as IOrderGround;
                }
            }
        }

        return null;
    }
}
