using Engine;
using Marvek.Bench.Economy;
using Marvek.Model;
using Marvek.World;

namespace Marvek.Game.Tests.Economy;

/// <summary>A hall field bought while the hall is busy, on the real school the tutorial leaves.</summary>
public sealed class HallFieldTests : IDisposable
{
    private const int Hall = 3;
    private readonly List<string> errors = new();

    public HallFieldTests() => Log.EchoLevel = null;

    public void Dispose() => Log.MessageReceived -= OnLog;

    // The building panel's field purchase sends the line's first student to the new field; the hall's front
    // student is then already practising and must keep its one field and its one slot.
    [Fact]
    public void AHallFieldBoughtDuringAPractice_NeverLetsTheHallLinesHoldMoreStudentsThanSlots()
    {
        using var run = EconomyRun.Start();
        Log.MessageReceived += OnLog;
        var grounds = DataVO.instance!.buildingManager!;
        var hall = Assert.IsType<Building>(grounds.GetBuildingById(Hall), exactMatch: false);
        var attribute = hall.Attribute!;
        var model = grounds.GetBuildingModelById(Hall)!;
        Assert.True(model.FiledLv < attribute[BuildingAttributeType.MAX_Filed], "the hall has no field left to buy");

        // A student a second keeps the hall line full, so a slot freed twice is taken again at once.
        var spawner = GameControl.instance!.RoleController!;
        spawner.RoleCreatingSpeed = () => 60;

        var line = attribute.QueueAttributeList![0];
        Assert.True(Frames(run, 5 * 60, () => FrontPractises(attribute, line) && line.FreeCount() == 0),
            "the hall's line never filled behind a practising student");
        // Bought well into the practice, so a newcomer can take a slot freed between two ends of it.
        Frames(run, 2, () => false);

        model.FiledLv += 1;
        grounds.SetCacheBuildingInfo(model);
        hall.UpdateModelAndAttribute();
        grounds.UpdateBuildingFiledModels(hall);
        spawner.LetFirstWaitingRoleGoToFiled(Hall, attribute.GetQueueAttributeWithLastestFiled()!.QueueIndex);

        var overfull = Frames(run, 4 * 60, () => attribute.QueueAttributeList.Any(q => q.CurLineupRoles.Count > TakenSlots(q)));
        // Only a line's front student practises, so a taken field without one is held by nobody.
        int takenFields = attribute.FiledAttributes!.Count(f => !f.IsFree);

        Assert.False(overfull, "a hall line held more students than it has taken slots");
        Assert.True(takenFields <= attribute.QueueAttributeList.Count(q => q.CurLineupRoles.Count > 0), $"{takenFields} hall fields are taken");
        Assert.Empty(errors);
    }

    private static bool FrontPractises(BuildingAttribute attribute, QueueAttribute line) =>
        line.CurLineupRoles.Count > 0 && line.CurLineupRoles[0] is ILineStudent { isWaiting: false, curMoveModel: { } order }
        && attribute.FiledAttributes!.Exists(f => f.FiledIndex == order.filedIndex && !f.IsFree);

    private static int TakenSlots(QueueAttribute line) => line.QueueChilds.Count(c => !c.isFree);

    // Runs up to the given simulated seconds at the school's fixed step; true as soon as the condition holds.
    private static bool Frames(EconomyRun run, int seconds, Func<bool> until)
    {
        for (int f = 0; f < seconds * EconomyRun.FramesPerSecond; f++)
        {
            run.Host.Engine.RunFrame(1f / EconomyRun.FramesPerSecond);
            if (until())
            {
                return true;
            }
        }

        return false;
    }

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception)
        {
            errors.Add(message);
        }
    }
}
