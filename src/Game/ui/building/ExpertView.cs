/*
 * Runs the panel in which the player picks an owned coach and posts it to a ground. The open event
 * brings the ground and a callback to the mediator, which turns the owned coaches into cell
 * models, hands them to the view and selects the first. A selection travels as an application-wide
 * event with the coach id: enabled cards compare it with their own id, and the mediator works out
 * the text lines for the view. The assign button dispatches to the mediator, which moves the
 * coach's record and figure, runs the callback and closes the panel. View and mediator each hold
 * the selected id, and the mediator updates both.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Mvc;
using Engine.Text;
using Engine.UI;
using Library;
using Library.API.Event;
using Marvek.Battle;
using Marvek.Model;

namespace Marvek.UI.Building;

/// <summary>The request that opens the coach picker for a ground, sent as the sender of "open_expertview".</summary>
public sealed class ExpertViewEventModel
{
    /// <summary>Runs after a confirmation; may be empty.</summary>
    public Action? callback { get; set; }

    public int ownerBuildingId { get; set; }
}

/// <summary>One coach of the picker's list.</summary>
public sealed class ExpertViewCellModel
{
    public int id { get; set; }
    public int quality { get; set; }
    public string expertName { get; set; } = string.Empty;
    public int level { get; set; }
    public int starLv { get; set; }
    public int starMaxLv { get; set; }
    /// <summary>
    /// True for a coach on any ground, including the one the picker was opened for.
    /// </summary>
    public bool isOnBuilding { get; set; }
    public string iconName { get; set; } = string.Empty;
}

public static class ExpertViewCellConfig
{
    /// <summary>
    /// Sent through App, because cards and mediator both listen for it; the sender is the coach id
    /// as a boxed int.
    /// </summary>
    public const string EXPERT_CELL_EVENT_SELECT = "ExpertCellEventSelect";
}

public static class ExpertViewEvent
{
    /// <summary>
    /// Sent through the view's own dispatcher, unlike the selection event, so it concerns this view
    /// and its mediator.
    /// </summary>
    public const string ON_SUBMIT = "OnSubmit";
}

public sealed class ExpertRoot : PanelRoot
{
    public override void Awake() => _ = new ExpertContext(this);
}

public sealed class ExpertContext : PanelContext
{
    public ExpertContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings() => mediationBinder.Bind<ExpertView>().To<ExpertMediator>();
}

/// <summary>A coach card of the picker: its face, level and stars, the at-work badge and the selection frame.</summary>
public sealed class ExpertViewCell : Behaviour
{
    public const float Width = 196f;
    public const float Height = 264f;

    private IEventHandler? selectHandler;

    public Image? bg_quality { get; set; }
    public Text? levelTxt { get; set; }
    public Text? nameTxt { get; set; }
    public List<Image> starImag { get; set; } = new();
    public Image? Icon { get; set; }
    public SceneObject? busyImg { get; set; }
    public RectTransform? startsContent { get; set; }
    public SceneObject? Selected { get; set; }

    public bool select { get; private set; }

    public int expertId { get; private set; }

    /// <summary>
    /// The card listens only while enabled, so one that is switched off ignores selections. A
    /// sender that is not an int becomes -1, the value the view also uses for no selection.
    /// </summary>
    public override void OnEnable() => selectHandler = App.Instance?.On(ExpertViewCellConfig.EXPERT_CELL_EVENT_SELECT, (sender, _) => SelectChange(sender is int id ? id : -1));

    public override void OnDisable()
    {
        selectHandler?.Cancel();
        selectHandler = null;
    }

    /// <summary>
    /// Cards are reused, so everything is overwritten from the model, including the selection,
    /// which is cleared. The caller must apply SelectChange afterwards to bring the frame back.
    /// </summary>
    public void SetUI(ExpertViewCellModel m)
    {
        ArgumentNullException.ThrowIfNull(m);
        Selected?.SetActive(false);
        select = false;
        expertId = m.id;
        if (startsContent is not null)
        {
            ExpertCards.SetStars(starImag, startsContent, m.starMaxLv, m.starLv);
        }

        if (bg_quality is not null)
        {
            ExpertCards.SetFrame(bg_quality, m.quality);
        }

        if (levelTxt is not null)
        {
            levelTxt.text = ExpertCards.LevelText(m.level);
        }

        if (nameTxt is not null)
        {
            nameTxt.text = m.expertName;
        }

        busyImg?.SetActive(m.isOnBuilding);
        if (Icon is not null)
        {
            ExpertCards.SetIcon(Icon, m.iconName);
        }
    }

    /// <summary>
    /// Each card decides for itself by comparing ids, so selecting one card clears the others
    /// without anyone tracking the previous one.
    /// </summary>
    public void SelectChange(int id)
    {
        select = id == expertId;
        Selected?.SetActive(select);
    }

    /// <summary>
    /// The card does not mark itself. Its frame changes when the broadcast comes back through its
    /// own handler, the same road the arrows and the first selection take.
    /// </summary>
    public void OnClick() => App.Instance?.Trigger(ExpertViewCellConfig.EXPERT_CELL_EVENT_SELECT, (object)expertId);

    /// <summary>The card template of the pool "UI".</summary>
    public static void BuildTemplate(SceneObject root)
    {
        var rect = RectTransform.Of(root);
        rect.sizeDelta = new Vector2(Width, Height);
        var cell = root.AddComponent<ExpertViewCell>();
        var selected = PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "Selected"));
        // The frame ignores raycasts, so it does not catch taps meant for the card's button.
        PanelBuilder.Fill(selected, Theme.Gold, Theme.PanelRadius).raycastTarget = false;
        selected.sceneObject.SetActive(false);
        cell.Selected = selected.sceneObject;
        // The card measures 180 by 248 in a cell of 196 by 264, which leaves 16 units in each
        // direction for the gold behind it to show.
        var parts = ExpertCards.Build(rect.transform, "Card", new Vector2(Width - 16f, Height - 16f));
        var button = parts.Card.sceneObject.AddComponent<Button>();
        button.targetGraphic = parts.Frame;
        button.onClick.AddListener(cell.OnClick);
        cell.bg_quality = parts.Frame;
        cell.levelTxt = parts.Level;
        cell.nameTxt = parts.Name;
        cell.starImag = parts.StarImages;
        cell.Icon = parts.Icon;
        cell.busyImg = parts.Busy;
        cell.startsContent = parts.Stars;
    }
}

/// <summary>
/// The coach picker of a ground: the owned coaches side by side, the selected one's attributes, set bonus and
/// set members, arrows to step through them, and the button that assigns the selected coach to the ground.
/// </summary>
public sealed class ExpertView : HorizontalGridViewControl<ExpertViewCellModel>
{
    public Text? attributeTxt { get; set; }
    public Text? attributeTxt2 { get; set; }
    public Text? attributeTxt3 { get; set; }
    public Text? globalAttributeTxt { get; set; }
    public Text? globalAttributeTxt2 { get; set; }
    public Button? leftBtn { get; set; }
    public Button? rightBtn { get; set; }
    public Text? name1 { get; set; }
    public Text? name2 { get; set; }
    public Text? name3 { get; set; }
    public AudioClip? BtnAdio { get; set; }

    /// <summary>The coach side guide's hand on the assign button, and the cover over the list.</summary>
    public SceneObject? OtherGuideHand { get; set; }

    public SceneObject? OtherGuideMask { get; set; }

    /// <summary>
    /// The cards spawned by OnNewCell since the panel was last disabled.
    /// </summary>
    public List<ExpertViewCell> Cells { get; } = new();

    private static Marvek.Progression.GuidingController? Guide => GameControl.instance?.GuideController;

    /// <summary>
    /// Without a guide controller the comparison is with null and gives false, so code that runs
    /// under this test can rely on Guide being there.
    /// </summary>
    private static bool InExpertGuide => Guide?.CurOtherGuideStep == OtherTipType.ExpertGuide;

    /// <summary>
    /// Opening the panel does not reset this; the selection event the mediator raises straight
    /// afterwards overwrites it.
    /// </summary>
    public int selectExpertId { get; private set; } = -1;

    public override void OnDisable()
    {
        base.OnDisable();
        // Cards were spawned under this transform and go back to the pool by it. Both lists are
        // then emptied, so the view keeps no reference to cards the pool may hand out again.
        UIPoolManager.Instance?.Despawn(transform);
        Cells.Clear();
        ClearCells();
    }

    public void OpenPanel(List<ExpertViewCellModel> models)
    {
        SetText(attributeTxt, string.Empty);
        SetText(globalAttributeTxt, string.Empty);
        dataList = models;
        // The argument is one less than the index about to be selected: -1 here, since the
        // mediator selects index 0 next. The arrow methods follow the same pattern.
        Reload(-1);
        bool guided = InExpertGuide;
        OtherGuideHand?.SetActive(guided);
        OtherGuideMask?.SetActive(guided);
        if (guided)
        {
            App.Instance?.Trigger(GameEvent.OTHER_GUIDE_HAND_EVENT, (object)false);
        }
    }

    /// <summary>Shows the selected coach's lines; each shows only with a text.</summary>
    public void UpdateInfo(string own, string set, IReadOnlyList<string> names)
    {
        // The mediator joins the lines with this same separator, so both places must change
        // together. There are labels for three own lines and two set lines; further lines are
        // dropped. An empty string splits into one empty entry, which hides its label.
        string[] ownLines = own.Split("\r\n");
        string[] setLines = set.Split("\r\n");
        Line(attributeTxt, ownLines.ElementAtOrDefault(0));
        Line(attributeTxt2, ownLines.ElementAtOrDefault(1));
        Line(attributeTxt3, ownLines.ElementAtOrDefault(2));
        Line(globalAttributeTxt, setLines.ElementAtOrDefault(0));
        Line(globalAttributeTxt2, setLines.ElementAtOrDefault(1));
        Line(name1, names.ElementAtOrDefault(0));
        Line(name2, names.ElementAtOrDefault(1));
        Line(name3, names.ElementAtOrDefault(2));
    }

    /// <summary>Records the selection; the arrows turn off at the ends of the list.</summary>
    public void OnExpertSelected(int id)
    {
        selectExpertId = id;
        // An id that is not in the list gives -1, which turns both arrows off. With three coaches,
        // index 0 leaves only the right arrow on, and index 2 only the left.
        int at = dataList.FindIndex(m => m.id == id);
        if (leftBtn is not null)
        {
            leftBtn.interactable = at > 0;
        }

        if (rightBtn is not null)
        {
            rightBtn.interactable = at >= 0 && at < dataList.Count - 1;
        }
    }

    public void OnSubmit()
    {
        Play();
        dispatcher.Dispatch(ExpertViewEvent.ON_SUBMIT);
        if (InExpertGuide)
        {
            OtherGuideHand?.SetActive(false);
            OtherGuideMask?.SetActive(false);
            Guide!.OpenGuideDialog((int)OtherTipType.ExpertGuide, false);
        }
    }

    /// <summary>
    /// Steps from the recorded selection to the coach before it. From index 3 it selects index 2
    /// and reloads with 1, one less than the new index.
    /// </summary>
    public void OnLeftChange()
    {
        Play();
        int i = dataList.FindIndex(m => m.id == selectExpertId);
        if (i > 0)
        {
            App.Instance?.Trigger(ExpertViewCellConfig.EXPERT_CELL_EVENT_SELECT, (object)dataList[i - 1].id);
        }

        Reload(i - 2);
    }

    /// <summary>
    /// Steps to the next coach. From index 1 of three it selects index 2 and reloads with 1; from
    /// index 2 the test 3 &lt; 3 fails and the selection stays.
    /// </summary>
    public void OnRightChange()
    {
        Play();
        int i = dataList.FindIndex(m => m.id == selectExpertId);
        if (i + 1 < dataList.Count)
        {
            App.Instance?.Trigger(ExpertViewCellConfig.EXPERT_CELL_EVENT_SELECT, (object)dataList[i + 1].id);
        }

        Reload(i);
    }

    /// <summary>
    /// Takes a card from the pool and returns its rect to the grid, or null when the pool has none
    /// to give.
    /// </summary>
    public override RectTransform? OnNewCell(int i)
    {
        if (UIPoolManager.Instance?.Spawn<ExpertViewCell>(transform, Config.EXPERTVIEW_CELL) is not { } cell)
        {
            return null;
        }

        Cells.Add(cell);
        return RectTransform.Of(cell.sceneObject);
    }

    public override void OnUpdateCell(RectTransform cell, int i)
    {
        if (cell.GetComponent<ExpertViewCell>() is { } card)
        {
            card.SetUI(dataList[i]);
            // Must follow SetUI, which clears the frame. A card that appears after the selection
            // event never heard it, so the recorded id is applied here.
            card.SelectChange(selectExpertId);
        }
    }

    private void Play()
    {
        if (BtnAdio is not null)
        {
            AudioManager.Instance?.PlayAudio(BtnAdio, true, 1f);
        }
    }

    /// <summary>
    /// Hides the label's object when there is no text, so an unused line does not stay on show.
    /// </summary>
    private static void Line(Text? text, string? value)
    {
        if (text is null)
        {
            return;
        }

        text.text = value ?? string.Empty;
        text.sceneObject.SetActive(!string.IsNullOrEmpty(value));
    }

    /// <summary>
    /// Changes the text alone and, unlike Line, leaves the object's active state as it is.
    /// </summary>
    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }
}

/// <summary>
/// Opens the picker for a ground and assigns the chosen coach: the ground's coach before is taken off and its
/// figure leaves, the chosen coach leaves its old ground, and its figure walks in at the new one.
/// </summary>
public sealed class ExpertMediator : PanelMediator
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Subscriptions on the application-wide App. OnRemove has to cancel them, or a removed
    /// mediator would go on answering events.
    /// </summary>
    private readonly List<IEventHandler> handlers = new();

    [Inject]
    public ExpertView? view { get; set; }

    [Inject]
    public DataVO? dataVo { get; set; }

    public int ownerBuildingId { get; private set; }

    public Action? submitCb { get; private set; }

    /// <summary>
    /// -1 means that nothing is selected; Submit assigns only ids above 0.
    /// </summary>
    public int selectExpert { get; private set; } = -1;

    public override void OnRegister()
    {
        if (view is null)
        {
            Log.Error("ExpertMediator was registered without its view; the coach picker stays empty.");
            return;
        }

        view.dispatcher.AddListener(ExpertViewEvent.ON_SUBMIT, Submit);
        if (App.Instance is { } app)
        {
            handlers.Add(app.On(GameEvent.OPEN_EXPERTVIEW, (sender, _) => OpenPanel(sender as ExpertViewEventModel)));
            handlers.Add(app.On(ExpertViewCellConfig.EXPERT_CELL_EVENT_SELECT, (sender, _) => OnExpertSelected(sender is int id ? id : -1)));
        }
    }

    public override void OnRemove()
    {
        foreach (var handler in handlers)
        {
            handler.Cancel();
        }

        handlers.Clear();
        view?.dispatcher.RemoveListener(ExpertViewEvent.ON_SUBMIT, Submit);
    }

    public void OpenPanel(ExpertViewEventModel? request)
    {
        // Reset before the early returns, so a request that cannot be served leaves no earlier
        // coach for Submit to assign.
        selectExpert = -1;
        if (request is null)
        {
            Log.Error("ExpertMediator: \"open_expertview\" came without its request; the picker shows nothing.");
            return;
        }

        ownerBuildingId = request.ownerBuildingId;
        submitCb = request.callback;
        // With no owned coach the method stops before touching the view; the selection of
        // models[0] below needs at least one entry.
        if (dataVo is not { expertModelManager: { } experts, configDataManager: { } tables } || experts.HasCount() == 0)
        {
            return;
        }

        var models = experts.CurrtExpertModel.Select(coach => Cell(tables, coach)).ToList();
        view?.OpenPanel(models);
        // Broadcast instead of calling OnExpertSelected directly, so the cards get their frame as
        // well. It must come after the view has its list, because the arrows are set by searching
        // that list.
        App.Instance?.Trigger(ExpertViewCellConfig.EXPERT_CELL_EVENT_SELECT, (object)models[0].id);
    }

    /// <summary>The selected coach's attribute lines at its level, its set bonus and its set's members.</summary>
    public void OnExpertSelected(int id)
    {
        // An id without an owned coach or a role row, such as -1, leaves the text lines and the
        // recorded selection unchanged.
        if (dataVo is not { expertModelManager: { } experts, configDataManager: { } tables } || experts.GetModelById(id) is not { } coach || tables.GetRoleById(id) is not { } role)
        {
            return;
        }

        var own = new List<string>();
        // attId is a list of ids separated by "|", each looked up together with the coach's level.
        // Given "3|x|5", the rows for 3 and 5 are tried and "x" is skipped; a null attId yields
        // one empty part and so no line.
        foreach (string part in (role.attId ?? string.Empty).Split('|'))
        {
            if (int.TryParse(part, NumberStyles.Integer, Inv, out int lvId) && tables.GetBaseBuildingLvByCondition(lvId, coach.level) is { } row)
            {
                own.Add(ExpertModelManager.GetLocalAttributeDescript(row.type, row.typeValyue1, row.typeValyue2, coach.level, true, false));
            }
        }

        // A coach without a set gets an empty bonus and no names, and the view hides those labels.
        var set = tables.GetBaseExpertGlobalAttributeByExpertId(id);
        string bonus = set is null ? string.Empty : ExpertModelManager.GetGlobalAttributeDescript(set.addType, set.value1, set.value2, true);
        var names = new List<string>();
        // Three matches the view's name labels. The cut is made before parsing, so an entry that
        // cannot be read still uses up a place.
        foreach (string part in (set?.expertList ?? string.Empty).Split('|').Take(3))
        {
            if (int.TryParse(part, NumberStyles.Integer, Inv, out int member) && tables.GetRoleById(member) is { } memberRole)
            {
                // The colour shows whether the player owns this member. The name comes from the
                // language table, or from the role row when that has no text.
                string colour = experts.HasExpert(member) ? ExpertInfoMediator.OwnedColour : ExpertInfoMediator.MissingColour;
                names.Add(colour + (tables.GetLanguageById(memberRole.nameId) ?? memberRole.name) + ExpertInfoMediator.ColourEnd);
            }
        }

        view?.UpdateInfo(string.Join("\r\n", own), bonus, names);
        view?.OnExpertSelected(id);
        // Recorded last, after the coach and its role row were found, so Submit works on a coach
        // whose lines were put on show.
        selectExpert = id;
    }

    /// <summary>Assigns the selected coach to the ground, then runs the request's callback and closes.</summary>
    public void Submit()
    {
        // The callback and the closing below also run when nothing is selected or Assign gives up,
        // so the callback is no proof that a coach was placed.
        if (selectExpert > 0)
        {
            Assign(selectExpert);
        }

        submitCb?.Invoke();
        UIManager.Instance?.CloseUI(true);
    }

    /// <summary>
    /// Moves records and figures in step. If coach 5 stands on ground 2 and is assigned to ground
    /// 3, the coach of ground 3 is taken off, the figure of 5 leaves ground 2, the record of 5 is
    /// set to 3, and a new figure appears there.
    /// </summary>
    private void Assign(int id)
    {
        if (dataVo is not { expertModelManager: { } experts, configDataManager: { } tables, buildingManager: { } buildings } || tables.GetRoleById(id) is not { } role)
        {
            Log.Error(string.Format(Inv, "ExpertMediator: coach {0} cannot be assigned: the model root or its BaseRole row is missing.", id));
            return;
        }

        // May be null when the ground is not live. The records still change then, and the figure
        // calls are skipped.
        var ground = Live(buildings, ownerBuildingId);
        // Asked before any record changes, as the answer names the coach to take off and later
        // decides whether the report says replaced or added.
        var previous = experts.QueryExpertOnBuilding(ownerBuildingId);
        if (previous is not null)
        {
            experts.RemoveExpertOfBuilding(previous.expertId);
            ground?.DestroySpecialRole(previous.expertId);
        }

        // The old ground has to be read before SetExpertToBuilding records the new one, or the
        // figure there could no longer be found. A buildingId of 0 means the coach stands nowhere.
        if (experts.GetModelById(id) is { buildingId: > 0 } moved)
        {
            Live(buildings, moved.buildingId)?.DestroySpecialRole(id);
        }

        experts.SetExpertToBuilding(id, ownerBuildingId);
        ground?.CreateSpecialRole(role.id, role.prefabName ?? string.Empty, 1);
        Report(experts.GetModelById(id), previous is not null);
    }

    private static Marvek.World.Building? Live(BuildingManager buildings, int buildingId)
    {
        if (buildings.GetBuildingById(buildingId) is Marvek.World.Building ground)
        {
            return ground;
        }

        Log.Error(string.Format(Inv, "ExpertMediator: ground {0} is not in the school; the coach's record moves without its figure.", buildingId));
        return null;
    }

    /// <summary>
    /// Reports the appointment as a change when the ground had a coach before, otherwise as an
    /// addition. Confirming the coach already posted there counts as a change too.
    /// </summary>
    private void Report(ExpertModel? coach, bool replaced)
    {
        if (coach is null)
        {
            return;
        }

        string kind = replaced ? "更改" : "添加";
        ShuShuReportManager.Instance.TrackByShuShu("coach_appoint", new Dictionary<string, object>
        {
            ["appoint_type"] = kind,
            ["coach_id"] = coach.expertId,
            ["coach_level"] = coach.level,
            ["coach_star"] = coach.startlevel,
        });
        Log.Info("expertM：");
        Log.Info("model.buildingId：" + ownerBuildingId.ToString(Inv));
        string head = replaced ? "【驾校管理_教练服务任命_更改】\n任命类型：更改\n教练ID：" : "【驾校管理_教练服务任命_添加】】\n任命类型：添加\n教练ID：";
        Log.Info(string.Format(Inv, "{0}{1}\n教练等级：{2}\n教练星级：{3}", head, coach.expertId, coach.level, coach.startlevel));
    }

    /// <summary>
    /// A coach whose role row is missing still gets a card, with quality 1, no stars and empty
    /// texts, so the list keeps one entry per owned coach.
    /// </summary>
    private static ExpertViewCellModel Cell(ConfigDataManager tables, ExpertModel coach)
    {
        var role = tables.GetRoleById(coach.expertId);
        return new ExpertViewCellModel
        {
            id = coach.expertId,
            quality = role?.rank ?? 1,
            expertName = role is null ? string.Empty : tables.GetLanguageById(role.nameId) ?? role.name ?? string.Empty,
            level = coach.level,
            starLv = coach.startlevel,
            starMaxLv = role?.roleStar ?? 0,
            isOnBuilding = coach.buildingId > 0,
            iconName = role?.coachPic ?? string.Empty,
        };
    }
}
