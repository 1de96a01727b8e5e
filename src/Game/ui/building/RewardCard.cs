/*
 * Builds a coach's reward card and fills it from a model. Build lays out the widgets through
 * ExpertCards, adds the fragments note and stores the references on the component, after which
 * SetCard may be called repeatedly, since it first cancels the previous note. SetCard refreshes
 * startImg, and both star methods walk that list, so they touch no star before the first fill. A
 * widget reference left null just has its step skipped.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.Tweening;
using Engine.UI;
using Marvek.Model;

namespace Marvek.UI.Building;

/// <summary>
/// The card that reveals a drawn or offered coach: its frame, bust, name and stars, and, for a coach the player
/// owns already, a note that pops up saying how many fragments it turned into.
/// </summary>
public sealed class RewardCard : Behaviour
{
    /// <summary>"Already hired: turned into {0} fragments".</summary>
    public const int PiecesTextId = 96;

    /// <summary>
    /// The note waits 0.8 s, grows for 0.4 s and settles for 0.1 s, so it rests at its normal size
    /// 1.3 s after it is started.
    /// </summary>
    private const float NoteDelay = 0.8f;
    private const float NoteGrow = 0.4f;
    private const float NoteSettle = 0.1f;

    /// <summary>
    /// The note's animation, kept so that a refill or a disable can kill it; null once StopNote has
    /// run.
    /// </summary>
    private Sequence? noteTween;

    public Image? bg_quality { get; set; }

    public Text? nameTxt { get; set; }

    public List<Image> starImag { get; set; } = new();

    public Image? icon { get; set; }

    public RectTransform? starsContent { get; set; }

    public SceneObject? piecesTip { get; set; }

    public Text? piecesText { get; set; }

    /// <summary>The star slots in use since the last fill.</summary>
    public List<Image> startImg { get; private set; } = new();

    /// <summary>The coach shown last.</summary>
    public int expertId { get; private set; }

    public override void OnDisable() => StopNote();

    public void SetCard(ExpertPanelCardModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        expertId = model.expertId;
        // The old note is stopped and hidden before the fill, so a model without showPiecesTip
        // leaves no note from the coach before.
        StopNote();
        piecesTip?.SetActive(false);
        if (starsContent is not null)
        {
            // This must come before SetStarSprite below, which sets the sprites of exactly the
            // slots returned here.
            startImg = ExpertCards.SetStars(starImag, starsContent, model.maxStarlevel, 0);
        }

        if (bg_quality is not null)
        {
            ExpertCards.SetFrame(bg_quality, model.quality);
        }

        if (nameTxt is not null)
        {
            nameTxt.text = model.expertName;
            nameTxt.sceneObject.SetActive(true);
        }

        SetStarSprite(model.starlevel, model.quality);
        if (icon is not null)
        {
            ExpertCards.SetIcon(icon, model.iconName);
        }

        if (model.showPiecesTip)
        {
            ShowPiecesTip(model.expertId);
        }
    }

    /// <summary>Lights the stars in use up to the star; the rest show empty.</summary>
    public void SetStarSprite(int starLv, int quality)
    {
        for (int i = 0; i < startImg.Count; i++)
        {
            // With five slots and a starLv of 3, indexes 0 to 2 are lit and 3 and 4 are empty; 0
            // lights none, and a value above the slot count lights them all.
            startImg[i].sprite = i < starLv ? ExpertCards.StarPath : ExpertCards.EmptyStarPath;
            startImg[i].sceneObject.SetActive(true);
        }
    }

    /// <summary>
    /// Switches only the slots in use; the next SetCard turns them on again through SetStarSprite.
    /// </summary>
    public void SetStarImagesActive(bool value)
    {
        foreach (var star in startImg)
        {
            star.sceneObject.SetActive(value);
        }
    }

    private void ShowPiecesTip(int id)
    {
        if (piecesTip is null)
        {
            return;
        }

        var tables = DataVO.instance?.configDataManager;
        if (piecesText is not null)
        {
            // Without tables or a row for the coach the count is 0; without the text row the
            // format falls back to "{0}" and the note shows the bare number.
            int pieces = tables?.GetRoleById(id)?.repeatDebris ?? 0;
            piecesText.text = string.Format(CultureInfo.InvariantCulture, tables?.GetLanguageById(PiecesTextId) ?? "{0}", pieces);
        }

        // Scaled to nothing before it is switched on, or the note would stand visible at its last
        // size during the opening delay.
        piecesTip.transform.localScale = Vector3.Zero;
        piecesTip.SetActive(true);
        noteTween = TweenManager.For(Engine).Sequence()
            .AppendInterval(NoteDelay)
            .Append(piecesTip.transform.TweenScale(1.1f, NoteGrow))
            .Append(piecesTip.transform.TweenScale(1f, NoteSettle))
            .SetTarget(piecesTip.transform);
    }

    private void StopNote()
    {
        // Killing without completing leaves the scale wherever it was, which is harmless to the
        // next note because ShowPiecesTip starts again from zero.
        noteTween?.Kill(complete: false);
        noteTween = null;
    }

    /// <summary>A reward card under the parent, of the given size, with its fragments note along its bottom.</summary>
    public static RewardCard Build(Transform parent, string name, Vector2 size)
    {
        var parts = ExpertCards.Build(parent, name, size);
        // SetCard never writes a level, so that part of the shared layout is hidden.
        parts.Level.sceneObject.SetActive(false);
        var card = parts.Card.sceneObject.AddComponent<RewardCard>();
        card.bg_quality = parts.Frame;
        card.icon = parts.Icon;
        card.nameTxt = parts.Name;
        card.starImag = parts.StarImages;
        card.starsContent = parts.Stars;

        var note = PanelBuilder.Place(PanelBuilder.Node(parts.Card.transform, "PiecesTip"), new Vector2(0.5f, 0f), new Vector2(size.X + Theme.SpaceM, 76f), new Vector2(0f, -84f));
        PanelBuilder.Fill(note, Theme.Ink, Theme.CellRadius).raycastTarget = false;
        var glyph = PanelBuilder.Place(PanelBuilder.Node(note.transform, "Fragment"), new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(Theme.SpaceS, 0f));
        PanelBuilder.Icon(glyph, ExpertCards.FragmentPath);
        var text = PanelBuilder.Stretch(PanelBuilder.Node(note.transform, "Text"));
        // The left inset clears the 40-wide fragment icon, with one SpaceS before it and one
        // after.
        text.offsetMin = new Vector2(Theme.SpaceS + 40f + Theme.SpaceS, 0f);
        text.offsetMax = new Vector2(-Theme.SpaceS, 0f);
        card.piecesText = PanelBuilder.Label(text, Theme.CaptionSize, Color.white);
        card.piecesText.resizeTextMinSize = Theme.SmallSize;
        note.sceneObject.SetActive(false);
        card.piecesTip = note.sceneObject;
        return card;
    }
}
