/*
 * Connects the coach detail panel to the game's data: button events come in, balances and coach
 * records are changed, and a freshly built model goes back to the view. OPenPanel sets the shown
 * coach id, and everything after it (BuildModel, purchases, stepping) reads that one field. Each
 * purchase follows the same path: build the model, check it, take the price, change the coach,
 * report, then redraw through SetviewData. OnRegister must run before events are heard, and
 * OnRemove undoes its subscriptions.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Mvc;
using Library;
using Library.API.Event;
using lo;
using Marvek.Battle;
using Marvek.Model;
using IEvent = Engine.Mvc.IEvent;

namespace Marvek.UI.Building;

/// <summary>The events of the coach detail panel.</summary>
public static class ExpertInfoEvent
{
    /// <summary>
    /// Travels on the context dispatcher with the coach id as an int. The names below are raised on
    /// the view's own dispatcher, so the two groups are subscribed separately in OnRegister.
    /// </summary>
    public const string OPEN_PANEL = "OpenExpertInfoPanel";
    public const string ON_ADDLV = "OnAddLv";
    public const string ON_ADDSTAR = "OnAddStar";
    /// <summary>
    /// Carries the number of fragments to grant as an int; the level-up and star-up events carry no
    /// data.
    /// </summary>
    public const string ON_ADDSTAR_FREE = "OnAddStarFree";
    public const string ON_CHANGEL = "OnChangeL";
    public const string ON_CHANGER = "OnChangeR";
}

/// <summary>What the detail panel shows of one owned coach.</summary>
public sealed class ExpertInfoModel
{
    public int id { get; set; }
    public int level { get; set; }
    public string name { get; set; } = string.Empty;
    public int starLevel { get; set; }
    public int maxStarLevel { get; set; }
    public int fragmentNum { get; set; }
    /// <summary>
    /// Fragments the next star costs, looked up by the current star level.
    /// </summary>
    public int maxFragmentNum { get; set; }

    /// <summary>1 gold, 2 diamonds.</summary>
    public double addLvCurrencyType { get; set; }

    /// <summary>The level-up price; not a number when its row is missing.</summary>
    public double addLvNeedMoney { get; set; }

    /// <summary>
    /// Filled from the role's rank, which also picks the free fragment amount.
    /// </summary>
    public int quality { get; set; }
    public string selfAttributeTips1 { get; set; } = string.Empty;
    public string selfAttributeTips2 { get; set; } = string.Empty;
    public string selfAttributeTips3 { get; set; } = string.Empty;
    public string globalAttributeTips1 { get; set; } = string.Empty;
    public string globalAttributeTips2 { get; set; } = string.Empty;
    public string globalAttributeTips3 { get; set; } = string.Empty;
    /// <summary>
    /// The level cap at the current star. Below it the button levels up; at or above it only a
    /// star-up can continue, so level and star purchases never compete for one press.
    /// </summary>
    public int currentStarMaxlv { get; set; }
    /// <summary>
    /// Set member names already wrapped in colour tags: one colour for owned members, another for
    /// those not owned. Empty when the set has fewer members.
    /// </summary>
    public string name1Txt { get; set; } = string.Empty;
    public string name2Txt { get; set; } = string.Empty;
    public string name3Txt { get; set; } = string.Empty;
    public string iconName { get; set; } = string.Empty;
    /// <summary>
    /// True when an owned coach with a lower id exists; btnR is the same for a higher id.
    /// </summary>
    public bool btnL { get; set; }
    public bool btnR { get; set; }
    /// <summary>
    /// Amount one watched video gives. The view sends this number back with the free-fragments
    /// event.
    /// </summary>
    public int freeFragmentNum { get; set; }
    public bool canFreeHaveFragment { get; set; }

    /// <summary>The price or star row is missing, so the button can do nothing.</summary>
    public bool rowsMissing { get; set; }
}

/// <summary>
/// Builds the detail of the coach shown and runs its buttons: a level-up for gold or diamonds, a star-up for
/// fragments, free fragments for a video, and stepping to the owned coach before or after by id.
/// </summary>
public sealed class ExpertInfoMediator : PanelMediator
{
    /// <summary>
    /// Language id of a format string whose argument {0} is the unlocking level.
    /// </summary>
    public const int UnlockTextId = 81;
    /// <summary>
    /// Language id of the text added to each set bonus line while a member of the set is not owned.
    /// </summary>
    public const int SetMissingTextId = 82;
    public const int FreeFragmentsConfig = 6;
    public const string OwnedColour = "<color=\"#57e4fe\">";
    public const string MissingColour = "<color=\"#6d8bc6\">";
    public const string ColourEnd = "</color>";
    public const string VideoReason = "教练升星";
    public const int SceneId = 10014;

    private const string LineBreak = "\r\n";
    private const string Entrance = "教练界面";
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Subscriptions on the application-wide event hub. They are kept as handles because lambdas
    /// are among them, and a lambda cannot be removed later by naming the method.
    /// </summary>
    private readonly List<IEventHandler> handlers = new();

    [Inject]
    public ExpertInfoView? view { get; set; }

    [Inject]
    public DataVO? dataVo { get; set; }

    /// <summary>The coach shown.</summary>
    public int expertId { get; private set; }

    /// <summary>
    /// Subscribes on three sources: the context dispatcher, the view's dispatcher and the
    /// application. A listener added here needs its counterpart in OnRemove, or it would go on
    /// calling a mediator whose panel is gone.
    /// </summary>
    public override void OnRegister()
    {
        if (view is null)
        {
            // Leaves before any subscription is made, since most of the events come from the view
            // and the results could not be drawn.
            Log.Error("ExpertInfoMediator was registered without its view; the coach detail stays empty.");
            return;
        }

        dispatcher.AddListener(ExpertInfoEvent.OPEN_PANEL, OnOpenPanel);
        view.dispatcher.AddListener(ExpertInfoEvent.ON_ADDLV, OnAddLv);
        view.dispatcher.AddListener(ExpertInfoEvent.ON_ADDSTAR, OnAddStar);
        view.dispatcher.AddListener(ExpertInfoEvent.ON_ADDSTAR_FREE, OnAddStarFree);
        view.dispatcher.AddListener(ExpertInfoEvent.ON_CHANGEL, OnChangeLeft);
        view.dispatcher.AddListener(ExpertInfoEvent.ON_CHANGER, OnChangeRight);
        if (App.Instance is { } app)
        {
            handlers.Add(app.On(GameEvent.OPEN_EXPET_INFO_PANEL_BY_GUIDE, OnOpenByGuide));
            // A change of user data or a gold or diamond animation can alter whether the price is
            // affordable, so each one redraws the panel.
            foreach (string name in new[] { Config.APP_EVENT_DATA_USER_MODEL_CHANGED, Config.APP_EVENT_TWEEN_GOLD, Config.APP_EVENT_TWEEN_DIAMOND })
            {
                handlers.Add(app.On(name, (_, _) => Refresh()));
            }
        }

        ExpertRules.ReportSceneVisit(SceneId);
    }

    /// <summary>
    /// Cancels the application handles first, then removes the dispatcher listeners one for one.
    /// The view is checked again because OnRegister may have stopped without it.
    /// </summary>
    public override void OnRemove()
    {
        foreach (var handler in handlers)
        {
            handler.Cancel();
        }

        handlers.Clear();
        dispatcher.RemoveListener(ExpertInfoEvent.OPEN_PANEL, OnOpenPanel);
        if (view is not null)
        {
            view.dispatcher.RemoveListener(ExpertInfoEvent.ON_ADDLV, OnAddLv);
            view.dispatcher.RemoveListener(ExpertInfoEvent.ON_ADDSTAR, OnAddStar);
            view.dispatcher.RemoveListener(ExpertInfoEvent.ON_ADDSTAR_FREE, OnAddStarFree);
            view.dispatcher.RemoveListener(ExpertInfoEvent.ON_CHANGEL, OnChangeLeft);
            view.dispatcher.RemoveListener(ExpertInfoEvent.ON_CHANGER, OnChangeRight);
        }
    }

    /// <summary>Shows the coach.</summary>
    public void OPenPanel(int id, bool isOpen = true)
    {
        // The id is stored even if the coach is not owned. BuildModel then returns null,
        // SetviewData draws nothing, and the view keeps its earlier content.
        expertId = id;
        SetviewData(isOpen);
    }

    /// <summary>One level for the price: refused when the balance is short, or at the cap.</summary>
    public void OnAddLv()
    {
        // The model is rebuilt here instead of trusting what the button showed, so level, cap and
        // price are current. A price that is not finite means its row is missing and ends the
        // purchase before any balance is touched.
        if (dataVo is not { userModelManager: { } users, expertModelManager: { } experts } || BuildModel() is not { } model
            || model.level >= model.currentStarMaxlv || !double.IsFinite(model.addLvNeedMoney))
        {
            return;
        }

        double price = model.addLvNeedMoney;
        bool gold = model.addLvCurrencyType == 1;
        // The deduction is both check and payment: a false result means nothing was bought, so the
        // level must not be added. Gold is taken as a double, diamonds as a whole number.
        if (gold ? !users.DeductionGold(price) : !users.DeductionDiamon((int)price))
        {
            return;
        }

        if (gold)
        {
            Marvek.UI.Hub.GoldSpendReport.Track(users, price, "教练等级消耗");
        }
        else
        {
            ExpertRules.TrackDiamondSpend(users, (int)price, "教练等级消耗");
        }

        experts.AddLevel(expertId);
        dataVo.dailyTaskManager?.AddExpertUpgradeNum(1);
        // Read back after AddLevel so the report carries the stored level; if the coach cannot be
        // read, the level before the purchase plus one is used. Going from 9 to 10 reports
        // current_level 9 and coach_level 10.
        int level = experts.GetModelById(expertId)?.level ?? model.level + 1;
        ShuShuReportManager.Instance.TrackByShuShu("coach_levelup", new Dictionary<string, object>
        {
            ["coach_id"] = expertId,
            ["current_level"] = level - 1,
            ["coach_level"] = level,
            ["entrance_level"] = Entrance,
        });
        // Passes true, so if this level reached the cap and the button turned into the video
        // offer, the view reports that offer as shown.
        SetviewData(true);
    }

    /// <summary>One star for the fragments: refused when they are short, below the cap or at the top star.</summary>
    public void OnAddStar()
    {
        // ReduceFragmentNum must stay the last condition: it spends the fragments, and the
        // short-circuit keeps it from running until level, star and row checks have passed. At
        // level 20 with a cap of 30 nothing is spent.
        if (dataVo is not { userModelManager: { } users, expertModelManager: { } experts } || BuildModel() is not { } model
            || model.level < model.currentStarMaxlv || model.starLevel >= model.maxStarLevel || model.rowsMissing
            || !experts.ReduceFragmentNum(expertId, model.maxFragmentNum))
        {
            return;
        }

        experts.AddStar(expertId);
        users.AddStarUpCount();
        dataVo.dailyTaskManager?.AddExpertStar(1);
        // Same read-back as for levels: the stored star if available, otherwise the earlier star
        // plus one.
        int star = experts.GetModelById(expertId)?.startlevel ?? model.starLevel + 1;
        ShuShuReportManager.Instance.TrackByShuShu("coach_starup", new Dictionary<string, object>
        {
            ["coach_id"] = expertId,
            ["current_star"] = star - 1,
            ["coah_star"] = star,
            ["entrance_start"] = Entrance,
        });
        SetviewData(false);
    }

    /// <summary>Free fragments for a watched video, for the coach shown when the video ends.</summary>
    public void OnHaveFragmentFree(int num)
    {
        DebugController.DebugLog("看广告");
        // The reward is granted only inside the callback. The remaining free count is checked
        // there and not before the video, because it may have changed while the video ran. The
        // amount num is fixed at the press, while expertId is read when the callback runs.
        SDKManager.Instance.ShowRewardAd(shown =>
        {
            DebugController.DebugLog(string.Format(Inv, "看广告增加碎片：success：{0},expertId:{1},num:{2}", shown, expertId, num));
            if (!shown || dataVo is not { userModelManager: { } users, expertModelManager: { } experts }
                || users.GetUserModel().expertFreeHaveFragmentCount <= 0)
            {
                return;
            }

            experts.AddFragmentNum(expertId, num);
            users.ReduceExpertHaveFragmentFreeCount();
            SetviewData(false);
        }, VideoReason);
    }

    /// <summary>
    /// The coach's own attribute lines: those of its level now, then each attribute a later level range adds,
    /// earliest first, with the level that unlocks it; at most three lines.
    /// </summary>
    public static string[] SelfAttributeLines(ConfigDataManager tables, BaseRole role, int level)
    {
        // attId has to be a single whole number naming one level table; anything else is logged
        // and gives no lines.
        if (!int.TryParse(role.attId, NumberStyles.Integer, Inv, out int lvId))
        {
            Log.Error(string.Format(Inv, "BaseRole {0}: attId \"{1}\" is not one level table; the coach shows no attributes.", role.id, role.attId));
            return [];
        }

        // Drops ranges that ended before this level, so the first remaining row is the one
        // covering it or the next to come. The comparison below relies on rows arriving in
        // ascending level order.
        var rows = tables.GetLevelsByLvid(lvId).Where(row => LastLevel(row) >= level).ToList();
        var later = new List<(string Type, int Unlock, string V1, string V2)>();
        // Compares each range with the one before it and keeps only newly added types. With ranges
        // 1|10 type A, 11|20 types A|B and 21|30 types A|B|C, level 5 collects C at 21, then B at
        // 11. Index 0 is skipped because it has no predecessor here.
        for (int k = rows.Count - 1; k >= 1; k--)
        {
            string[] types = Split(rows[k].type);
            var before = Split(rows[k - 1].type);
            for (int i = 0; i < types.Length; i++)
            {
                if (!before.Contains(types[i]))
                {
                    // Values are matched to types by position; a value list shorter than the type
                    // list yields "0" for the rest.
                    later.Add((types[i], FirstLevel(rows[k]), Split(rows[k].typeValyue1).ElementAtOrDefault(i) ?? "0", Split(rows[k].typeValyue2).ElementAtOrDefault(i) ?? "0"));
                }
            }
        }

        var text = new StringBuilder();
        if (tables.GetBaseBuildingLvByCondition(lvId, level) is { } now)
        {
            text.Append(ExpertModelManager.GetLocalAttributeDescript(now.type, now.typeValyue1, now.typeValyue2, level, true, false)).Append(LineBreak);
        }

        // The walk went from the last range to the first, so reversing puts the nearest unlock on
        // top: B at 11 before C at 21.
        later.Reverse();
        string unlockFormat = tables.GetLanguageById(UnlockTextId) ?? string.Empty;
        text.Append(string.Join(LineBreak, later.Select(a =>
            ExpertModelManager.GetLocalAttributeDescript(a.Type, a.V1, a.V2, a.Unlock, true, false) + string.Format(Inv, unlockFormat, a.Unlock))));
        // One description may itself span several lines, so the joined text is split again before
        // counting. Empty pieces, such as the one after the trailing break when nothing unlocks
        // later, are dropped before the limit of three applies.
        return text.ToString().Split(LineBreak).Where(line => line.Length > 0).Take(3).ToArray();
    }

    /// <summary>The detail of the coach shown; none when it is not owned.</summary>
    public ExpertInfoModel? BuildModel()
    {
        // The tables, the role row and the owned coach must all exist; callers treat null as
        // nothing to show or buy.
        if (dataVo is not { configDataManager: { } tables, expertModelManager: { } experts, userModelManager: { } users }
            || tables.GetRoleById(expertId) is not { } role || experts.GetModelById(expertId) is not { } coach)
        {
            return null;
        }

        // Both lookups use the current value: at level 9 the row for 9 holds the price of reaching
        // 10, and the star row works the same way.
        var price = tables.GetConsume(role.levelConsumeId, coach.level);
        var need = tables.GetConsume(role.consumeId, coach.startlevel);
        var model = new ExpertInfoModel
        {
            id = expertId,
            level = coach.level,
            name = tables.GetLanguageById(role.nameId) ?? role.name ?? string.Empty,
            starLevel = coach.startlevel,
            maxStarLevel = role.roleStar,
            fragmentNum = coach.fragmentNum,
            maxFragmentNum = ExpertRules.Whole(need?.debris),
            addLvCurrencyType = price?.currencyType == ExpertRules.GoldCurrency ? 1 : 2,
            addLvNeedMoney = ExpertRules.Number(price?.currencyNumber),
            quality = role.rank,
            currentStarMaxlv = ExpertRules.LevelCap(role, coach.startlevel),
            iconName = role.coachPic ?? string.Empty,
            canFreeHaveFragment = users.GetUserModel().expertFreeHaveFragmentCount > 0,
            freeFragmentNum = FreeFragments(tables, role.rank),
            rowsMissing = need is null && coach.startlevel < role.roleStar,
        };
        string[] own = SelfAttributeLines(tables, role, coach.level);
        (model.selfAttributeTips1, model.selfAttributeTips2, model.selfAttributeTips3) = (own.ElementAtOrDefault(0) ?? "", own.ElementAtOrDefault(1) ?? "", own.ElementAtOrDefault(2) ?? "");
        SetGroup(model, tables, experts);
        // Sorted by id so that neighbours match those Step uses. With owned ids 3, 7 and 9, coach
        // 7 sits at index 1 and has both arrows, 3 has only the right one and 9 only the left.
        var owned = experts.CurrtExpertModel.Select(m => m.expertId).Order().ToList();
        int at = owned.IndexOf(expertId);
        model.btnL = at > 0;
        model.btnR = at >= 0 && at < owned.Count - 1;
        return model;
    }

    /// <summary>
    /// Fills the names and bonus lines of the set the coach belongs to. Without a set row those
    /// fields keep their empty defaults and the view hides them.
    /// </summary>
    private static void SetGroup(ExpertInfoModel model, ConfigDataManager tables, ExpertModelManager experts)
    {
        if (tables.GetBaseExpertGlobalAttributeByExpertId(model.id) is not { } set)
        {
            Log.Error(string.Format(Inv, "Coach {0} belongs to no coach set; its set bonus is not shown.", model.id));
            return;
        }

        var names = new List<string>();
        bool complete = true;
        foreach (string part in (set.expertList ?? string.Empty).Split('|'))
        {
            // Entries that are not numbers or have no role row are passed over: they give no name
            // and do not count against completeness.
            if (int.TryParse(part, NumberStyles.Integer, Inv, out int id) && tables.GetRoleById(id) is { } member)
            {
                bool has = experts.HasExpert(id);
                // Stays false once one member is missing. Members beyond the third are not
                // displayed but still count here.
                complete &= has;
                names.Add((has ? OwnedColour : MissingColour) + (tables.GetLanguageById(member.nameId) ?? member.name) + ColourEnd);
            }
        }

        (model.name1Txt, model.name2Txt, model.name3Txt) = (names.ElementAtOrDefault(0) ?? "", names.ElementAtOrDefault(1) ?? "", names.ElementAtOrDefault(2) ?? "");
        string suffix = complete ? string.Empty : tables.GetLanguageById(SetMissingTextId) ?? string.Empty;
        // The suffix goes on each line separately, so every bonus shown is marked while the set is
        // incomplete.
        var lines = ExpertModelManager.GetGlobalAttributeDescript(set.addType, set.value1, set.value2, true).Split(LineBreak).Where(l => l.Length > 0).Take(3).Select(l => l + suffix).ToArray();
        (model.globalAttributeTips1, model.globalAttributeTips2, model.globalAttributeTips3) = (lines.ElementAtOrDefault(0) ?? "", lines.ElementAtOrDefault(1) ?? "", lines.ElementAtOrDefault(2) ?? "");
    }

    private static int FreeFragments(ConfigDataManager tables, int rank)
    {
        // The config value lists amounts by rank, starting at rank 1: with "5|10|20", rank 2 reads
        // index 1 and gives 10. A rank outside the list finds no entry instead of throwing.
        string[] sizes = (tables.GetAdConigById(FreeFragmentsConfig)?.value ?? string.Empty).Split('|');
        return ExpertRules.Whole(sizes.ElementAtOrDefault(rank - 1));
    }

    private static string[] Split(string? text) => (text ?? string.Empty).Split('|');

    /// <summary>
    /// A row's lv holds its range as first|last: "11|20" starts at 11 and ends at 20. A single
    /// number serves as both ends.
    /// </summary>
    private static int FirstLevel(ArchitectureLevel row) => ExpertRules.Whole(Split(row.lv)[0]);

    private static int LastLevel(ArchitectureLevel row) => ExpertRules.Whole(Split(row.lv)[^1]);

    private void SetviewData(bool isOpen)
    {
        if (BuildModel() is not { } model)
        {
            return;
        }

        view?.SetUI(model, isOpen);
    }

    /// <summary>
    /// Redraws after outside changes. Id 0 means no coach has been opened yet. Passing false keeps
    /// these repeated redraws from being reported as new showings of the video button.
    /// </summary>
    private void Refresh()
    {
        if (expertId != 0)
        {
            SetviewData(false);
        }
    }

    private void OnOpenPanel(IEvent e)
    {
        if (e.data is int id)
        {
            OPenPanel(id);
        }
    }

    private void OnOpenByGuide(object? sender, EventArgs e)
    {
        // The guide event carries the coach id in the sender argument, not in the event args.
        if (sender is int id)
        {
            OPenPanel(id, isOpen: false);
            // Shown after the panel is filled; the hand stays until the button is pressed or the
            // view is enabled again.
            view?.ShowHand();
        }
    }

    private void OnAddStarFree(IEvent e) => OnHaveFragmentFree(e.data is int num ? num : 0);

    private void OnChangeLeft() => Step(-1);

    private void OnChangeRight() => Step(1);

    private void Step(int by)
    {
        var owned = dataVo?.expertModelManager?.CurrtExpertModel.Select(m => m.expertId).Order().ToList() ?? [];
        // IndexOf gives -1 for a coach that is not owned, and stepping right would turn that into
        // the valid index 0. The Contains test below stops this from opening the first coach.
        int at = owned.IndexOf(expertId) + by;
        if (owned.Contains(expertId) && at >= 0 && at < owned.Count)
        {
            // Goes through the open event instead of calling OPenPanel directly, so other
            // listeners on the dispatcher learn of the change too.
            dispatcher.Dispatch(ExpertInfoEvent.OPEN_PANEL, owned[at]);
        }
    }
}
