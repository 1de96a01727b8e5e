/*
 * Holds the player's coaches in memory and turns design-table rows into the bonuses they give. A
 * change method finds the coach in the live list, edits it in place and calls UpdateData, which
 * saves, reloads, recomputes and announces the update. Init has to run before the first change:
 * until then the list is empty, and a save would replace the stored coaches with it. The static
 * methods convert coaches to and from their stored text and build description lines, and Cells
 * parses the parallel table lists for both the indexes and the descriptions.
 */
using System.Globalization;
using System.Text;
using Engine;
using Library;
using Marvek.Battle;

namespace Marvek.Model;

/// <summary>
/// The player's coaches, kept in the store as one text, and the two indexes the world reads on every
/// practice: the sums of the active coach sets and the attribute triples of each building's settled coach.
/// Every change saves, rebuilds the list from the store and recomputes both indexes, so a model object held
/// across a change is a detached copy. Main thread only.
/// </summary>
public sealed class ExpertModelManager : IDisposable
{
    private const char RecordSeparator = '|';
    private const char FieldSeparator = ',';
    /// <summary>
    /// Splits design-table lists, while RecordSeparator splits the stored text; the character is
    /// the same but the two formats are unrelated.
    /// </summary>
    private const char CellSeparator = '|';
    /// <summary>
    /// Has to match the number of fields Model2String writes, because String2Model rejects a record
    /// with any other count.
    /// </summary>
    private const int FieldCount = 5;
    private const string HighlightHead = "<color=\"#01f101\">";
    private const string HighlightEnd = "</color>";
    private const string LineBreak = "\r\n";
    private const string Dot = "·";
    private const string PercentFormat = "##.##";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private readonly Dictionary<EcpertGlobalAttributeType, MyTuple<int, int>> ecpertGlobalAttribute = new();
    private readonly List<int> globalAttributeId = new();
    /// <summary>
    /// Keyed by building id; a building whose coach yields nothing still has an entry, with an
    /// empty list.
    /// </summary>
    private readonly Dictionary<int, List<int[]>> ecpertLocalAttribute = new();
    /// <summary>
    /// Null only after Dispose; Init fills it again from the store.
    /// </summary>
    private List<ExpertModel>? currtExpertModel = new();

    /// <summary>The owned coaches in the order they were added; every change replaces the list.</summary>
    public List<ExpertModel> CurrtExpertModel => currtExpertModel ?? [];

    /// <summary>Ids of the active coach sets, in table order.</summary>
    public IReadOnlyList<int> ActiveGlobalAttributeIds => globalAttributeId;

    /// <summary>
    /// After Dispose each read yields a new empty list, fit for queries only: a coach added to it
    /// would be lost, so AddExpert works on the field.
    /// </summary>
    private List<ExpertModel> Owned => currtExpertModel ?? [];

    private static ConfigDataManager? Tables => DataVO.instance?.configDataManager;

    /// <summary>Reads the stored coaches and computes both indexes.</summary>
    public void Init()
    {
        TakeModel();
        Recalculate();
    }

    public void Dispose()
    {
        // Clearing before dropping the list also empties it for callers that still hold
        // CurrtExpertModel; the stored text is not touched.
        currtExpertModel?.Clear();
        currtExpertModel = null;
    }

    /// <summary>
    /// At most one coach can match, since AddExpert refuses an owned id and ReadRecord skips a
    /// repeated one.
    /// </summary>
    public ExpertModel? GetModelById(int expertId) => Owned.Find(m => m.expertId == expertId);

    public bool HasExpert(int expertId) => GetModelById(expertId) is not null;

    /// <summary>
    /// The first match in list order wins, the same coach AddLocalAttributes counts. Passing -1
    /// finds the first coach that is not settled.
    /// </summary>
    public ExpertModel? QueryExpertOnBuilding(int buildingId) => Owned.Find(m => m.buildingId == buildingId);

    public int HasCount() => Owned.Count;

    public int HasAttributeCount() => globalAttributeId.Count;

    /// <summary>How many coaches are at the level or above.</summary>
    public int GetLvNum(int level) => Owned.Count(m => m.level >= level);

    /// <summary>
    /// The empty list is handled apart because Max throws on an empty sequence of int.
    /// </summary>
    public int GetMaxLv() => Owned.Count == 0 ? 0 : Owned.Max(m => m.level);

    /// <summary>The summed first and second values of the kind over the active sets; false when no active set has it.</summary>
    public bool GetEcpertGlobalAttribute(EcpertGlobalAttributeType kind, out int value1, out int value2)
    {
        ecpertGlobalAttribute.TryGetValue(kind, out var sums);
        value1 = sums.value1;
        value2 = sums.value2;
        return ecpertGlobalAttribute.ContainsKey(kind);
    }

    /// <summary>
    /// Id 0 counts as no set and is never active.
    /// </summary>
    public bool IsActiveGlobalAttributeById(int setId) => setId != 0 && globalAttributeId.Contains(setId);

    /// <summary>The (kind, first value, second value) triples the building's settled coach gives it.</summary>
    public bool GetExpertLocalAttribute(int buildingId, out List<int[]>? attributes) =>
        ecpertLocalAttribute.TryGetValue(buildingId, out attributes);

    public void AddExpert(int expertId)
    {
        if (HasExpert(expertId))
        {
            DebugController.DebugError(string.Format(Inv, "已拥有专家{0}，不能重复获得", expertId));
            return;
        }

        // Reached after Dispose, when HasExpert finds nobody; saving from here would otherwise
        // overwrite the stored coaches.
        if (currtExpertModel is null)
        {
            Log.Error(Invariant($"ExpertModelManager.AddExpert: the coach list was disposed, so coach {expertId} was not added."));
            return;
        }

        var model = new ExpertModel(expertId);
        currtExpertModel.Add(model);
        UpdateData();
        // The reload in UpdateData has already replaced the list, so hearers get a detached model:
        // its values are current, but edits to it are not saved.
        App.Instance?.Trigger(GameEvent.ON_GET_NEW_EXPERT, model);
    }

    public void AddFragmentNum(int expertId, int n)
    {
        // Ownership is tested first, so a negative amount is reported only for an owned coach.
        // Zero passes and still saves and announces.
        if (Require(expertId, "找不到专家{0}，不能增加碎片") is not { } model || !IsAmount(n, expertId, nameof(AddFragmentNum)))
        {
            return;
        }

        // Stops at 2147483647; a wrapped sum would be negative, and Repair would turn it into 0 on
        // the reload.
        model.fragmentNum = SaturatingAdd(model.fragmentNum, n);
        UpdateData();
    }

    /// <summary>Takes n fragments when the coach holds that many; a short balance changes nothing.</summary>
    public bool ReduceFragmentNum(int expertId, int n)
    {
        if (Require(expertId, "找不到专家{0}，不能扣除碎片") is not { } model || !IsAmount(n, expertId, nameof(ReduceFragmentNum)))
        {
            return false;
        }

        // Together with the check for a negative n this keeps the balance at 0 or more: with 10
        // held, taking 10 leaves 0 and taking 11 returns false.
        if (model.fragmentNum < n)
        {
            return false;
        }

        model.fragmentNum -= n;
        UpdateData();
        return true;
    }

    /// <summary>One level up; the panels check the cap and the price first.</summary>
    public void AddLevel(int expertId)
    {
        if (Require(expertId, "找不到专家{0}，不能升级") is not { } model)
        {
            return;
        }

        model.level = SaturatingAdd(model.level, 1);
        // The level selects the rows of the local attributes, so the building's triples are
        // already those of the new level when the two events below go out.
        UpdateData();
        App.Instance?.Trigger(GameEvent.ON_EXPERT_LV_UP, model);
        RaiseCoachChange(GEventType.ExpertLvOrStarChange, expertId);
    }

    /// <summary>One star up; the panels check the cap and take the fragments first.</summary>
    public void AddStar(int expertId)
    {
        if (Require(expertId, "找不到专家{0}，不能升星") is not { } model)
        {
            return;
        }

        model.startlevel = SaturatingAdd(model.startlevel, 1);
        // Neither index depends on the star, so the recomputation yields the same bonuses; the
        // call is needed for the save and the update event.
        UpdateData();
        RaiseCoachChange(GEventType.ExpertLvOrStarChange, expertId);
    }

    /// <summary>
    /// Settles the coach in the building, or takes it out with -1. Another coach already in the building
    /// stays: the panel takes it out first.
    /// </summary>
    public void SetExpertToBuilding(int expertId, int buildingId)
    {
        if (GetModelById(expertId) is not { } model)
        {
            return;
        }

        // Refuses 0 and anything below -1, which Repair would otherwise turn into not settled
        // during the reload.
        if (buildingId != ExpertModel.NotSettled && buildingId <= 0)
        {
            Log.Error(Invariant($"ExpertModelManager.SetExpertToBuilding: building id {buildingId} is neither a building nor -1; coach {expertId} stays where it is."));
            return;
        }

        // Has to come before the assignment below, which overwrites the old building id. A move
        // from building 3 to 5 raises the event for 3 and then for 5.
        if (model.buildingId != ExpertModel.NotSettled)
        {
            RaiseCoachChange(GEventType.BuildingExpertChange, model.buildingId);
        }

        model.buildingId = buildingId;
        UpdateData();
        App.Instance?.Trigger(GameEvent.ON_EXPERT_SETTLEIN, model);
        // Taking a coach out names no new building, so only the event for the old one is raised.
        if (buildingId != ExpertModel.NotSettled)
        {
            RaiseCoachChange(GEventType.BuildingExpertChange, buildingId);
        }
    }

    /// <summary>Takes the coach out of its building; the hearers also get the coach id afterwards.</summary>
    public void RemoveExpertOfBuilding(int expertId)
    {
        SetExpertToBuilding(expertId, ExpertModel.NotSettled);
        // The event carries the model when SetExpertToBuilding raises it and the boxed id here, so
        // a handler has to tell the two payloads apart. It is raised whether or not the call above
        // changed anything.
        App.Instance?.Trigger(GameEvent.ON_EXPERT_SETTLEIN, (object)expertId);
    }

    /// <summary>
    /// Without highlight the tag is empty text rather than left out, so Fill can pass the same
    /// three arguments in both cases.
    /// </summary>
    public static string HeightPointHead(bool highlight) => highlight ? HighlightHead : string.Empty;

    public static string HeightPointEnd(bool highlight) => highlight ? HighlightEnd : string.Empty;

    /// <summary>The set bonus lines of a set row's "|" lists, one line per position.</summary>
    public static string GetGlobalAttributeDescript(string? kinds, string? values1, string? values2, bool highlight) =>
        Describe(kinds, values1, values2, (kind, a, b) => GlobalPart(kind, a, b), highlight, dot: false);

    /// <summary>The attribute lines of a level-table row's "|" lists at the coach's level, one line per position.</summary>
    public static string GetLocalAttributeDescript(string? kinds, string? values1, string? values2, int level, bool highlight, bool dot) =>
        Describe(kinds, values1, values2, (kind, a, b) => LocalPart(kind, a, b, level), highlight, dot);

    public static string GetStringKey(string key) => Prefs.GetString(key, string.Empty);

    public static void SetStringKey(string key, string value) => Prefs.SetString(key, value);

    public static bool HasKey(string key) => Prefs.HasKey(key);

    /// <summary>The stored form: "expertId,fragmentNum,level,startlevel,buildingId" per coach, joined by "|".</summary>
    public static string ModelList2String(IEnumerable<ExpertModel> models) =>
        string.Join(RecordSeparator, models.Select(Model2String));

    /// <summary>
    /// String2Model reads the fields by position, so the order is part of the stored format. Coach
    /// 7 with 30 fragments, level 4, star 2, in building 3 becomes "7,30,4,2,3".
    /// </summary>
    public static string Model2String(ExpertModel model) =>
        string.Create(Inv, $"{model.expertId},{model.fragmentNum},{model.level},{model.startlevel},{model.buildingId}");

    /// <summary>The stored coaches; a broken record is skipped and an impossible value repaired, each with an error.</summary>
    public static List<ExpertModel> String2ModelList(string? text)
    {
        var models = new List<ExpertModel>();
        // Splitting the empty text would give one empty record, which would be logged as broken
        // for a player who simply owns no coach.
        if (string.IsNullOrEmpty(text))
        {
            return models;
        }

        foreach (string record in text.Split(RecordSeparator))
        {
            // The list read so far is passed along to detect repeats; the first record of a coach
            // wins. A skipped record disappears from the store with the next save.
            if (ReadRecord(record, models) is { } model)
            {
                models.Add(model);
            }
        }

        return models;
    }

    /// <summary>One stored coach; none when the text is not five whole numbers.</summary>
    public static ExpertModel? String2Model(string? text)
    {
        // Null is read as the empty text, which splits into one field and so fails the count
        // below.
        string[] fields = (text ?? string.Empty).Split(FieldSeparator);
        if (fields.Length != FieldCount)
        {
            return null;
        }

        var numbers = new int[FieldCount];
        for (int i = 0; i < FieldCount; i++)
        {
            if (!TryParseInt(fields[i], out numbers[i]))
            {
                return null;
            }
        }

        return new ExpertModel(numbers[0]) { fragmentNum = numbers[1], level = numbers[2], startlevel = numbers[3], buildingId = numbers[4] };
    }

    private static ExpertModel? ReadRecord(string record, List<ExpertModel> readSoFar)
    {
        if (String2Model(record) is not { } model)
        {
            Log.Error(Invariant($"{Config.CACHE_EXPERT_LOCALDATA}: the coach record \"{record}\" is not five whole numbers; it was skipped."));
            return null;
        }

        if (readSoFar.Exists(m => m.expertId == model.expertId))
        {
            Log.Error(Invariant($"{Config.CACHE_EXPERT_LOCALDATA}: coach {model.expertId} is stored twice; the record \"{record}\" was skipped."));
            return null;
        }

        // Repairs change the model only; the corrected values reach the store with the next save.
        Repair(model, record);
        return model;
    }

    private static void Repair(ExpertModel model, string record)
    {
        // Covers 0 and anything below -1. The value -1 itself is the valid mark of an unsettled
        // coach and needs no repair.
        bool settledNowhere = model.buildingId <= 0 && model.buildingId != ExpertModel.NotSettled;
        if (model.fragmentNum >= 0 && model.level >= 1 && model.startlevel >= 1 && !settledNowhere)
        {
            return;
        }

        Log.Error(Invariant($"{Config.CACHE_EXPERT_LOCALDATA}: the coach record \"{record}\" holds an impossible value; negative fragments read as 0, a level or star below 1 as 1, a building id below 1 as not settled."));
        model.fragmentNum = Math.Max(0, model.fragmentNum);
        model.level = Math.Max(1, model.level);
        model.startlevel = Math.Max(1, model.startlevel);
        if (settledNowhere)
        {
            model.buildingId = ExpertModel.NotSettled;
        }
    }

    /// <summary>
    /// Looks up the coach for a change and, when it is missing, logs the caller's text with the id
    /// in place of {0}. The model returned is the live list element, so edits to it are what
    /// SaveModel writes.
    /// </summary>
    private ExpertModel? Require(int expertId, string missingFormat)
    {
        var model = GetModelById(expertId);
        if (model is null)
        {
            DebugController.DebugError(string.Format(Inv, missingFormat, expertId));
        }

        return model;
    }

    private static bool IsAmount(int n, int expertId, string operation)
    {
        if (n >= 0)
        {
            return true;
        }

        Log.Error(Invariant($"ExpertModelManager.{operation}: {n} fragments of coach {expertId} is a negative amount; nothing changed."));
        return false;
    }

    /// <summary>
    /// The order matters: saving first keeps the edit from being lost in the reload, the indexes
    /// are computed from the reloaded list, and the event comes last so that hearers find all of it
    /// up to date.
    /// </summary>
    private void UpdateData()
    {
        SaveModel();
        TakeModel();
        Recalculate();
        App.Instance?.Trigger(GameEvent.ON_EXPERTSYSTEM_UPDATED);
    }

    private void SaveModel()
    {
        if (currtExpertModel is not null)
        {
            SetStringKey(Config.CACHE_EXPERT_LOCALDATA, ModelList2String(currtExpertModel));
        }
    }

    private void TakeModel()
    {
        // Empties the list that callers got from CurrtExpertModel, so a loop over that list must
        // not change coaches: its enumerator would throw on the next step.
        currtExpertModel?.Clear();
        currtExpertModel = String2ModelList(GetStringKey(Config.CACHE_EXPERT_LOCALDATA));
    }

    private void Recalculate()
    {
        var tables = Tables;
        // Goes on without tables so that both indexes are still cleared and no bonus of an earlier
        // state remains.
        if (tables is null)
        {
            Log.Error("ExpertModelManager: the design tables are not loaded, so no coach set or building attribute counts.");
        }

        CalculationGlobalAttribute(tables);
        CalculationLocalAttribute(tables);
    }

    private void CalculationGlobalAttribute(ConfigDataManager? tables)
    {
        ecpertGlobalAttribute.Clear();
        globalAttributeId.Clear();
        foreach (var set in tables?.GetAllBaseExpertGlobalAttribute() ?? [])
        {
            if (OwnsAll(set.expertList))
            {
                Activate(set);
            }
        }
    }

    /// <summary>
    /// A set needs its whole list. For "3|5" both coaches must be owned; a null or empty list, or a
    /// cell that is no number, keeps the set inactive.
    /// </summary>
    private bool OwnsAll(string? expertList) =>
        expertList is not null && expertList.Split(CellSeparator).All(id => TryParseInt(id, out int expertId) && HasExpert(expertId));

    private void Activate(lo.ExpertGlobalAttribute set)
    {
        string where = Invariant($"ExpertGlobalAttribute {set.Id}");
        var cells = Cells.Parse(set.addType, set.value1, set.value2, where);
        for (int j = 0; j < cells.Kinds.Length; j++)
        {
            var kind = (EcpertGlobalAttributeType)cells.Kinds[j];
            // Adds to what earlier sets, or earlier cells of this row, gave the kind: first values
            // 500 and 300 of kind 2 end up as 800. The cast is unchecked, so an unlisted number
            // gets a sum of its own.
            ecpertGlobalAttribute.TryGetValue(kind, out var sums);
            ecpertGlobalAttribute[kind] = new MyTuple<int, int>(SaturatingAdd(sums.value1, cells.First(j)), SaturatingAdd(sums.value2, cells.Second(j)));
        }

        globalAttributeId.Add(set.Id);
    }

    private void CalculationLocalAttribute(ConfigDataManager? tables)
    {
        // Callers may still hold a list from GetExpertLocalAttribute; emptying it leaves them no
        // outdated triples.
        foreach (var triples in ecpertLocalAttribute.Values)
        {
            triples.Clear();
        }

        ecpertLocalAttribute.Clear();
        foreach (var coach in Owned.Where(c => c.buildingId > 0))
        {
            AddLocalAttributes(coach, tables);
        }
    }

    private void AddLocalAttributes(ExpertModel coach, ConfigDataManager? tables)
    {
        // SetExpertToBuilding does not evict, so two coaches can share a building. The first in
        // list order counts; without this return the Add below would throw on the repeated key.
        if (QueryExpertOnBuilding(coach.buildingId) is { } first && first != coach)
        {
            Log.Error(Invariant($"Coaches {first.expertId} and {coach.expertId} are both settled in building {coach.buildingId}; only coach {first.expertId} counts there."));
            return;
        }

        var triples = new List<int[]>();
        // Added before the table lookups, so GetExpertLocalAttribute returns true for an occupied
        // building even when the lookups then fail.
        ecpertLocalAttribute.Add(coach.buildingId, triples);
        if (tables is null)
        {
            return;
        }

        if (tables.GetRoleById(coach.expertId) is not { } role)
        {
            Log.Error(Invariant($"Coach {coach.expertId} has no BaseRole row, so it gives building {coach.buildingId} nothing."));
            return;
        }

        // A role can name several level tables, as in "4|9"; the rows of each are appended to the
        // same list, and one failing table does not stop the others.
        foreach (int lvId in Cells.ParseList(role.attId, Invariant($"BaseRole {role.id} attId")))
        {
            AddLevelRow(triples, coach, lvId, tables);
        }
    }

    private static void AddLevelRow(List<int[]> triples, ExpertModel coach, int lvId, ConfigDataManager tables)
    {
        if (tables.GetBaseBuildingLvByCondition(lvId, coach.level) is not { } row)
        {
            Log.Error(Invariant($"Level table {lvId} has no row for level {coach.level} of coach {coach.expertId}; that table gives building {coach.buildingId} nothing."));
            return;
        }

        var cells = Cells.Parse(row.type, row.typeValyue1, row.typeValyue2, Invariant($"ArchitectureLevel {row.Id}"));
        for (int j = 0; j < cells.Kinds.Length; j++)
        {
            // Stores the raw cell values and does not merge equal kinds, so a reader has to go
            // through the whole list. LocalPart applies its per-level formula only for the text.
            triples.Add([cells.Kinds[j], cells.First(j), cells.Second(j)]);
        }
    }

    private static string Describe(string? kinds, string? values1, string? values2, Func<int, int, int, (int TextId, object Value)?> part, bool highlight, bool dot)
    {
        var cells = Cells.Parse(kinds, values1, values2, "coach attribute text");
        var text = new StringBuilder();
        for (int i = 0; i < cells.Kinds.Length; i++)
        {
            if (i > 0)
            {
                text.Append(LineBreak);
            }

            if (dot)
            {
                text.Append(Dot);
            }

            // An unknown kind adds no text, but its line break and dot remain, so line numbers
            // still match cell positions.
            if (part(cells.Kinds[i], cells.First(i), cells.Second(i)) is { } found)
            {
                text.Append(Fill(found.TextId, found.Value, highlight));
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// The case numbers equal EcpertGlobalAttributeType values and the first result is a language
    /// text id. Kinds 5 and 6 show the second value, the others the first. Kind 2 with 1250 gives
    /// text 19 and "12.5".
    /// </summary>
    private static (int TextId, object Value)? GlobalPart(int kind, int a, int b) => kind switch
    {
        1 => (18, a),
        2 => (19, Percent(a)),
        3 => (20, Percent(a)),
        4 => (21, Percent(a)),
        5 => (22, b),
        6 => (23, b),
        7 => (24, a),
        _ => null,
    };

    /// <summary>
    /// Kinds 12, 14 and 15 grow from a by b per level above the first: a 500, b 50 at level 5 gives
    /// 700, shown as "7". Decimal arithmetic keeps the product from overflowing int. The other
    /// kinds show b, whatever the level.
    /// </summary>
    private static (int TextId, object Value)? LocalPart(int kind, int a, int b, int level) => kind switch
    {
        12 => (25, Percent(a + ((decimal)b * (level - 1)))),
        14 => (26, Percent(a + ((decimal)b * (level - 1)))),
        15 => (27, Percent(a + ((decimal)b * (level - 1)))),
        17 => (28, b),
        18 => (29, b),
        19 => (30, b),
        _ => null,
    };

    /// <summary>Hundredths of a percent as the percent text: 50 gives ".5", 0 the empty text.</summary>
    private static string Percent(decimal hundredths) => (hundredths / 100m).ToString(PercentFormat, Inv);

    /// <summary>
    /// The language text takes the value as {0} and the highlight tags as {1} and {2}. A missing
    /// text counts as empty and shows nothing.
    /// </summary>
    private static string Fill(int textId, object value, bool highlight)
    {
        string format = Tables?.GetLanguageById(textId) ?? string.Empty;
        try
        {
            return string.Format(Inv, format, value, HeightPointHead(highlight), HeightPointEnd(highlight));
        }
        catch (FormatException)
        {
            Log.Error(Invariant($"Language text {textId} \"{format}\" is not a valid composite format; it is shown unfilled."));
            return format;
        }
    }

    /// <summary>
    /// The meaning of the id depends on the event: a coach id for ExpertLvOrStarChange, a building
    /// id for BuildingExpertChange.
    /// </summary>
    private static void RaiseCoachChange(GEventType eventType, int id) =>
        ListenerManager.Trigger(eventType, new GEventData { intParameter = id });

    /// <summary>
    /// Adds in long, where two ints cannot overflow, and then clamps to the int range.
    /// </summary>
    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>
    /// Accepts a sign, which the stored -1 needs, but no spaces, decimals or group separators; a
    /// number outside the int range fails too.
    /// </summary>
    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, Inv, out value);

    private static string Invariant(FormattableString text) => FormattableString.Invariant(text);

    /// <summary>The parallel "|" lists of a set or level row: kinds, first values, second values.</summary>
    private readonly record struct Cells(int[] Kinds, int[] Firsts, int[] Seconds)
    {
        /// <summary>
        /// A value list shorter than the kinds reads as 0 here instead of throwing; Parse has
        /// already logged the gap.
        /// </summary>
        public int First(int j) => j < Firsts.Length ? Firsts[j] : 0;

        public int Second(int j) => j < Seconds.Length ? Seconds[j] : 0;

        public static Cells Parse(string? kinds, string? firsts, string? seconds, string where)
        {
            var cells = new Cells(ParseList(kinds, where), ParseList(firsts, where), ParseList(seconds, where));
            // Only lists that are too short are reported; surplus values are ignored, since
            // callers loop over Kinds.
            if (cells.Firsts.Length < cells.Kinds.Length || cells.Seconds.Length < cells.Kinds.Length)
            {
                Log.Error(Invariant($"{where}: {cells.Kinds.Length} kinds but {cells.Firsts.Length} first and {cells.Seconds.Length} second values; a missing value counts as 0."));
            }

            return cells;
        }

        /// <summary>The whole numbers of a "|" list; the empty text is an empty list, a part that is no number reads as 0.</summary>
        public static int[] ParseList(string? text, string where)
        {
            // Splitting the empty text would give one empty cell, read as a kind 0 that the row
            // never named.
            if (string.IsNullOrEmpty(text))
            {
                return [];
            }

            // A bad cell becomes 0 instead of being dropped, which keeps the three lists aligned
            // by position: "3||5" gives 3, 0, 5.
            return text.Split(CellSeparator).Select(part => ParseCell(part, where)).ToArray();
        }

        private static int ParseCell(string part, string where)
        {
            if (TryParseInt(part, out int value))
            {
                return value;
            }

            Log.Error(Invariant($"{where}: \"{part}\" is not a whole number; 0 is used."));
            return 0;
        }
    }
}
