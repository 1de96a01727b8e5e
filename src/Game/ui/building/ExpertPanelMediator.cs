/*
 * Connects the recruit panel to the player's data. Events from the view, the module dispatcher and
 * the app lead either to OpenPanel, which rebuilds the list model through Row and Card, or to one
 * of the recruit methods. A normal or headhunter recruit draws, saves, updates counters, refills
 * the panel and only then starts the reveal; the middle recruit just draws and saves.
 * UpgradeExpertId is set as a side effect of each refill, and the upgrade guide reads it straight
 * afterwards.
 */
using System.Globalization;
using Engine;
using Engine.Mvc;
using Library;
using Library.API.Event;
using IEvent = Engine.Mvc.IEvent;
using lo;
using Marvek.Battle;
using Marvek.Model;

namespace Marvek.UI.Building;

/// <summary>
/// Fills the recruit panel from the tables and the player's coaches, and runs the draws. A draw is saved
/// together with its price as soon as it is made, so a reveal closed by quitting loses nothing; the reveal
/// then only shows what was saved.
/// </summary>
public sealed class ExpertPanelMediator : PanelMediator
{
    public const string InfoPanel = "ExpertInfo";
    public const string OpenInfoEvent = "OpenExpertInfoPanel";

    private const string DiamondReason = "高级招聘消耗";

    /// <summary>
    /// App subscriptions, kept so that OnRemove can cancel them; the dispatcher listeners are
    /// removed by method instead.
    /// </summary>
    private readonly List<IEventHandler> handlers = new();

    [Inject]
    public ExpertPanelView? view { get; set; }

    [Inject]
    public DataVO? dataVo { get; set; }

    /// <summary>The first owned coach met while filling, in set order; -1 for none.</summary>
    public int UpgradeExpertId { get; private set; } = -1;

    public override void OnRegister()
    {
        // Without a view nothing is subscribed at all, not even the open events. OnRemove checks
        // the view again for the same reason.
        if (view is null)
        {
            Log.Error("ExpertPanelMediator was registered without its view; the recruit panel stays empty.");
            return;
        }

        dispatcher.AddListener(ExpertPanelEvent.OPEN_EXPET_PANEL, OpenPanel);
        dispatcher.AddListener(ExpertPanelEvent.OPEN_EXPET_PANEL_WITH_GUIDE, OpenPanelWithGuide);
        view.dispatcher.AddListener(ExpertPanelEvent.LOWER_RECRUIT, OnLowerRecruit);
        view.dispatcher.AddListener(ExpertPanelEvent.MIDDLE_RECRUIT, MiddleRecruit);
        view.dispatcher.AddListener(ExpertPanelEvent.HIGH_RECRUIT, OnHeighRecruit);
        view.dispatcher.AddListener(ExpertPanelEvent.SAVE_RESULT, OnSaveResult);
        if (App.Instance is { } app)
        {
            handlers.Add(app.On(GameEvent.OPEN_EXPERTPANEL, (_, _) => OpenPanel()));
            handlers.Add(app.On(GameEvent.OPEN_EXPET_PANEL_BY_GUIDE, (_, _) => OpenPanelByUpgradeGuide()));
            handlers.Add(app.On(ExpertRecruitController.UpdateColdingEvent, (_, _) => view.UpdateCountDownTip()));
            // The on/off flag travels as the event's sender, so anything but a true bool there
            // counts as off. LowerRecruit sends false this way.
            handlers.Add(app.On(GameEvent.OTHER_GUIDE_HAND_EVENT, (sender, _) => view.OtherGuideEvent(sender is true)));
        }
    }

    /// <summary>
    /// Mirrors OnRegister: a listener added there must be removed here too, or it would go on
    /// calling a removed mediator.
    /// </summary>
    public override void OnRemove()
    {
        foreach (var handler in handlers)
        {
            handler.Cancel();
        }

        handlers.Clear();
        dispatcher.RemoveListener(ExpertPanelEvent.OPEN_EXPET_PANEL, OpenPanel);
        dispatcher.RemoveListener(ExpertPanelEvent.OPEN_EXPET_PANEL_WITH_GUIDE, OpenPanelWithGuide);
        if (view is not null)
        {
            view.dispatcher.RemoveListener(ExpertPanelEvent.LOWER_RECRUIT, OnLowerRecruit);
            view.dispatcher.RemoveListener(ExpertPanelEvent.MIDDLE_RECRUIT, MiddleRecruit);
            view.dispatcher.RemoveListener(ExpertPanelEvent.HIGH_RECRUIT, OnHeighRecruit);
            view.dispatcher.RemoveListener(ExpertPanelEvent.SAVE_RESULT, OnSaveResult);
        }
    }

    /// <summary>Fills the panel: one row per coach set, in table order, and the player's counters.</summary>
    public void OpenPanel()
    {
        // Reset before the data check, so a refill that fails leaves -1 and not the coach of an
        // earlier one.
        UpgradeExpertId = -1;
        if (dataVo is not { configDataManager: { } tables, expertModelManager: { } experts, userModelManager: { } users })
        {
            Log.Error("ExpertPanelMediator: the model root is not loaded; the recruit panel stays as it is.");
            return;
        }

        var model = new ExpertPanelModel
        {
            freeRecruitCount = users.GetUserModel().epxetLowRecruitFreeCount,
            lastFreeTime = users.GetUserModel().lastExpertHeightRecruitFreeTime,
        };
        // Table order decides both the order of rows and which owned coach ends up in
        // UpgradeExpertId.
        foreach (var set in tables.GetAllBaseExpertGlobalAttribute())
        {
            model.cellModels.Add(Row(tables, experts, set));
        }

        view?.OpenPanel(model);
    }

    /// <summary>Opens the detail of an owned coach over the list.</summary>
    public void OpenInfo(int expertId)
    {
        UIManager.Instance?.OpenUI(new UIConfig { name = InfoPanel, hideAllBefore = false });
        dispatcher.Dispatch(OpenInfoEvent, expertId);
    }

    /// <summary>One normal recruit from its list, saved at once; the free count and the cool-down follow.</summary>
    public void LowerRecruit(bool paidByVideo)
    {
        // A null draw ends the method before anything is saved or counted. One list is passed, so
        // only results[0] is used below.
        if (dataVo is not { configDataManager: { } tables, userModelManager: { } users } || ExpertRecruit.DrawAll(tables, ExpertRecruit.NormalList) is not { } results)
        {
            return;
        }

        bool isNew = ExpertRecruit.SaveEvpert(results[0], ExpertRecruit.NormalType, paidByVideo);
        users.ReduceExpertFreeCount();
        users.AddExpertLowCount();
        dataVo.dailyTaskManager?.AddNormalExpertNum(1);
        // Reads the count after the reduction above, so the cool-down starts only when what
        // remains after this draw is still over FreeAbove.
        if (users.GetUserModel().epxetLowRecruitFreeCount > ExpertPanelView.FreeAbove)
        {
            GameControl.instance?.ExpertRecruitCtr?.StartColding();
        }

        // Refilled before the reveal opens, so the list behind it already shows the new coach and
        // counters. The reveal's flag is the reverse of isNew: true for a coach that was not new.
        OpenPanel();
        view?.OnOpenRewardViewLow(ExpertRecruit.CoachId(results[0]), !isNew);
        // Ends the side guide's pointer only when that guide's current step is this recruit; at
        // other steps the hand event is not raised.
        if (GameControl.instance?.GuideController?.CurOtherGuideStep == OtherTipType.ExpertGuide)
        {
            App.Instance?.Trigger(GameEvent.OTHER_GUIDE_HAND_EVENT, (object)false);
        }
    }

    /// <summary>
    /// Three headhunter coaches: all three are drawn first, then the price is taken, then they are saved in
    /// order; a refused payment saves nothing and shows nothing.
    /// </summary>
    public void HeighRecruit(bool isFree, bool isRevert)
    {
        // Drawing before paying means a failed draw costs the player nothing. The third coach
        // comes from a list of its own, HeadhunterLastList.
        if (dataVo is not { configDataManager: { } tables, userModelManager: { } users }
            || ExpertRecruit.DrawAll(tables, ExpertRecruit.HeadhunterList, ExpertRecruit.HeadhunterList, ExpertRecruit.HeadhunterLastList) is not { } results)
        {
            return;
        }

        // Despite its name, isFree does not waive the price: it selects DiscountPrice, which is
        // still deducted and can still be refused.
        int price = isFree ? ExpertPanelView.DiscountPrice : ExpertPanelView.FullPrice;
        if (!users.DeductionDiamon(price))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "ExpertPanelMediator: the headhunter recruit needs {0} diamonds and the player has {1}; nothing was drawn.", price, users.GetDiamond()));
            return;
        }

        // Only a recruit at full price is passed on to TrackDiamondSpend.
        if (!isFree)
        {
            ExpertRules.TrackDiamondSpend(users, price, DiamondReason);
        }

        // ToList makes the saves happen here, once each and in order. Select alone is lazy: the
        // coaches would be saved only when the reveal read the list, after OpenPanel had refilled
        // the panel, and again on every further read.
        var fragments = results.Select(row => !ExpertRecruit.SaveEvpert(row, ExpertRecruit.HeadhunterType, isFree)).ToList();
        users.AddExpertHeightCount();
        // The time is recorded only for a discounted recruit without the revert flag; the other
        // combinations leave it as it was.
        if (isFree && !isRevert)
        {
            users.RegisterHeightTime();
        }

        dataVo.dailyTaskManager?.AddHighExpertNum(1);
        OpenPanel();
        // Ids and flags come from the same results in the same order, so entry i of one list
        // belongs to entry i of the other.
        view?.OnOpenRewardViewHeight(results.Select(ExpertRecruit.CoachId).ToList(), fragments);
    }

    /// <summary>Two coaches of the middle list, saved at once, with no price, counter or reveal.</summary>
    public void MiddleRecruit()
    {
        if (dataVo?.configDataManager is not { } tables || ExpertRecruit.DrawAll(tables, ExpertRecruit.MiddleList, ExpertRecruit.MiddleList) is not { } results)
        {
            return;
        }

        foreach (var row in results)
        {
            // Saved under NormalType although drawn from the middle list, and the returned
            // new-coach flag is dropped because nothing is revealed. The panel is not refilled
            // here either.
            ExpertRecruit.SaveEvpert(row, ExpertRecruit.NormalType, false);
        }
    }

    private ExpertPanelCellModel Row(ConfigDataManager tables, ExpertModelManager experts, ExpertGlobalAttribute set)
    {
        var row = new ExpertPanelCellModel
        {
            attributeTips = ExpertModelManager.GetGlobalAttributeDescript(set.addType, set.value1, set.value2, false),
        };
        // Ids are separated by '|' and keep their position: "12|x|15" fills slots 0 and 2 and
        // leaves slot 1 null. A null list splits into one empty entry that does not parse, giving
        // a row without cards, and entries beyond Slots are ignored.
        string[] ids = (set.expertList ?? string.Empty).Split('|');
        for (int i = 0; i < ids.Length && i < ExpertPanelCellModel.Slots; i++)
        {
            if (int.TryParse(ids[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && tables.GetRoleById(id) is { } role)
            {
                row.cardModel[i] = Card(tables, experts, role);
            }
        }

        return row;
    }

    /// <summary>
    /// Describes one coach from its table row. The fields above the ownership check are set for
    /// every coach; level, stars, click and workplace only for an owned one.
    /// </summary>
    private ExpertPanelCardModel Card(ConfigDataManager tables, ExpertModelManager experts, BaseRole role)
    {
        var card = new ExpertPanelCardModel
        {
            expertId = role.id,
            quality = role.rank,
            maxStarlevel = role.roleStar,
            expertName = tables.GetLanguageById(role.nameId) ?? role.name ?? string.Empty,
            iconName = role.coachPic ?? string.Empty,
        };
        if (experts.GetModelById(role.id) is not { } coach)
        {
            return card;
        }

        if (UpgradeExpertId == -1)
        {
            UpgradeExpertId = role.id;
        }

        card.isHas = true;
        card.level = coach.level;
        card.starlevel = coach.startlevel;
        card.onBtnClick = OpenInfo;
        card.isOnBuilding = coach.buildingId != ExpertModel.NotSettled;
        // The building name is filled only when the coach is settled and that building has a table
        // row; the at-work mark depends on the first condition alone.
        if (card.isOnBuilding && tables.GetBaseBuildingById(coach.buildingId) is { } ground)
        {
            card.buildingName = tables.GetLanguageById(ground.nameId) ?? string.Empty;
        }

        return card;
    }

    /// <summary>
    /// Fills the panel before showing the guide. Event data other than a true bool is passed to
    /// ShowGuide as false.
    /// </summary>
    private void OpenPanelWithGuide(IEvent e)
    {
        OpenPanel();
        view?.ShowGuide(e.data is true);
    }

    /// <summary>
    /// Opens the list and, over it, the detail of the first owned coach. With no coach hired the id
    /// is still -1 after the refill and only the list opens.
    /// </summary>
    private void OpenPanelByUpgradeGuide()
    {
        OpenPanel();
        if (UpgradeExpertId != -1)
        {
            UIManager.Instance?.OpenUI(new UIConfig { name = InfoPanel, hideAllBefore = false });
            App.Instance?.Trigger(GameEvent.OPEN_EXPET_INFO_PANEL_BY_GUIDE, (object)UpgradeExpertId);
        }
    }

    private void OnLowerRecruit(IEvent e) => LowerRecruit(e.data is true);

    private void OnHeighRecruit(IEvent e)
    {
        // The first flag is isFree and the second isRevert; a missing one counts as false. So
        // [true] means a discounted recruit without revert, and an event with no list means a
        // full-price one.
        var flags = e.data as IReadOnlyList<bool>;
        HeighRecruit(flags?.ElementAtOrDefault(0) == true, flags?.ElementAtOrDefault(1) == true);
    }

    /// <summary>
    /// Nothing is left to save at this point, since the draw was stored when it was made; the event
    /// only refills the list.
    /// </summary>
    private void OnSaveResult() => OpenPanel();
}
