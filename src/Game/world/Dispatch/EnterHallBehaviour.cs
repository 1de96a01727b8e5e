using Engine;
using Marvek.Model;

namespace Marvek.World;

/// <summary>
/// Sends a newly arrived student into a waiting line of the enrolment hall, or turns it away when the
/// hall's lines are full or closed.
/// </summary>
public sealed class EnterHallBehaviour : BuildingBehaviour
{
    public const string NoHallLog = "大厅building为空";
    public const string HallClosedLog = "入口大厅没有栏位开放，学员没有进去直接离开了，并且在头顶显示【生气】表情包";

    public DataVO? dataVo { get; private set; }

    /// <summary>The building manager's own list, so grounds that register later are seen.</summary>
    public List<IRegisteredGround> allBuildings { get; private set; } = new();

    public List<FiledAttribute> tmpFiledAtt { get; private set; } = new();

    public MoveModel? model { get; private set; }

    public SortModel? sortModel { get; private set; }

    public IOrderGround? enterHallBuilding { get; private set; }

    /// <summary>An integer from the first argument up to, not including, the second.</summary>
    public Func<int, int, int> RandomRange { get; set; } = DispatchGrounds.EngineRange;

    public override void Init()
    {
        dataVo = DataVO.instance;
        allBuildings = dataVo?.buildingManager?.GetAllBuildings() ?? new List<IRegisteredGround>();
        if (dataVo?.buildingManager is null)
        {
            Log.Error("EnterHallBehaviour.Init: there is no building manager, so no student can enter the hall.");
        }
    }

    /// <summary>The order of a newcomer in front of the buildings; none when the scene has no hall.</summary>
    public MoveModel? GetEnterHallLineUpMoveModel()
    {
        enterHallBuilding = allBuildings.Find(g => g.BuildingId == DispatchGrounds.HallId) as IOrderGround;
        if (enterHallBuilding is null)
        {
            Log.Error(NoHallLog);
            return null;
        }

        model = new MoveModel();
        var attribute = enterHallBuilding.Attribute;
        tmpFiledAtt = DispatchGrounds.OpenFields(attribute);
        if (attribute is not null && attribute.JudgeAvailableQueue())
        {
            sortModel = attribute.UpdateSortModel(tmpFiledAtt);
            if (DispatchGrounds.TakeSlot(enterHallBuilding, attribute, sortModel, model))
            {
                model.moveType = MoveType.ENTER_HALL;
                return model;
            }
        }

        return tmpFiledAtt.Count > 0 ? TurnAway(attribute!) : LeaveAtOnce();
    }

    // The student walks to the front of a random open line and leaves from there.
    private MoveModel TurnAway(BuildingAttribute attribute)
    {
        var field = tmpFiledAtt[RandomRange(0, tmpFiledAtt.Count)];
        model!.moveType = MoveType.EXIT;
        model.tarBuilding = enterHallBuilding;
        var front = LineOfField(attribute, field.FiledIndex)?.QueueChilds.Find(c => c.index == 1);
        if (front is null)
        {
            Log.Error($"EnterHallBehaviour: hall field {field.FiledIndex} has no front slot; the student leaves from where it stands.");
            return model;
        }

        model.tarPos = front.queueTrans.position;
        return model;
    }

    // The first line serving the field. Most newcomers are turned away when the school is full, so this is a
    // plain loop rather than a search that captures the field on every one of them.
    private static QueueAttribute? LineOfField(BuildingAttribute attribute, int fieldIndex)
    {
        foreach (var line in attribute.QueueAttributeList ?? [])
        {
            if (line.FiledIndexList.Contains(fieldIndex))
            {
                return line;
            }
        }

        return null;
    }

    private MoveModel LeaveAtOnce()
    {
        DebugController.DebugLog(HallClosedLog);
        model!.moveType = MoveType.EXIT;
        return model;
    }
}
