using System.Globalization;
using Engine;
using Library;
using Marvek.Model;

namespace Marvek.World;

// Practice duration, income and the payout of a finished practice.
public sealed partial class BuildingProperty
{
    private const int AllFields = -1;
    private const string ResourceChange = "resource_change";

    // Every payment tracks one: the map is made at its size rather than grown twice on the way.
    private const int ResourceChangeProperties = 10;

    // The tier's value is text, and every income sum asks for it: the last one read is kept with its number.
    private string? praiseText;
    private float praiseBonus;

    /// <summary>The practice duration at the field (from 0), in milliseconds.</summary>
    public int CalculateEfficiency(int fileIndex)
    {
        var step = dataVo?.guidingManager?.GetGuidingModel().curGuideStep;
        float motivation = Users?.GetMotivationEffciency() ?? 0;
        var rules = DurationRules(step, SchoolIncomeTerms.SetBonus(dataVo, EcpertGlobalAttributeType.AddBuildingEfficiencyPersent), motivation);
        return rules.Of(GetColumnAttribute(fileIndex, BuildingAttributeType.EFFICIENCY));
    }

    // What every field's duration shares, read once for a sum over all fields: the tutorial's fixed duration, or the bonuses and the floor.
    private DurationTerms DurationRules(GuidingStepType? step, float setBonus, float motivation)
    {
        if (step == GuidingStepType.EnterHallStart)
        {
            return new DurationTerms(TutorialHallDuration, 0f, 0);
        }

        if (step == GuidingStepType.ReverseStorage)
        {
            return new DurationTerms(TutorialReverseDuration, 0f, 0);
        }

        float a = CoachBonus(EcpertLocalAttributeType.AddBuildingEfficiencyPersent);
        int shortest = Attribute?[BuildingAttributeType.MAX_EFFICIENCY_DURATION] ?? 0;
        return new DurationTerms(null, 1f - ((a + setBonus) + motivation), shortest);
    }

    /// <summary>The gold of one practice or of one minute, at the field (from 0) or, with -1, at all fields together.</summary>
    public double CalculateBuildingIncome(int fileIndex, bool istMinute) => CalculateBuildingIncome(fileIndex, istMinute, SchoolIncomeTerms.Read(dataVo));

    public double CalculatMinuteMoney() => CalculateBuildingIncome(AllFields, true);

    /// <summary>
    /// The minute's gold within a sum over the grounds: the first ground reads the player's terms and the
    /// others take them, unless they were read from another root's record.
    /// </summary>
    public double CalculatMinuteMoney(ref SchoolIncomeTerms? school)
    {
        if (school is not { } terms || terms.Root != dataVo)
        {
            terms = SchoolIncomeTerms.Read(dataVo);
            school = terms;
        }

        return CalculateBuildingIncome(AllFields, true, terms);
    }

    private double CalculateBuildingIncome(int fileIndex, bool istMinute, in SchoolIncomeTerms school)
    {
        if (Attribute is null)
        {
            return 0;
        }

        float c = FieldSum(fileIndex, istMinute, school);
        float r = PraiseBonus(school.PraiseValue);
        float e = CoachBonus(EcpertLocalAttributeType.AddBuildingPricePersent);
        float g = school.SetPriceBonus;
        float u = school.Gain;
        double k = school.CarProfit;
        float p = (u + 1) * ((r + ((e + g) + 1)) * (c * (Attribute[BuildingAttributeType.INCOME_MULTIPLE] / 100f + 1)));
        double income = Math.Floor((k + 1) * (double)p);
        if (double.IsFinite(income))
        {
            return income;
        }

        ReportOnce("income", string.Format(Inv, "Building {0}: the income of field {1} is {2}; it counts as 0.", BuildingId, fileIndex, income));
        return 0;
    }

    /// <summary>Pays out the student's finished practice: its field's income, then the coach and set drops.</summary>
    public void OnConsumptionEnd(IPracticeStudent tarRole)
    {
        if (Users is not { } users)
        {
            Log.Error("BuildingProperty.OnConsumptionEnd: there is no player record; the practice pays nothing.");
            return;
        }

        double money = CalculateBuildingIncome((tarRole.curMoveModel?.filedIndex ?? 0) - 1, false);
        var drops = RollDrops(ref money);
        CreditDrops(users, drops);
        CreditGold(users, money);
        if (tarRole.IsAlive)
        {
            tarRole.ShowMoneyPopup(money, drops.Doubled, drops.Multiple);
            ShowDropPopups(tarRole, drops);
        }
    }

    private float FieldSum(int fileIndex, bool istMinute, in SchoolIncomeTerms school)
    {
        if (fileIndex == AllFields)
        {
            DurationTerms? durations = istMinute && columnIdList.Count > 0 ? DurationRules(school) : null;
            float sum = 0;
            for (int p = 0; p < columnIdList.Count; p++)
            {
                sum += FieldAmount(p, durations, school.OwnedItems);
            }

            return sum;
        }

        if (fileIndex < 0 || fileIndex >= columnIdList.Count)
        {
            return 0;
        }

        return FieldAmount(fileIndex, istMinute ? DurationRules(school) : null, school.OwnedItems);
    }

    private DurationTerms DurationRules(in SchoolIncomeTerms school) => DurationRules(school.Step, school.SetSpeedBonus, school.Motivation);

    // A field without an owned item, or whose efficiency sums to 0, earns nothing; without durations it is one practice's amount.
    // The owned items by id, when given, are the player's whose list a search would go through.
    private float FieldAmount(int p, DurationTerms? durations, IReadOnlyDictionary<int, BuildingUpgradeItemMsg>? ownedItems)
    {
        float gi = Attribute!.GainDic[BuildingAttributeType.INCOME];
        int ge = Attribute.GainDic[BuildingAttributeType.EFFICIENCY];
        int id = columnIdList[p];
        var owned = ownedItems is null ? OwnedItem(id) : ownedItems.GetValueOrDefault(id);
        if (owned is not { } item || (float)ge + item.Efficiency == 0)
        {
            return 0;
        }

        float amount = gi + item.Money;
        return durations is { } terms ? PerMinute(amount, p, terms.Of(EfficiencySeconds(item.Efficiency + ge))) : amount;
    }

    // A duration of 0 or less would make the minute's income infinite.
    private float PerMinute(float amount, int p, int duration)
    {
        if (duration > 0)
        {
            return amount / (duration / 1000f) * 60;
        }

        ReportOnce("duration " + p.ToString(Inv), string.Format(Inv, "Building {0}: field {1} practises in {2} ms; its income per minute counts as 0.", BuildingId, p + 1, duration));
        return 0;
    }

    private float PraiseBonus(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return 0;
        }

        if (value == praiseText)
        {
            return praiseBonus;
        }

        if (float.TryParse(value, NumberStyles.Float, Inv, out float percent) && float.IsFinite(percent))
        {
            praiseText = value;
            praiseBonus = percent / 100f;
            return praiseBonus;
        }

        ReportOnce("praise " + value, string.Format(Inv, "The praise tier value \"{0}\" is no number; it counts as 0.", value));
        return 0;
    }

    private float CoachBonus(EcpertLocalAttributeType kind)
    {
        if (Coaches?.QueryExpertOnBuilding(BuildingId) is not { } coach || Attribute is null)
        {
            return 0;
        }

        Attribute.GetExpertLocalAttributeByType(kind, out int value1, out int value2);
        return (value1 + value2 * (coach.level - 1)) / 10000f;
    }

    private bool Roll(int chance) => RandomRange(1, 101) <= chance;

    private Drops RollDrops(ref double money)
    {
        var drops = new Drops();
        var attribute = Attribute!;
        attribute.GetExpertLocalAttributeByType(EcpertLocalAttributeType.BuildingBusinessCompleteFallingFiamonds, out int chance, out int amount);
        drops.AddDiamonds(Roll(chance), amount);
        attribute.GetExpertLocalAttributeByType(EcpertLocalAttributeType.BuildingBusinessCompleteFallingGoodNum, out chance, out amount);
        drops.AddGoodPoints(Roll(chance), amount);
        attribute.GetExpertLocalAttributeByType(EcpertLocalAttributeType.BuildingBusinessCompleteFallingMoney, out chance, out int multiple);
        if (Roll(chance))
        {
            money += money * multiple;
            drops.Doubled = true;
            drops.Multiple = multiple;
        }

        (chance, amount) = SetDrop(EcpertGlobalAttributeType.BuildingBusinessCompleteFallingFiamonds);
        drops.AddDiamonds(Roll(chance), amount);
        (chance, amount) = SetDrop(EcpertGlobalAttributeType.BuildingBusinessCompleteFallingGoodNum);
        drops.AddGoodPoints(Roll(chance), amount);
        return drops;
    }

    private (int Chance, int Amount) SetDrop(EcpertGlobalAttributeType kind)
    {
        int chance = 0;
        int amount = 0;
        Coaches?.GetEcpertGlobalAttribute(kind, out chance, out amount);
        return (chance, amount);
    }

    private void CreditDrops(UserModelManager users, Drops drops)
    {
        foreach (var (isDiamond, amount) in drops.Won)
        {
            if (isDiamond)
            {
                users.AddDiamond(amount);
                Track(users, 2, "钻石", amount, users.GetDiamond(), "专家能力掉落", notations: null);
            }
            else
            {
                users.AddGoodPoints(amount);
                Track(users, 3, "好评度", amount, users.GetGoodPoints(), "专家能力掉落", notations: null);
            }
        }
    }

    // A practice only ever earns: a negative amount from bad data would take gold away.
    private void CreditGold(UserModelManager users, double money)
    {
        if (money < 0)
        {
            ReportOnce("negative payout", string.Format(Inv, "Building {0}: a practice would pay {1}; it pays 0.", BuildingId, money));
            money = 0;
        }

        users.AddGold(money);
        double after = Math.Floor(users.GetUserModel().coin);
        double before = Math.Floor(users.GetUserModel().coin - money);
        Track(users, 1, "金币", money, after, "练车获得", [Util.ScientificCounting(money), Util.ScientificCounting(before), Util.ScientificCounting(after)], before);
    }

    private static void Track(UserModelManager users, int id, string name, double amount, double after, string reason, string[]? notations, double? before = null) =>
        users.TrackEvent?.Invoke(ResourceChange, new Dictionary<string, object?>(ResourceChangeProperties)
        {
            ["resource_id"] = id,
            ["resource_name"] = name,
            ["change_type"] = "获取",
            ["change_num"] = amount,
            ["change_before"] = before ?? after - amount,
            ["change_after"] = after,
            ["money_notation"] = notations?[0] ?? string.Empty,
            ["money_notation_b"] = notations?[1] ?? string.Empty,
            ["money_notation_f"] = notations?[2] ?? string.Empty,
            ["change_reason"] = reason,
        });

    private static void ShowDropPopups(IPracticeStudent role, Drops drops)
    {
        if (drops.Won.Exists(w => !w.IsDiamond))
        {
            role.ShowGoodPointsPopup(drops.Total(isDiamond: false));
        }

        if (drops.Won.Exists(w => w.IsDiamond))
        {
            role.ShowDiamondPopup(drops.Total(isDiamond: true));
        }
    }

    /// <summary>The drops of one practice, in the order they were won.</summary>
    private sealed class Drops
    {
        public List<(bool IsDiamond, int Amount)> Won { get; } = new();

        /// <summary>Whether the coach's money roll succeeded.</summary>
        public bool Doubled { get; set; }

        public int Multiple { get; set; }

        public void AddDiamonds(bool won, int amount) => Add(won, true, amount);

        public void AddGoodPoints(bool won, int amount) => Add(won, false, amount);

        public int Total(bool isDiamond) => Won.Where(w => w.IsDiamond == isDiamond).Sum(w => w.Amount);

        private void Add(bool won, bool isDiamond, int amount)
        {
            if (won)
            {
                Won.Add((isDiamond, amount));
            }
        }
    }

    /// <summary>A fixed duration, or the factor the bonuses leave of a field's seconds and the shortest duration allowed.</summary>
    private readonly record struct DurationTerms(int? Fixed, float Factor, int Shortest)
    {
        public int Of(int seconds)
        {
            if (Fixed is { } fixedDuration)
            {
                return fixedDuration;
            }

            int d = (int)(Factor * (float)(seconds * 1000));
            return Shortest > d ? Shortest : d;
        }
    }
}
