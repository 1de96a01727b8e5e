/*
 * Fills and builds the rows of the recruit list, each a bonus bar over three coach cards.
 * BuildTemplate makes the row once and wires its parts; after that SetUI puts a set's model into
 * it and passes each slot's card model to ExpertCard.SetCard. Rows are pooled and may still hold
 * an earlier set, so both fill methods put every part they govern back into a known state.
 * OnLastItem must follow SetUI, which switches the separator on again. The growth mark is the one
 * thing not read from the model: CanGrow works it out from the player's live data.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Pooling;
using Engine.Text;
using Engine.UI;
using Marvek.Model;

namespace Marvek.UI.Building;

/// <summary>
/// One coach of a recruit-list row: an owned coach with its frame, level, name, stars and at-work badge, and
/// a mark when the player can level or star it up; a coach not yet hired as an empty frame.
/// </summary>
public sealed class ExpertCard : Behaviour
{
    public Image? bg_quality { get; set; }

    public Text? levelTxt { get; set; }

    public Text? nameTxt { get; set; }

    public RectTransform? startsContent { get; set; }

    public SceneObject? busyImg { get; set; }

    public Image? icon { get; set; }

    /// <summary>
    /// The star images made with the card. SetStars receives them on each fill and returns the ones
    /// in use, kept in startImg.
    /// </summary>
    public List<Image> starImag { get; set; } = new();

    /// <summary>The star slots in use since the last fill.</summary>
    public List<Image> startImg { get; private set; } = new();

    public SceneObject? upgradeTip { get; set; }

    /// <summary>Says "not hired" on an empty frame.</summary>
    public SceneObject? lockedTip { get; set; }

    public int expertId { get; private set; }

    /// <summary>
    /// Null on an empty frame, which makes a tap on a coach not yet hired do nothing.
    /// </summary>
    public Action<int>? onBtnClick { get; private set; }

    /// <summary>
    /// Fills the card for one coach, owned or not. A null model throws; a null part is skipped, so
    /// a card with fewer parts still works.
    /// </summary>
    public void SetCard(ExpertPanelCardModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        // Switched off first because the path for a coach not hired returns early and would
        // otherwise keep the mark of the card's last coach.
        upgradeTip?.SetActive(false);
        expertId = model.expertId;
        if (startsContent is not null)
        {
            // A coach not hired is passed with 0 stars, whatever the model says, and the whole
            // star row is hidden just below.
            startImg = ExpertCards.SetStars(starImag, startsContent, model.maxStarlevel, model.isHas ? model.starlevel : 0);
        }

        bool owned = model.isHas;
        levelTxt?.sceneObject.SetActive(owned);
        nameTxt?.sceneObject.SetActive(owned);
        busyImg?.SetActive(owned && model.isOnBuilding);
        icon?.sceneObject.SetActive(owned);
        startsContent?.sceneObject.SetActive(owned);
        lockedTip?.SetActive(!owned);
        // Cleared as well as set, or a reused card would open the detail of a coach the player
        // does not own.
        onBtnClick = owned ? model.onBtnClick : null;
        if (!owned)
        {
            if (bg_quality is not null)
            {
                bg_quality.sprite = ExpertCards.NullFramePath;
            }

            // Name, level and icon keep their old content here; that does not show, since their
            // objects were hidden above.
            return;
        }

        if (bg_quality is not null)
        {
            ExpertCards.SetFrame(bg_quality, model.quality);
        }

        SetText(levelTxt, ExpertCards.LevelText(model.level));
        SetText(nameTxt, model.expertName);
        if (icon is not null)
        {
            ExpertCards.SetIcon(icon, model.iconName);
        }

        // Asked anew on each fill, so the mark follows the player's money and fragments only when
        // the list is filled again.
        upgradeTip?.SetActive(CanGrow(model.expertId));
    }

    public void OnClick() => onBtnClick?.Invoke(expertId);

    /// <summary>
    /// The player can level the coach up (below its star's cap, with the price in hand) or star it up (at the
    /// cap, below its top star, with the fragments); no mark when a row the rule needs is missing.
    /// </summary>
    public static bool CanGrow(int id)
    {
        // Both price rows must exist, even though only one is used below: the levelling price is
        // looked up by the current level and the star price by the current star.
        if (DataVO.instance is not { configDataManager: { } tables, expertModelManager: { } experts, userModelManager: { } users }
            || tables.GetRoleById(id) is not { } role || experts.GetModelById(id) is not { } coach
            || tables.GetConsume(role.levelConsumeId, coach.level) is not { } price || tables.GetConsume(role.consumeId, coach.startlevel) is not { } need)
        {
            return false;
        }

        // Below the cap only levelling counts. With a cap of 20, a coach at level 19 and a price
        // of 500, 499 coins give no mark and 500 do. Fragments for the next star are not looked at
        // until the cap is reached.
        if (coach.level < ExpertRules.LevelCap(role, coach.startlevel))
        {
            // The price row chooses the purse: coins for GoldCurrency, diamonds for any other
            // currency.
            double balance = price.currencyType == ExpertRules.GoldCurrency ? users.GetUserModel().coin : users.GetDiamond();
            return balance >= ExpertRules.Number(price.currencyNumber);
        }

        // At the cap only a star-up is left. A coach already at roleStar gets no mark, however
        // many fragments there are.
        return coach.startlevel < role.roleStar && coach.fragmentNum >= ExpertRules.Number(need.debris);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }
}

/// <summary>One row of the recruit list: a coach set's bonus on a bar, green once every coach of it is hired, over its cards.</summary>
public sealed class ExpertPanelCell : Behaviour
{
    public const float CardWidth = 184f;
    public const float CardHeight = 248f;
    public const float BarHeight = 84f;
    /// <summary>
    /// Bar, gap, cards and bottom margin added up. BuildCard hangs the cards at BarHeight + SpaceS
    /// below the top, so a change to one part must keep this sum in step.
    /// </summary>
    public const float RowHeight = BarHeight + Theme.SpaceS + CardHeight + Theme.SpaceM;

    /// <summary>"Not hired".</summary>
    public const int NotHiredTextId = 397;

    public static readonly Color GreenBar = new(0.85f, 0.96f, 0.88f);
    public static readonly Color GreyBar = Theme.ProgressTrack;

    public ExpertCard? card1 { get; set; }

    public ExpertCard? card2 { get; set; }

    public ExpertCard? card3 { get; set; }

    public Image? attributeImg { get; set; }

    public Text? attributeTxt { get; set; }

    public SceneObject? line { get; set; }

    /// <summary>
    /// A new array on each read, so writing to an element would not change card1 to card3; SetUI
    /// reads it once and keeps it.
    /// </summary>
    public ExpertCard?[] Cards => [card1, card2, card3];

    /// <summary>
    /// Shows one coach set. The cards are all hidden first and only the slots with a model come
    /// back, so a set of two coaches leaves no third card from the row's last use.
    /// </summary>
    public void SetUI(ExpertPanelCellModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var cards = Cards;
        foreach (var card in cards)
        {
            card?.sceneObject.SetActive(false);
        }

        // Empty slots do not count against the set: with two coaches hired and a null third slot
        // the bar is green, with one of the two missing it is grey.
        bool complete = model.cardModel.All(m => m is null || m.isHas);
        if (attributeImg is not null)
        {
            attributeImg.color = complete ? GreenBar : GreyBar;
        }

        if (attributeTxt is not null)
        {
            attributeTxt.text = model.attributeTips;
        }

        for (int i = 0; i < cards.Length; i++)
        {
            // Slot i of the model goes to card i, so a gap in the set stays a gap in the row
            // instead of moving later cards to the left.
            if (model.cardModel[i] is { } cardModel && cards[i] is { } card)
            {
                card.SetCard(cardModel);
                card.sceneObject.SetActive(true);
            }
        }

        line?.SetActive(true);
    }

    /// <summary>The last row has no separator under it.</summary>
    public void OnLastItem() => line?.SetActive(false);

    /// <summary>The row template of the pool "UI".</summary>
    public static void BuildTemplate(SceneObject root)
    {
        var row = RectTransform.Of(root);
        row.sizeDelta = new Vector2(ExpertPanel.ContentWidth, RowHeight);
        var cell = root.AddComponent<ExpertPanelCell>();
        var bar = PanelBuilder.Place(PanelBuilder.Node(row.transform, "Attribute"), new Vector2(0.5f, 1f), new Vector2(ExpertPanel.ContentWidth, BarHeight));
        cell.attributeImg = PanelBuilder.Fill(bar, GreyBar, Theme.CellRadius);
        cell.attributeImg.raycastTarget = false;
        cell.attributeTxt = PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(bar.transform, "Text"), Theme.SpaceS), Theme.CaptionSize, Theme.Ink);
        cell.attributeTxt.supportRichText = true;

        // Spreads the width left by the cards over the spaces between them. For three slots and a
        // width of 600 this is (600 - 3 * 184) / 2 = 24, so cards start at 0, 208 and 416 and the
        // last ends at 600.
        float gap = (ExpertPanel.ContentWidth - (ExpertPanelCellModel.Slots * CardWidth)) / (ExpertPanelCellModel.Slots - 1);
        var cards = new ExpertCard[ExpertPanelCellModel.Slots];
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i] = BuildCard(row, i, gap);
        }

        (cell.card1, cell.card2, cell.card3) = (cards[0], cards[1], cards[2]);
        var line = PanelBuilder.Place(PanelBuilder.Node(row.transform, "Line"), new Vector2(0.5f, 0f), new Vector2(ExpertPanel.ContentWidth * 0.9f, 2f), new Vector2(0f, Theme.SpaceS / 2f));
        PanelBuilder.Fill(line, Theme.ProgressTrack).raycastTarget = false;
        cell.line = line.sceneObject;
    }

    /// <summary>
    /// Builds one card with its parts from ExpertCards.Build and adds what only this list needs:
    /// the button, the growth mark and the "not hired" overlay.
    /// </summary>
    private static ExpertCard BuildCard(RectTransform row, int index, float gap)
    {
        var parts = ExpertCards.Build(row.transform, "Card" + (index + 1).ToString(CultureInfo.InvariantCulture), new Vector2(CardWidth, CardHeight));
        var rect = parts.Card;
        PanelBuilder.Place(rect, new Vector2(0f, 1f), new Vector2(CardWidth, CardHeight), new Vector2(index * (CardWidth + gap), -BarHeight - Theme.SpaceS));
        var card = rect.sceneObject.AddComponent<ExpertCard>();
        var button = rect.sceneObject.AddComponent<Button>();
        button.targetGraphic = parts.Frame;
        // Bound once to OnClick, which reads the id and callback at the moment of the tap, so
        // SetCard never has to touch the button's listeners.
        button.onClick.AddListener(card.OnClick);
        card.bg_quality = parts.Frame;
        card.icon = parts.Icon;
        card.nameTxt = parts.Name;
        card.levelTxt = parts.Level;
        card.starImag = parts.StarImages;
        card.startsContent = parts.Stars;
        card.busyImg = parts.Busy;

        var tip = PanelBuilder.Place(PanelBuilder.Node(rect.transform, "UpgradeTip"), new Vector2(0f, 1f), new Vector2(Theme.RedPointSize, Theme.RedPointSize), new Vector2(-10f, 10f));
        PanelBuilder.Icon(tip, "textures/ui/common/red_point");
        tip.sceneObject.SetActive(false);
        card.upgradeTip = tip.sceneObject;

        var locked = PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "NotHired"), Theme.SpaceM);
        var glyph = PanelBuilder.Place(PanelBuilder.Node(locked.transform, "Lock"), new Vector2(0.5f, 0.6f), new Vector2(56f, 56f));
        PanelBuilder.Icon(glyph, "textures/ui/common/glyph_lock").color = Theme.Disabled;
        var text = PanelBuilder.Place(PanelBuilder.Node(locked.transform, "Text"), new Vector2(0.5f, 0.25f), new Vector2(CardWidth - 2f * Theme.SpaceM, 36f));
        PanelBuilder.ByLanguage(PanelBuilder.Label(text, Theme.CaptionSize, Theme.SecondaryInk), NotHiredTextId);
        card.lockedTip = locked.sceneObject;
        return card;
    }
}
