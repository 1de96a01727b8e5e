/*
 * Tests the bookkeeping of a ground: its fields, the waiting lines in front of them and the slots
 * in each line. The Ground helper builds a BuildingAttribute from a wait list, and the tests then
 * change field counts or mark fields and slots as taken before asking for a choice. Fields, lines
 * and slots are numbered from 1, while the lists that hold them are indexed from 0.
 */
using Engine;
using Engine.Hosting;
using Marvek.World;

namespace Marvek.Game.Tests.World;

public sealed class GroundStateTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { RandomSeed = 1 });

    public void Dispose() => host.Dispose();

    [Fact]
    public void Lines_AreBuiltFromTheWaitList_AndOpenAsFieldsOpen()
    {
        var state = Ground([1, 1, 2], fields: 3, open: 1, slotsPerLine: 4);

        Assert.Equal([1, 1, 2], state.FiledAttributes!.Select(f => f.QueueIndex));
        Assert.Equal([true, false, false], state.FiledAttributes!.Select(f => f.IsOpened));
        Assert.Equal([[1, 2], [3]], state.QueueAttributeList!.Select(q => q.FiledIndexList.ToArray()));
        Assert.Equal([true, false], state.QueueAttributeList!.Select(q => q.IsOpened));
        Assert.Equal([1, 2, 3, 4], state.QueueAttributeList![0].QueueChilds.Select(c => c.index));

        state[BuildingAttributeType.FILED] = 3;
        state.SetFiledProperty(state.transSelf);

        Assert.All(state.FiledAttributes!, f => Assert.True(f.IsOpened));
        Assert.Equal([true, true], state.QueueAttributeList!.Select(q => q.IsOpened));

        state[BuildingAttributeType.FILED] = 1;
        state.SetFiledProperty(state.transSelf);
        Assert.Equal([true, true], state.QueueAttributeList!.Select(q => q.IsOpened));
    }

    [Fact]
    public void SlotChoice_TakesTheFrontFreeSlot_AndTheFirstFieldOnEqualCounts()
    {
        var shared = Ground([1, 1, 2], fields: 3, open: 3, slotsPerLine: 4);
        shared.UpdateQueueAttributeState(1, 1, false);

        var choice = shared.UpdateSortModel(shared.FiledAttributes!.Take(2).ToList());

        Assert.Equal((1, 1, 2, 3), (choice.FiledIndex, choice.queudIndex, choice.queueChild!.index, choice.totalFreeCount));

        var two = Ground([1, 2], fields: 2, open: 2, slotsPerLine: 3);
        Assert.Equal(1, two.UpdateSortModel(two.FiledAttributes!).FiledIndex);
        two.UpdateQueueAttributeState(1, 2, false);
        Assert.Equal(2, two.UpdateSortModel(two.FiledAttributes!).FiledIndex);
    }

    [Fact]
    public void AStudentInLine_TakesTheFirstOpenFreeFieldOfItsLine()
    {
        var state = Ground([1, 1, 2], fields: 3, open: 2, slotsPerLine: 2);
        state.UpdateFiledAttributeState(1, false);
        var move = new Move(queue: 1);

        Assert.True(state.JudgeShouldGotoCurQueueFiled(move, null));
        Assert.Equal(2, move.filedIndex);

        state.UpdateFiledAttributeState(2, false);
        Assert.False(state.JudgeShouldGotoCurQueueFiled(new Move(queue: 1), null));
        Assert.False(state.JudgeShouldGotoCurQueueFiled(new Move(queue: 2), null));
    }

    [Fact]
    public void WithNoOpenField_NoQueueIsAvailable_ButStandingStudentsStillCount()
    {
        var state = Ground([1, 2], fields: 2, open: 0, slotsPerLine: 2);
        // A null entry is enough, because the count looks at the length of the list and not at the
        // students.
        state.QueueAttributeList![1].CurLineupRoles.Add(null!);

        Assert.False(state.JudgeAvailableQueue());
        Assert.Equal(1, state.GetCurLineupRoleNum());
        Assert.Same(state.QueueAttributeList[0], state.GetQueueAttributeWithLastestFiled());
        // There are two fields and two lines, so 5 is out of range and must give false rather than
        // an exception.
        Assert.False(state.JudgeFiledAvailable(5, 1));
    }

    [Fact]
    public void AGroundWithoutQueueModel_HasNoFieldsOrLines()
    {
        // Without a BuildingQueueModel on the object both lists stay null, and JudgeAvailableQueue
        // has to cope with that.
        var state = new BuildingAttribute();

        state.SetFiledProperty(new SceneObject("bare").transform);

        Assert.Null(state.FiledAttributes);
        Assert.Null(state.QueueAttributeList);
        Assert.False(state.JudgeAvailableQueue());
    }

    /// <summary>
    /// Builds one anchor per distinct line number. The counts must be set before SetFiledProperty,
    /// which creates fields and lines from them.
    /// </summary>
    private static BuildingAttribute Ground(int[] waitList, int fields, int open, int slotsPerLine)
    {
        var ground = new SceneObject("ground");
        var queues = ground.AddComponent<BuildingQueueModel>();
        queues.QuequeList = waitList.Distinct().Select(_ => Anchor(slotsPerLine)).ToArray();
        var state = new BuildingAttribute { parsedWaitList = waitList.ToList() };
        state[BuildingAttributeType.MAX_Filed] = fields;
        state[BuildingAttributeType.FILED] = open;
        state.SetFiledProperty(ground.transform);
        return state;
    }

    private static Transform? Anchor(int slots)
    {
        var anchor = new SceneObject("line");
        for (int i = 0; i < slots; i++)
        {
            new SceneObject("slot").transform.SetParent(anchor.transform);
        }

        return anchor.transform;
    }

    private sealed class Move(int queue) : IQueueMoveModel
    {
        public int queueIndex => queue;

        /// <summary>
        /// Writable because JudgeShouldGotoCurQueueFiled returns the chosen field through it.
        /// </summary>
        public int filedIndex { get; set; }
    }
}
