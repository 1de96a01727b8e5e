/*
 * Drives the building panel: the root's Awake makes a context that binds the view to the mediator,
 * and the mediator listens for the event that names a ground. OpenPanel turns that ground into a
 * model and passes it to the view's lock page or open page. The callbacks handed over with it lead
 * back here, where they take the gold first, then change the stored record and the ground, and
 * then refresh or close the panel. The ground on show, the switch order and the isFirst flag are
 * shared between these paths, and the order is rebuilt on every successful opening, since
 * unlocking a ground changes it.
 */
using System.Globalization;
using Engine;
using Engine.Mvc;
using Library;
using Library.API.Event;
using Marvek.Battle;
using Marvek.Model;
using Marvek.Progression;
using Marvek.World;

namespace Marvek.UI.Building;

public sealed class BuildingPanelRoot : PanelRoot
{
    /// <summary>
    /// The context is not stored here; creating it with this root as its context view is all that
    /// Awake has to do.
    /// </summary>
    public override void Awake() => _ = new BuildingPanelContext(this);
}

public sealed class BuildingPanelContext : PanelContext
{
    public BuildingPanelContext(ContextView view)
        : base(view)
    {
    }

    /// <summary>
    /// This pairing is what gives the view its mediator, whose injected view and dataVo are then
    /// used throughout.
    /// </summary>
    protected override void mapBindings() => mediationBinder.Bind<BuildingPanelView>().To<BuildingPanelMediator>();
}

/// <summary>
/// Fills the building panel for the ground an opener names, keeps the order the switch buttons walk, opens a
/// ground from its lock page and adds the field a field item brings. The level rows' operations are in the
/// other file of this class.
/// </summary>
public sealed partial class BuildingPanelMediator : PanelMediator
{
    /// <summary>
    /// Sent as they stand, together with OpenTutorialPoint and FieldStepPoint, so each text belongs
    /// to its number below.
    /// </summary>
    public const string OpenTutorialReport = "新手教学步骤2-4";
    public const string FieldStepReport = "新手教学步骤2-5";
    public const string UnlockReason = "解锁建筑消耗";
    /// <summary>
    /// Invoke takes the method by name; nameof keeps that name right when DelayCloseUI is renamed.
    /// </summary>
    public const string DelayCloseMethod = nameof(DelayCloseUI);

    /// <summary>The hall, the first field ground and the billboard lead the switch order, whatever their state.</summary>
    public static readonly IReadOnlyList<int> FixedOrder = [3, 2, 15];

    /// <summary>
    /// RebuildSwitchOrder starts its walk here, so the ground itself is listed through FixedOrder
    /// and not through the chain.
    /// </summary>
    public const int ChainStart = 3;
    public const int FieldStepGround = 2;
    public const int FieldStepPoint = 205;
    public const int OpenTutorialPoint = 204;
    public const float DelayCloseSeconds = 0.1f;

    [Inject]
    public BuildingPanelView? view { get; set; }

    [Inject]
    public DataVO? dataVo { get; set; }

    /// <summary>
    /// Kept so that OnRemove can cancel the subscription; null while the mediator is not
    /// registered.
    /// </summary>
    public IEventHandler? openPanelHandler { get; private set; }

    public IEventHandler? otherGuideHandHandler { get; private set; }

    /// <summary>
    /// Set by OpenPanel for closed grounds too, because the unlock callback compares its model with
    /// it. It is null before the first opening, and a Refresh then ends in OpenPanel's error
    /// message.
    /// </summary>
    public Marvek.World.Building? currentBaseBuilding { get; private set; }

    /// <summary>Whether the next opening sends its "build_show" report.</summary>
    public bool isFirst { get; private set; } = true;

    /// <summary>The grounds the switch buttons walk through, in order.</summary>
    public List<Marvek.World.Building> lockBuildingId { get; } = new();

    private static GuidingController? Guide => GameControl.instance?.GuideController;

    /// <summary>
    /// A panel that is enabled again counts as a new opening, so its report is sent even if a
    /// level-up had switched it off.
    /// </summary>
    public override void OnEnable() => isFirst = true;

    /// <summary>
    /// Each subscription made here has its counterpart in OnRemove; one added on this side alone
    /// would go on calling a removed mediator.
    /// </summary>
    public override void OnRegister()
    {
        ListenerManager.Add(GEventType.BuildingItemFocuse, OnItemFocuse);
        ListenerManager.Add(GEventType.BuildingBindExpert, OnBindExpert);
        openPanelHandler = App.Instance?.On(GameEvent.OPEN_BUILDING_PANEL, OnOpenPanelEvent);
        view?.dispatcher.AddListener(BuildingPanelEvent.SWITCH_DATA, SwitchBuildingData);
        otherGuideHandHandler = App.Instance?.On(GameEvent.OTHER_GUIDE_HAND_EVENT, OnOtherGuideHand);
    }

    public override void OnRemove()
    {
        ListenerManager.Remove(GEventType.BuildingItemFocuse, OnItemFocuse);
        ListenerManager.Remove(GEventType.BuildingBindExpert, OnBindExpert);
        openPanelHandler?.Cancel();
        // Clearing the handler after the cancel means a second removal finds nothing left to
        // cancel.
        openPanelHandler = null;
        view?.dispatcher.RemoveListener(BuildingPanelEvent.SWITCH_DATA, SwitchBuildingData);
        otherGuideHandHandler?.Cancel();
        otherGuideHandHandler = null;
    }

    /// <summary>Shows the ground: its lock page while it is closed, else its open page.</summary>
    public void OpenPanel(object? sender)
    {
        // The ground travels as the sender of the event, not in its arguments, so the type check
        // here guards against an opener that passes something else.
        if (sender is not Marvek.World.Building ground)
        {
            Log.Error("BuildingPanelMediator: \"" + GameEvent.OPEN_BUILDING_PANEL + "\" came without a ground (" + (sender?.GetType().Name ?? "nothing") + "); the panel shows nothing new.");
            return;
        }

        // These checks come before any state changes, so a refused opening leaves the earlier
        // ground and switch order in place.
        if (view is null || dataVo?.configDataManager is not { } tables || tables.GetBaseBuildingById(ground.BuildingId) is not { } row)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "BuildingPanelMediator: ground {0} has no design row or the panel has no view; nothing is shown.", ground.BuildingId));
            return;
        }

        currentBaseBuilding = ground;
        var model = new BuildingPanelModel { building = ground, limitConsume = tables.GetConsume(row.limitConsume, 1) };
        // The order has to be rebuilt before the index is looked up. With the order 3, 2, 15,
        // ground 2 has index 1 and both arrows, while ground 15 has the left one only. A ground
        // that is not listed gives -1 and gets neither.
        RebuildSwitchOrder();
        int i = lockBuildingId.IndexOf(ground);
        model.leftActive = i > 0;
        model.rightActive = i >= 0 && i < lockBuildingId.Count - 1;
        ShowTutorialMasks();
        // The lock page needs no level data, so it gets just the unlock callback and returns
        // before the report. A closed ground thus sends no "build_show".
        if (ground.OPEN_STAGE != BuildingModel.Open)
        {
            view.OpenPanelOnLock(model);
            view.CreatePanelCallBacck = CreatePanelCallBacck;
            return;
        }

        model.AddFiledLv = AddFiledLv;
        SetLevelCallbacks(model);
        // A ground without a model counts as money level 1, which then selects its level band.
        int moneyLv = ground.Model?.MoneyLv ?? 1;
        var band = tables.GetBaseBuildingLvByCondition(row.moneyLvId, moneyLv);
        model.architectureLevel = band;
        model.nextA = tables.GetNectBaseBuildingLvByCondition(row.moneyLvId, moneyLv);
        model.maxLv = BuildingLevels.MaxLv(band, moneyLv);
        // The flag is read but not cleared here; Refresh clears it, so level-ups redraw the page
        // without a report.
        if (isFirst)
        {
            ReportShow(ground, row.name, moneyLv);
        }

        view.OpenPanel(model, isFirst);
    }

    /// <summary>Shows the ground on show again after a level-up, without a new opening report.</summary>
    public void Refresh()
    {
        // Must come before the call, because OpenPanel reads the flag both for the report and for
        // the view.
        isFirst = false;
        OpenPanel(currentBaseBuilding);
    }

    /// <summary>Pays for the lock page's ground and opens it.</summary>
    public void CreatePanelCallBacck(BuildingPanelModel model, double price)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (model.building is not { } ground || dataVo?.userModelManager is not { } users || dataVo.buildingManager is not { } buildings)
        {
            return;
        }

        // Only the price of the ground on the page opens it.
        if (ground != currentBaseBuilding)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "BuildingPanelMediator: the lock page's price is not that of ground {0}; it is not opened.", ground.BuildingId));
            return;
        }

        // The tap is judged first and gold is deducted only when the answer is Pay. Everything
        // that changes the game comes after this line, so a refusal leaves the ground closed.
        if (GoldShort.OnTap(GoldShortSite.LockPage, price) != GoldShortRoad.Pay || !users.DeductionGold(price))
        {
            return;
        }

        string name = dataVo.configDataManager?.GetBaseBuildingById(ground.BuildingId)?.name ?? string.Empty;
        ShuShuReportManager.Instance.TrackByShuShu("new_build", new Dictionary<string, object> { ["building_id"] = ground.BuildingId, ["building_name"] = name });
        MotionCamera.instance?.LookAtTarget(ground.transform, null);
        Hub.GoldSpendReport.Track(users, price, UnlockReason);
        buildings.OpenBuilding(ground.BuildingId);
        // The ground's page has so far been the lock page, so the next opening is to be reported
        // as a first one.
        isFirst = true;
        view?.ClosePanel();
        if (dataVo.guidingManager?.GetGuidingModel().curGuideStep == GuidingStepType.ReverseStorage)
        {
            Guide?.UpdateCurStepData();
        }
    }

    /// <summary>One more practice field for the ground, for the given cost (none for a field item).</summary>
    public void AddFiledLv(BuildingLevelCellModel? row, double cost, Marvek.World.Building? ground)
    {
        // The row is not used; the ground argument alone decides where the field goes. With
        // anything missing the method returns before gold is taken.
        if (ground is null || dataVo?.userModelManager is not { } users || dataVo.buildingManager is not { } buildings || ground.Attribute is not { } attribute)
        {
            return;
        }

        if (buildings.GetBuildingModelById(ground.BuildingId) is not { } stored)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "BuildingPanelMediator: ground {0} has no stored record; no field is added.", ground.BuildingId));
            return;
        }

        // A ground has only so many places for fields; past the last one the purchase adds nothing more.
        if (stored.FiledLv >= attribute[BuildingAttributeType.MAX_Filed])
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "BuildingPanelMediator: ground {0} already has its {1} fields; none is added.", ground.BuildingId, stored.FiledLv));
            return;
        }

        // The checks for a stored record and a free place come first, so a refused field costs
        // nothing. With a limit of 4, a ground with 3 fields pays and gets its fourth, and one
        // with 4 never reaches this line.
        if (!users.DeductionGold(cost))
        {
            return;
        }

        view?.createHandObj?.SetActive(false);
        // The record is raised and written back before the ground reloads its model and
        // attributes. The field models, the camera and the queue below all work from the new
        // count.
        stored.FiledLv += 1;
        buildings.SetCacheBuildingInfo(stored);
        ground.UpdateModelAndAttribute();
        buildings.UpdateBuildingFiledModels(ground);
        MotionCamera.instance?.LookAtBuilding(ground.BuildingId, stored.FiledLv, false, null);
        // Reads the attributes from the ground again instead of using the local taken before the
        // update, so that the queue of the new field can be found. The billboard ground is left
        // out.
        if (ground.BuildingId != BuildingPanelView.BillboardGround && ground.Attribute?.GetQueueAttributeWithLastestFiled() is { } line)
        {
            GameControl.instance?.RoleController?.LetFirstWaitingRoleGoToFiled(ground.BuildingId, line.QueueIndex);
        }

        App.Instance?.Trigger(GameEvent.ON_BUILDING_FILEDLEVELUP, ground.BuildingId);
        Refresh();
        // FiledLv is already raised here, so going from 1 to 2 fields on ground 2 ends the step,
        // provided the tutorial is at ReverseStorage.
        if (ground.BuildingId == FieldStepGround && stored.FiledLv >= 2
            && dataVo.guidingManager?.GetGuidingModel().curGuideStep == GuidingStepType.ReverseStorage)
        {
            EndFieldStep();
        }
    }

    /// <summary>Closes the panel back to the main screen; the end of the field step calls it after a short wait.</summary>
    public void DelayCloseUI() => UIManager.Instance?.CloseUI(BuildingPanelView.PanelName, true);

    /// <summary>
    /// The switch order: the hall, ground 2 and the billboard, then the open grounds of the unlock chain. A ground
    /// is listed once, and a chain that comes back on itself ends there.
    /// </summary>
    public void RebuildSwitchOrder()
    {
        // Without tables or a building manager the list stays empty, and OpenPanel then shows no
        // switch arrows.
        lockBuildingId.Clear();
        if (dataVo?.configDataManager is not { } tables || dataVo.buildingManager is not { } buildings)
        {
            return;
        }

        foreach (int id in FixedOrder)
        {
            AddToOrder(buildings.GetBuildingById(id));
        }

        // The start is marked as visited in advance, so a chain that leads back to it is caught as
        // well.
        var visited = new HashSet<int> { ChainStart };
        // The loop has no end condition of its own: it returns when no ground follows or when one
        // repeats. As each round adds a new id, a finite table always brings it to an end.
        for (int t = ChainStart; ;)
        {
            // The limit table holds the previous ground's id as text, so the number is written out
            // without regard to the player's culture.
            string previous = t.ToString(CultureInfo.InvariantCulture);
            // One step of the chain: the first limit that names the previous ground, then the
            // first ground that uses this limit. Further matches are not followed, so the chain
            // has no branches.
            if (tables.GetAllLimits().Find(l => l.limitValue1 == previous) is not { } limit
                || tables.GetAllBaseBuildings().Find(g => g.limitId == limit.Id) is not { } row)
            {
                return;
            }

            if (!visited.Add(row.Id))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "BuildingPanelMediator: the unlock chain comes back to ground {0}; the switch order ends there.", row.Id));
                return;
            }

            // A closed ground is left out but the walk goes on past it. If 3 leads to 2, then to a
            // closed 5 and an open 7, the list becomes 3, 2, 15, 7.
            if (buildings.GetBuildingModelById(row.Id)?.OpenState == BuildingModel.Open)
            {
                AddToOrder(buildings.GetBuildingById(row.Id));
            }

            t = row.Id;
        }
    }

    private void AddToOrder(IRegisteredGround? ground)
    {
        // The pattern also drops null, so an id without a registered ground is passed over
        // silently.
        if (ground is Marvek.World.Building building && !lockBuildingId.Contains(building))
        {
            lockBuildingId.Add(building);
        }
    }

    private void SwitchBuildingData(Engine.Mvc.IEvent e)
    {
        // The event carries two flags: the first is true for left and false for right, the second
        // asks for the camera to move along. Anything else is ignored.
        if (e.data is not bool[] { Length: >= 2 } flags || currentBaseBuilding is null)
        {
            return;
        }

        bool left = flags[0];
        int i = lockBuildingId.IndexOf(currentBaseBuilding);
        // The order does not wrap round: at either end the step outwards does nothing, which also
        // keeps the index below within the list.
        if (i < 0 || (left && i == 0) || (!left && i == lockBuildingId.Count - 1))
        {
            return;
        }

        var next = lockBuildingId[left ? i - 1 : i + 1];
        OpenPanel(next);
        isFirst = true;
        if (flags[1])
        {
            MotionCamera.instance?.LookAtBuilding(next.BuildingId, -1, false, null);
        }
    }

    private void ShowTutorialMasks()
    {
        // Without a guide controller the step counts as NormalGame, and all three guides are
        // switched off below.
        var step = Guide?.CurGuideStep ?? GuidingStepType.NormalGame;
        if (step is GuidingStepType.UnlockDoor or GuidingStepType.ReverseStorage)
        {
            App.Instance?.Trigger(GameEvent.GUIDE_HAND_EVENT, false);
            Guide?.GuideMaiDian(OpenTutorialPoint, OpenTutorialReport);
        }
        else if (step is GuidingStepType.Billboard or GuidingStepType.TaskHand)
        {
            App.Instance?.Trigger(GameEvent.GUIDE_HAND_EVENT, false);
        }

        // All three are called on every opening, also with false, so a guide left from an earlier
        // step is taken away.
        view?.ShowUnlockGuide(step == GuidingStepType.UnlockDoor);
        view?.ShowAdGuide(step == GuidingStepType.Billboard);
        view?.ShowTaskGuide(step == GuidingStepType.TaskHand);
    }

    private void ReportShow(Marvek.World.Building ground, string? name, int moneyLv)
    {
        var property = ground.Property;
        // The cast comes before the division, which would otherwise cut whole numbers down to 0. A
        // total of 7 out of 40 gives 17.5 and is reported as 17; a missing property or a maximum
        // of 0 gives 0.
        double progress = property is { MaxTotalLv: > 0 } ? Math.Floor((double)property.CurTotalLv / property.MaxTotalLv * 100d) : 0d;
        ShuShuReportManager.Instance.TrackByShuShu("build_show", new Dictionary<string, object>
        {
            ["building_id"] = ground.BuildingId,
            ["building_name"] = name ?? string.Empty,
            ["money_level"] = moneyLv,
            ["customer_level"] = ground.Attribute?[BuildingAttributeType.TOTAL_PEOPLE] ?? 0,
            ["Progress_level"] = progress,
        });
    }

    private void EndFieldStep()
    {
        view?.EndReverseStorageGuide();
        // The close is only scheduled here, so the finish event and the report below go out while
        // the panel is still open.
        Invoke(DelayCloseMethod, DelayCloseSeconds);
        App.Instance?.Trigger(BuildingPanelView.FinishGuideStepEvent, GuidingStepType.ReverseStorage);
        Guide?.GuideMaiDian(FieldStepPoint, FieldStepReport);
    }

    private void OnOpenPanelEvent(object? sender, EventArgs e) => OpenPanel(sender);

    private void OnItemFocuse(GEventData? data)
    {
        // The count arrives as a boxed int; an event without one is dropped and no item is
        // focused.
        if (data?.objectReferenceParameter is int count)
        {
            view?.FocusItem(data.intParameter, count);
        }
    }

    private void OnBindExpert(GEventData? data) => view?.FocusExpert();

    private void OnOtherGuideHand(object? sender, EventArgs e)
    {
        // The event is ignored while the panel is hidden, and the coroutine below is therefore
        // started on an active object.
        if (view is null || !sceneObject.activeInHierarchy)
        {
            return;
        }

        // The sender is the message itself: true sets the hand guide up, false takes it down.
        if (sender is true)
        {
            view.GuideHandMask?.SetActive(true);
            StartCoroutine(view.ResetMoneyAndFieldLVBtnParent(0, true));
        }
        else if (sender is false && view.newCopyCell is { } copy)
        {
            // The reference is cleared along with the copy, so a second false finds no copy and
            // does nothing.
            Destroy(copy);
            view.newCopyCell = null;
            view.GuideHandMask?.SetActive(false);
            view.OtherGuideHand?.SetActive(false);
        }
    }

    // The level rows' operations, set on every opening of an open ground.
    partial void SetLevelCallbacks(BuildingPanelModel model);
}
