/*
 * Selecting an item in the grid loads its config row and the player's record of it, and refreshMsg
 * then fills the detail from both and stores the price of the next step. A press on the buy button
 * charges that stored price, raises the record or creates it at level 1, updates the ground and
 * runs refreshMsg again. Selection id, config, record and price are therefore one shared state
 * that has to change together. MakeCells has to run before refreshBuilding, which only reuses the
 * cells it finds.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using lo;
using Library;
using Marvek.Battle;
using Marvek.Model;

namespace Marvek.UI.Building;

/// <summary>The item tab: the grid of a ground's upgrade items, the selection's detail and the buy button.</summary>
public sealed partial class BuildingPanelView
{
    /// <summary>
    /// Ids past this count get no cell but still go into taskIdList.
    /// </summary>
    public const int CellCount = 20;
    /// <summary>
    /// The achievementTypeID of items that add a field: their first purchase needs a free field
    /// place and calls AddFiledLv.
    /// </summary>
    public const int FieldItemKind = 31;
    public const int BuyTextId = 33015;
    public const int LevelUpTextId = 33016;
    public const string LevelUpReason = "升级建筑升级项等级消耗";
    /// <summary>
    /// Raised with ItemTaskKind after a first purchase and after a level-up alike.
    /// </summary>
    public const string BuildingLevelNumEvent = "on_building_levelnum";

    /// <summary>The kind of task counter an item purchase moves.</summary>
    public const int ItemTaskKind = 3;

    /// <summary>What each of the 20 cells is built from.</summary>
    public Template? UpgradeItemNode { get; set; }

    public RectTransform? ListNode { get; set; }

    /// <summary>
    /// Filled by MakeCells; a cell's index is the position in the ground's id list that it shows.
    /// </summary>
    public List<BuildingUpgradeItem> _itemList { get; } = new();

    /// <summary>
    /// 0 means nothing is selected; refreshExpert sets it back to 0, so the next refreshBuilding
    /// selects the first item again.
    /// </summary>
    public int _selItemID { get; private set; }

    /// <summary>
    /// Null while the player does not own the selected item; refreshMsg derives the caption, level
    /// text and price row from that.
    /// </summary>
    public BuildingUpgradeItemMsg? _selItemMsg { get; private set; }

    public UpgradeItem? _itemCfg { get; private set; }

    /// <summary>The price of the selection's next step; NaN while its price row is missing, and then it cannot be bought.</summary>
    public double _buildingUpLvCost { get; private set; } = double.NaN;

    /// <summary>Every item id of the ground in grid order, beyond the 20 cells too.</summary>
    public List<int> taskIdList { get; } = new();

    public Image? Icon { get; set; }

    public Text? NameText { get; set; }

    public Text? DesText { get; set; }

    public Text? LvText { get; set; }

    public SceneObject? BtnObj { get; set; }

    public Button? BuyButton { get; set; }

    public Text? BtnDes { get; set; }

    public Text? BuildingUpLvCostText { get; set; }

    public SceneObject? GouObj { get; set; }

    public Text? SelMoneyText { get; set; }

    public Text? SelMoneyText_Add { get; set; }

    public Text? SelTimeText { get; set; }

    public Text? SelTimeText_Add { get; set; }

    public Text? SelCountText { get; set; }

    public Text? SelCountText_Add { get; set; }

    public Text? TotalMoneyText { get; set; }

    public Text? TotalMoneyText_Add { get; set; }

    public Text? TotalCountText { get; set; }

    public Text? TotalCountText_Add { get; set; }

    public Text? TotalTimeText_Add { get; set; }

    public Image? ProgressImg { get; set; }

    public Text? ProgressText { get; set; }

    /// <summary>
    /// Read from the level label, which refreshMsg switches on for an owned item, so refreshMsg has
    /// to run after each change of selection or record and before the next press.
    /// </summary>
    private bool SelectionOwned => LvText?.sceneObject.activeSelf == true;

    /// <summary>The buy or level button of the selection.</summary>
    public void OnBtnClick()
    {
        if (model?.building is not { } ground || _itemCfg is not { } item || Data?.userModelManager is not { } users)
        {
            return;
        }

        // A ground gets its default items when its opening has played; sold before, a default field would be a
        // second field with no field item.
        if (ground.IsOpening)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "BuildingPanelView: ground {0} is still opening; item {1} is not sold yet.", ground.BuildingId, item.upgradeID));
            return;
        }

        // Taken once before the purchase, because refreshMsg below turns the level label on and a
        // first purchase would then read as owned, sending the wrong notice.
        bool owned = SelectionOwned;
        // At the cap refreshMsg does not call ShowPrice, so the stored price may belong to an
        // earlier step; this check stops the press before it is used.
        if (owned && _selItemMsg is { } msg && msg.Lv >= item.levelcap)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "BuildingPanelView: item {0} is at its top level {1}; nothing is charged.", item.upgradeID, item.levelcap));
            return;
        }

        // Only a first purchase adds a field, so levelling an owned field item skips this check.
        // With a maximum of 3 fields, a ground at FiledLv 2 may buy and one at 3 may not; a ground
        // without attributes counts as full.
        if (!owned && item.achievementTypeID == FieldItemKind && !HasRoomForField(ground))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "BuildingPanelView: ground {0} has all its fields; field item {1} is not sold.", ground.BuildingId, item.upgradeID));
            return;
        }

        double price = _buildingUpLvCost;
        // The deduction comes last and only on the Pay road, so every refusal above leaves the
        // gold untouched and nothing below runs unpaid.
        if (GoldShort.OnTap(GoldShortSite.ItemBuy, price) != GoldShortRoad.Pay || !users.DeductionGold(price))
        {
            return;
        }

        AudioManager.Instance?.PlayPreloadAudio(SoundType.Click3);
        if (owned && _selItemMsg is { } record)
        {
            LevelUp(users, item, record);
        }
        else
        {
            BuyNew(users, item, ground);
        }

        // The ground is updated before the detail is redrawn, because the totals and the progress
        // are read from the ground's own values.
        ground.UpdateModelAndAttribute();
        refreshMsg();
        var notice = owned ? GEventType.BuildingUpgradeItemUpLv : GEventType.BuildingUpgradeItemAdd;
        ListenerManager.Trigger(notice, new GEventData { intParameter = ground.BuildingId, objectReferenceParameter = item.upgradeID });
        App.Instance?.Trigger(BuildingLevelNumEvent, ItemTaskKind);
        Data.dailyTaskManager?.AddBuildingMsgByType(item.achievementTypeID);
    }

    /// <summary>The selection's detail: its effects, the gain of its next level, the ground's totals, progress and price.</summary>
    public void refreshMsg()
    {
        if (_itemCfg is not { } item || Data?.userModelManager is not { } users)
        {
            return;
        }

        bool owned = _selItemMsg is not null;
        // With a level cap of 10, a record at 9 still shows the button and the gains, while one at
        // 10 shows GouObj instead.
        bool canLevel = owned && _selItemMsg!.Lv < item.levelcap;
        SetActive(LvText?.sceneObject, owned);
        SetText(LvText, owned ? "Lv." + _selItemMsg!.Lv.ToString(CultureInfo.InvariantCulture) : string.Empty);
        SetActive(GouObj, owned && !canLevel);
        SetActive(BtnObj, canLevel || !owned);
        SetText(BtnDes, Language(owned ? LevelUpTextId : BuyTextId));
        // An item not yet owned is previewed at level 1 from a temporary record; _selItemMsg stays
        // null, so the item still counts as unowned.
        var cur = _selItemMsg ?? Computed(users, _selItemID, 1);
        ShowSized(SelMoneyText, cur.Money.ToString(CultureInfo.InvariantCulture));
        ShowSized(SelTimeText, UIHelper.NumberFormat(cur.Efficiency, 1000) + "s");
        ShowSized(SelCountText, cur.People.ToString(CultureInfo.InvariantCulture));
        ShowTotals();
        // This sets the starting state: all five go off at the cap or before purchase.
        // ShowNextGain then hides zero gains again, and ShowFirstGain turns on just the totals
        // that grow, so both must follow this loop.
        foreach (var gain in new[] { SelMoneyText_Add, SelTimeText_Add, SelCountText_Add, TotalMoneyText_Add, TotalCountText_Add })
        {
            SetActive(gain?.sceneObject, canLevel);
        }

        SetActive(TotalTimeText_Add?.sceneObject, false);
        if (canLevel)
        {
            ShowNextGain(users, cur);
        }
        else if (!owned)
        {
            ShowFirstGain(cur);
        }

        ShowProgress();
        if (canLevel || !owned)
        {
            ShowPrice(item, owned, cur.Lv);
        }
    }

    /// <summary>Shows a gain: hidden for 0, else the format with the number, a time in seconds with one decimal.</summary>
    public void setAddText(Text? text, string format, int num, bool isTimeNum)
    {
        if (text is null)
        {
            return;
        }

        // A level that changes nothing here hides the text instead of showing "+0".
        if (num == 0)
        {
            text.sceneObject.SetActive(false);
            return;
        }

        text.sceneObject.SetActive(true);
        string value = isTimeNum ? UIHelper.NumberFormat(num, 1000) : num.ToString(CultureInfo.InvariantCulture);
        ShowSized(text, string.Format(CultureInfo.InvariantCulture, format, value));
    }

    // A field item adds a field; past the ground's last field place it would sell nothing.
    private static bool HasRoomForField(Marvek.World.Building ground) =>
        ground.Attribute is { } attribute && (ground.Model?.FiledLv ?? 0) < attribute[Marvek.World.BuildingAttributeType.MAX_Filed];

    /// <summary>
    /// Works on a fresh record that is never saved, so previewing a level leaves the player's own
    /// record alone.
    /// </summary>
    private static BuildingUpgradeItemMsg Computed(UserModelManager users, int id, int lv)
    {
        var msg = new BuildingUpgradeItemMsg { Id = id, Lv = lv };
        users.CalcBuildingUpgradeItemAttribute(msg);
        return msg;
    }

    /// <summary>
    /// The text is set before the resize, so the size is worked out from the new value.
    /// </summary>
    private static void ShowSized(Text? text, string value)
    {
        if (text is null)
        {
            return;
        }

        text.text = value;
        UIHelper.TextPreferredSize(text);
    }

    /// <summary>
    /// Copies visibility along with the text, so a zero gain hidden on the item is hidden on the
    /// total too.
    /// </summary>
    private static void CopyGain(Text? from, Text? to)
    {
        if (from is null || to is null)
        {
            return;
        }

        to.sceneObject.SetActive(from.sceneObject.activeSelf);
        ShowSized(to, from.text);
    }

    // An owned item one level up: the spend is reported, then the record is raised and saved.
    private void LevelUp(UserModelManager users, UpgradeItem item, BuildingUpgradeItemMsg record)
    {
        // Read while record.Lv is still the old level, which is the row ShowPrice charged: going
        // from 3 to 4 uses step 3. Raising the level first would report the price of the following
        // step.
        double reported = BuildingLevels.Price(Data?.configDataManager?.GetConsume(item.consumeId, record.Lv));
        Hub.GoldSpendReport.Track(users, double.IsNaN(reported) ? 0d : reported, LevelUpReason);
        // The record is the same object as _selItemMsg, so the refresh after the purchase sees the
        // new level. Its values depend on the level and are recalculated before saving.
        record.Lv += 1;
        users.CalcBuildingUpgradeItemAttribute(record);
        users.SaveBuildingUpgradeMsg();
    }

    // A first purchase: the record at level 1, a new field for a field item, and the ground's count of this kind.
    private void BuyNew(UserModelManager users, UpgradeItem item, Marvek.World.Building ground)
    {
        var record = new BuildingUpgradeItemMsg { Id = _selItemID, Lv = 1 };
        _selItemMsg = record;
        users.UnlockBuildingUpgradeItem(record);
        // Later level-ups change _selItemMsg in place, so it should be the record the user model
        // hands back; the local one is used only if the lookup finds none.
        _selItemMsg = users.GetBuildingUpgradeItemMsg(_selItemID) ?? record;
        users.SaveBuildingUpgradeMsg();
        if (item.achievementTypeID == FieldItemKind)
        {
            model?.AddFiledLv?.Invoke(null, 0d, ground);
        }

        if (Data?.achievementModelManager is { } achievements && Data.configDataManager?.GetBaseBuildingById(ground.BuildingId) is { } row)
        {
            int kind = item.achievementTypeID;
            // Adds one to the count under the config row's Id and the item's kind. Level-ups do
            // not come through here, so they leave the count as it is.
            achievements.SetFiledNnlockNum(row.Id, kind, achievements.GetFiledUnlockNum(row.Id, kind) + 1);
        }
    }

    /// <summary>
    /// Appends to _itemList without clearing it, so a second call would add another 20 cells. A
    /// copy lacking the BuildingUpgradeItem component is left out of the list.
    /// </summary>
    private void MakeCells()
    {
        if (UpgradeItemNode is null || ListNode is null)
        {
            Log.Error("BuildingPanelView: the item grid has no cell template; the item tab stays empty.");
            return;
        }

        for (int i = 0; i < CellCount; i++)
        {
            var copy = Instantiate(UpgradeItemNode, ListNode.transform);
            copy.name = "UpgradeItem" + i.ToString(CultureInfo.InvariantCulture);
            if (copy.GetComponent<BuildingUpgradeItem>() is { } cell)
            {
                cell.BindClickCB(upgradeItemClickCB);
                _itemList.Add(cell);
            }
        }
    }

    private void upgradeItemClickCB(int id) => selectUpgradeItem(id);

    // Fills the grid for the ground on show; the first item is selected when nothing is.
    private void refreshBuilding()
    {
        if (model is null)
        {
            return;
        }

        // Cleared ahead of the early returns, so a ground without a config row leaves an empty
        // list and not the previous ground's ids.
        taskIdList.Clear();
        if (btn_L_b is not null)
        {
            btn_L_b.interactable = model.leftActive;
        }

        if (btn_R_b is not null)
        {
            btn_R_b.interactable = model.rightActive;
        }

        if (Ground is not { } ground || Data?.configDataManager?.GetBaseBuildingById(ground.BuildingId) is not { } row)
        {
            return;
        }

        var ids = BuildingLevels.Numbers(row.upgrade);
        // With 6 ids, cells 0 to 5 show and 6 to 19 are hidden. This runs before the selection
        // below, which marks active cells only.
        for (int i = 0; i < _itemList.Count; i++)
        {
            var cell = _itemList[i];
            cell.sceneObject.SetActive(i < ids.Count);
            if (i < ids.Count)
            {
                cell.SetData(ids[i]);
            }
        }

        // The tutorial items are fixed grid places: first, second, fifth and sixth. A shorter list
        // gives 0 for the missing ones, and an empty list resets all four before the return.
        AdGuideItemId = ids.ElementAtOrDefault(0);
        GuideItemId = ids.ElementAtOrDefault(1);
        UnlockGuideItemId = ids.ElementAtOrDefault(4);
        TaskGuideItemId = ids.ElementAtOrDefault(5);
        if (ids.Count == 0)
        {
            return;
        }

        // An existing selection is kept as it is, and its detail is not redrawn here.
        if (_selItemID == 0)
        {
            selectUpgradeItem(ids[0]);
        }

        taskIdList.AddRange(ids);
    }

    private void selectUpgradeItem(int id)
    {
        // Selecting the same item again does nothing, so a changed record needs a direct
        // refreshMsg call.
        if (id == _selItemID)
        {
            return;
        }

        foreach (var cell in _itemList)
        {
            if (cell.sceneObject.activeSelf)
            {
                cell.SetSel(cell.ItemId == id);
            }
        }

        _selItemID = id;
        _itemCfg = Data?.configDataManager?.GetBuildingUpgradeItemById(id);
        // Without a config row, refreshMsg and OnBtnClick also stop, since both need _itemCfg.
        if (_itemCfg is not { } item)
        {
            return;
        }

        if (Icon is not null)
        {
            UIHelper.SetImage(Icon, UIHelper.Path_Icon_BuildingUpgrageItem + item.pic, false);
        }

        SetText(NameText, Language(item.nameId));
        SetText(DesText, Language(item.tipsId));
        // Has to be loaded before refreshMsg, which would otherwise show the previous item's level
        // and price.
        _selItemMsg = Data?.userModelManager?.GetBuildingUpgradeItemMsg(id);
        refreshMsg();
        // Sent last, so listeners find the selection, its record and its price already set.
        ListenerManager.Trigger(GEventType.BuildingUpgradeItemSelect, new GEventData { intParameter = Ground?.BuildingId ?? 0, objectReferenceParameter = id });
    }

    private void ShowTotals()
    {
        if (Ground?.Attribute is not { } attribute)
        {
            return;
        }

        ShowSized(TotalMoneyText, attribute[Marvek.World.BuildingAttributeType.INCOME].ToString(CultureInfo.InvariantCulture));
        ShowSized(TotalCountText, attribute[Marvek.World.BuildingAttributeType.TOTAL_PEOPLE].ToString(CultureInfo.InvariantCulture));
    }

    private void ShowNextGain(UserModelManager users, BuildingUpgradeItemMsg cur)
    {
        // If Money is 100 now and 120 one level up, the text reads "+20". The time format has no
        // plus sign, unlike the other two.
        var next = Computed(users, cur.Id, cur.Lv + 1);
        setAddText(SelMoneyText_Add, "+{0}", next.Money - cur.Money, false);
        setAddText(SelTimeText_Add, "{0}s", next.Efficiency - cur.Efficiency, true);
        setAddText(SelCountText_Add, "+{0}", next.People - cur.People, false);
        // The totals take the item's own gain, so the copies must follow the setAddText calls that
        // fill the sources.
        CopyGain(SelMoneyText_Add, TotalMoneyText_Add);
        CopyGain(SelCountText_Add, TotalCountText_Add);
    }

    // What the first purchase adds to the ground.
    private void ShowFirstGain(BuildingUpgradeItemMsg cur)
    {
        if (cur.Money >= 1)
        {
            setAddText(TotalMoneyText_Add, "+{0}", cur.Money, false);
        }

        if (cur.People >= 1)
        {
            setAddText(TotalCountText_Add, "+{0}", cur.People, false);
        }
    }

    private void ShowProgress()
    {
        if (Ground?.Property is not { } property)
        {
            return;
        }

        // A ground with no levels to gain counts as complete, which also avoids dividing by zero.
        // The cast keeps the fraction: 37 of 80 gives 0.4625, shown as 46%.
        float ratio = property.MaxTotalLv > 0 ? (float)property.CurTotalLv / property.MaxTotalLv : 1f;
        if (ProgressImg is not null)
        {
            ProgressImg.fillAmount = Math.Min(ratio, 1f);
        }

        SetText(ProgressText, ((int)Math.Floor(ratio * 100f)).ToString(CultureInfo.InvariantCulture) + "%");
    }

    // A missing price row leaves nothing to charge: the button is switched off until the row is there.
    private void ShowPrice(UpgradeItem item, bool owned, int lv)
    {
        (int consumeId, int step) = owned ? (item.consumeId, lv) : (item.consumeId2, 1);
        // An owned item at level 3 looks up step 3 of consumeId, the price of reaching level 4; a
        // first purchase looks up step 1 of consumeId2.
        double price = BuildingLevels.Price(Data?.configDataManager?.GetConsume(consumeId, step));
        if (double.IsNaN(price))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "BuildingPanelView: item {0} has no price for step {1} (cost row {2}); it cannot be bought.", item.upgradeID, step, consumeId));
        }

        // OnBtnClick charges this stored number, so what is taken matches the price on the button.
        _buildingUpLvCost = price;
        if (BuyButton is not null)
        {
            BuyButton.interactable = !double.IsNaN(price);
        }

        SetText(BuildingUpLvCostText, double.IsNaN(price) ? "-" : Util.ScientificCounting(price));
    }
}
