using System.Globalization;
using Engine;
using Marvek.Model;

namespace Marvek.World;

/// <summary>
/// The live state of one ground: open state, attribute table, upgrade gains, practice fields, waiting lines
/// and the settled coach's attributes. The ground's <see cref="BuildingProperty"/> fills it; the dispatch
/// and the students flip the field and slot flags. Main thread only.
/// </summary>
public sealed class BuildingAttribute
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public BuildingAttribute()
    {
        foreach (var key in Enum.GetValues<BuildingAttributeType>())
        {
            AttributeDic[(int)key] = 0;
        }

        GainDic[BuildingAttributeType.INCOME] = 0;
        GainDic[BuildingAttributeType.EFFICIENCY] = 0;
        GainDic[BuildingAttributeType.TOTAL_PEOPLE] = 0;
    }

    public bool OPENED { get; set; }

    /// <summary>0 locked, 1 openable, 2 opened.</summary>
    public int OPEN_STAGE { get; set; }

    /// <summary>The attribute table, keyed by the <see cref="BuildingAttributeType"/> numbers; every key exists.</summary>
    public Dictionary<int, int> AttributeDic { get; } = new();

    public double BaseIncome { get; set; }

    /// <summary>The waiting-line number of each field, field 1 first.</summary>
    public List<int> parsedWaitList { get; set; } = new();

    /// <summary>Field 1 first; none until the first build.</summary>
    public List<FiledAttribute>? FiledAttributes { get; private set; }

    /// <summary>Line 1 first; none until the first build.</summary>
    public List<QueueAttribute>? QueueAttributeList { get; private set; }

    /// <summary>The coach manager's own list for this ground, {kind, value1, value2} each; it empties it in place on a coach change.</summary>
    public List<int[]> expertLocalAttribute { get; set; } = new();

    /// <summary>The gains of the ground's upgrade items that are not field items.</summary>
    public Dictionary<BuildingAttributeType, int> GainDic { get; } = new();

    public Transform? transSelf { get; private set; }

    public SortModel? sortModel { get; private set; }

    public int this[BuildingAttributeType key]
    {
        get => AttributeDic.GetValueOrDefault((int)key);
        set => AttributeDic[(int)key] = value;
    }

    /// <summary>Builds the fields and lines on the first call; later calls re-apply the open flags.</summary>
    public void SetFiledProperty(Transform? transSelf)
    {
        this.transSelf = transSelf;
        if (FiledAttributes is null && QueueAttributeList is null)
        {
            Build(transSelf);
            return;
        }

        ApplyOpenFlags();
    }

    /// <summary>One free slot per child of the anchor, in child order, numbered from 1.</summary>
    public void SetQueueChild(QueueAttribute tar, Transform? tempChild, Transform? queueTar)
    {
        if (!EngineObject.IsAlive(queueTar))
        {
            Log.Error("建筑的queueTar为空");
            return;
        }

        for (int i = 0; i < queueTar!.childCount; i++)
        {
            tar.QueueChilds.Add(new QueueChild(queueTar.GetChild(i), i + 1));
        }
    }

    public void GetExpertLocalAttributeByType(EcpertLocalAttributeType type, out int value1, out int value2)
    {
        var triple = LocalTriple(type);
        value1 = triple is { Length: > 1 } ? triple[1] : 0;
        value2 = triple is { Length: > 2 } ? triple[2] : 0;
    }

    // Asked on every income sum and payout: a plain loop, no closure per call.
    private int[]? LocalTriple(EcpertLocalAttributeType type)
    {
        foreach (var triple in expertLocalAttribute)
        {
            if (triple.Length > 0 && triple[0] == (int)type)
            {
                return triple;
            }
        }

        return null;
    }

    public int GetCurLineupRoleNum() => QueueAttributeList?.Sum(q => q.CurLineupRoles.Count) ?? 0;

    /// <summary>Whether the line of some open field has a free slot.</summary>
    // Asked for every ground each time a student looks for one: plain loops, no query or closure per call.
    public bool JudgeAvailableQueue()
    {
        if (FiledAttributes is null)
        {
            return false;
        }

        foreach (var field in FiledAttributes)
        {
            if (field.IsOpened && LineOf(field) is { } line && HasFreeSlot(line))
            {
                return true;
            }
        }

        return false;
    }

    private static bool HasFreeSlot(QueueAttribute line)
    {
        foreach (var slot in line.QueueChilds)
        {
            if (slot.isFree)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Among the given fields, the first whose line has the most free slots, with that line's front-most free
    /// slot. Kept in <see cref="sortModel"/>.
    /// </summary>
    public SortModel UpdateSortModel(IReadOnlyList<FiledAttribute> tmpFiledAtt)
    {
        var result = new SortModel();
        int best = -1;
        foreach (var field in tmpFiledAtt)
        {
            var line = LineOf(field);
            int free = line?.FreeCount() ?? 0;
            if (line is not null && free > best)
            {
                best = free;
                result = new SortModel { FiledIndex = field.FiledIndex, queudIndex = line.QueueIndex, queueChild = line.FrontFreeChild(), totalFreeCount = free };
            }
        }

        if (result.queueChild is null)
        {
            Log.Error("算法错误：Error: UpdateSortModel()");
            Log.Error("算法找不到空闲节点");
        }

        sortModel = result;
        return result;
    }

    /// <summary>Writes the first open, free field of the student's line into its move order.</summary>
    public bool JudgeShouldGotoCurQueueFiled(IQueueMoveModel tempMoveModel, IPracticeStudent? tempRole)
    {
        var line = QueueAttributeList?.Find(q => q.QueueIndex == tempMoveModel.queueIndex);
        foreach (int filedIndex in line?.FiledIndexList ?? [])
        {
            if (FieldAt(filedIndex) is { IsOpened: true, IsFree: true })
            {
                tempMoveModel.filedIndex = filedIndex;
                return true;
            }
        }

        return false;
    }

    public bool JudgeFiledAvailable(int filedIndex, int queueIndex)
    {
        if (GetFiledAttByIndex(filedIndex, queueIndex) is not { } field)
        {
            Log.Error("Index Error: JudgeFiledAvailable");
            return false;
        }

        return field.IsOpened && field.IsFree;
    }

    public void UpdateFiledAttributeState(int filedIndex, bool state)
    {
        if (FieldAt(filedIndex) is not { } field)
        {
            Log.Error(string.Format(Inv, "UpdateFiledAttributeState: the ground has no field {0}.", filedIndex));
            return;
        }

        field.IsFree = state;
    }

    public void UpdateQueueAttributeState(int queueIndex, int queueChildIndex, bool state)
    {
        var slot = QueueAttributeList?.Find(q => q.QueueIndex == queueIndex)?.QueueChilds.Find(c => c.index == queueChildIndex);
        if (slot is null)
        {
            Log.Error(string.Format(Inv, "UpdateQueueAttributeState: the ground has no slot {0} in line {1}.", queueChildIndex, queueIndex));
            return;
        }

        slot.isFree = state;
    }

    /// <summary>The line of the open field with the highest position; line 1 (logged) when no field is open.</summary>
    public QueueAttribute? GetQueueAttributeWithLastestFiled()
    {
        if (OpenFields().MaxBy(f => f.FiledIndex) is { } latest && LineOf(latest) is { } line)
        {
            return line;
        }

        Log.Error("出错!!!！找不到最新解锁的栏位对应队列！！！！！！！！！！");
        return QueueAttributeList?.FirstOrDefault();
    }

    /// <summary>The free slots of the line in front of the given slot, the nearest one first.</summary>
    public List<QueueChild> GetFrontQueueChildsByCondition(int queueIndex, int queueChildIndex)
    {
        var line = QueueAttributeList?.Find(q => q.QueueIndex == queueIndex);
        return line?.QueueChilds.Where(c => c.isFree && c.index < queueChildIndex).OrderByDescending(c => c.index).ToList() ?? [];
    }

    public FiledAttribute? GetFiledAttByIndex(int filedIndex, int queueIndex) =>
        FiledAttributes?.Find(f => f.FiledIndex == filedIndex && f.QueueIndex == queueIndex);

    /// <summary>The open free fields plus the free slots of every line, open or not.</summary>
    public int CalculateFreeQueueNodes() =>
        OpenFields().Count(f => f.IsFree) + (QueueAttributeList?.Sum(q => q.FreeCount()) ?? 0);

    private IEnumerable<FiledAttribute> OpenFields() => FiledAttributes?.Where(f => f.IsOpened) ?? [];

    private FiledAttribute? FieldAt(int filedIndex) => FiledAttributes?.Find(f => f.FiledIndex == filedIndex);

    private QueueAttribute? LineOf(FiledAttribute field)
    {
        if (QueueAttributeList is null)
        {
            return null;
        }

        foreach (var line in QueueAttributeList)
        {
            if (line.FiledIndexList.Contains(field.FiledIndex))
            {
                return line;
            }
        }

        return null;
    }

    private void Build(Transform? ground)
    {
        var scene = EngineObject.IsAlive(ground) ? ground!.sceneObject.GetComponent<BuildingQueueModel>() : null;
        if (scene is null)
        {
            Log.Error(string.Format(Inv, "当前建筑 {0} 未设置 队列编辑信息", EngineObject.IsAlive(ground) ? ground!.name : "null"));
            return;
        }

        FiledAttributes = BuildFields();
        QueueAttributeList = BuildLines(scene);
    }

    private List<FiledAttribute> BuildFields()
    {
        int opened = this[BuildingAttributeType.FILED];
        var fields = new List<FiledAttribute>();
        for (int i = 1; i <= this[BuildingAttributeType.MAX_Filed]; i++)
        {
            // Facilities have no lines at all; only a ground with lines can miss one.
            if (i > parsedWaitList.Count && parsedWaitList.Count > 0)
            {
                Log.Error(string.Format(Inv, "Building {0}: field {1} has no waiting line in the table's waitList.", transSelf?.name, i));
            }

            fields.Add(new FiledAttribute { FiledIndex = i, IsOpened = i <= opened, QueueIndex = i <= parsedWaitList.Count ? parsedWaitList[i - 1] : 0 });
        }

        return fields;
    }

    private List<QueueAttribute> BuildLines(BuildingQueueModel scene)
    {
        var lines = new List<QueueAttribute>();
        for (int j = 1; j <= parsedWaitList.Count; j++)
        {
            int lineNumber = parsedWaitList[j - 1];
            if (lineNumber > lines.Count)
            {
                lines.Add(NewLine(lines.Count + 1, j, scene));
            }
            else if (lines.Count > 0)
            {
                lines[^1].FiledIndexList.Add(j);
            }
            else
            {
                Log.Error(string.Format(Inv, "Building {0}: waitList entry {1} names line {2}; lines start at 1, so the field joins no line.", transSelf?.name, j, lineNumber));
            }
        }

        return lines;
    }

    private QueueAttribute NewLine(int queueIndex, int firstField, BuildingQueueModel scene)
    {
        var anchor = queueIndex <= scene.QuequeList.Length ? scene.QuequeList[queueIndex - 1] : null;
        var line = new QueueAttribute(queueIndex, anchor) { IsOpened = FieldAt(firstField)?.IsOpened ?? false };
        line.FiledIndexList.Add(firstField);
        SetQueueChild(line, null, anchor);
        return line;
    }

    // Lines are never closed again: a student may already stand in one.
    private void ApplyOpenFlags()
    {
        int opened = this[BuildingAttributeType.FILED];
        foreach (var field in FiledAttributes ?? [])
        {
            field.IsOpened = field.FiledIndex <= opened;
            if (field.IsOpened && LineOf(field) is { } line)
            {
                line.IsOpened = true;
            }
        }
    }
}
