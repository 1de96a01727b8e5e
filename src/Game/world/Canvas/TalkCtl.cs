using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;
using lo;
using Marvek.Model;

namespace Marvek.World;

/// <summary>
/// The talk bubble over a student: an emoji and a line of the design tables for a few seconds. A bubble of
/// kind Finish or Waiting holds one of the world root's places of that kind until it hides, so only so many
/// of each kind show at once; kind None never gets a place.
/// </summary>
public sealed class TalkCtl : Behaviour
{
    public const int MaxSettingId = 300;
    public const string EmojiPath = "textures/ui/emoji/emoji";
    public const float PopInSeconds = 0.25f;

    public Image? emojiImg { get; set; }

    public Text? strText { get; set; }

    private Tween? popIn;

    /// <summary>The kind of the bubble on show; None while hidden.</summary>
    public BubbleType _type { get; private set; }

    /// <summary>An integer from the first argument up to, not including, the second.</summary>
    public Func<int, int, int> RandomRange { get; set; } = DispatchGrounds.EngineRange;

    /// <summary>Shows a bubble of the setting when its chance comes up; settings above 300 never show one.</summary>
    public void CheckAndShow(int id, BubbleType kind)
    {
        if (id > MaxSettingId)
        {
            return;
        }

        var setting = Tables()?.GetBaseBubbleById(id, true);
        if (setting is null)
        {
            return;
        }

        if (RandomRange(0, 100) <= setting.probability)
        {
            randomPoolAndShow(setting.library, setting.time, kind);
        }
    }

    /// <summary>Shows a line of the library drawn by weight, when the kind has a place free; false when nothing is shown.</summary>
    public bool randomPoolAndShow(int library, int duration, BubbleType kind)
    {
        var tables = Tables();
        var line = tables?.GetBubbleLibraryByLibraryId(library);
        if (line is null || !TakePlace(kind))
        {
            return false;
        }

        Show(line.emoji ?? string.Empty, tables!.GetLanguageById(line.descId) ?? string.Empty, duration);
        return true;
    }

    /// <summary>Shows the emoji and the text, popping in, and hides them after <paramref name="duration"/> seconds.</summary>
    public void Show(string emojiId, string text, float duration)
    {
        if (emojiImg is not null)
        {
            emojiImg.sprite = Sprite.Load(Engine, EmojiPath + emojiId) is null ? null : EmojiPath + emojiId;
        }

        // Only the Chinese tables write their line breaks as the letter n.
        if (GameControl.LanguageType is LanguageEnum.SimplifiedChinese or LanguageEnum.TraditionalChinese)
        {
            text = text.Replace('n', '\n');
        }

        if (strText is not null)
        {
            strText.text = text;
        }

        sceneObject.SetActive(true);
        StopPopIn();
        transform.localScale = System.Numerics.Vector3.Zero;
        popIn = transform.TweenScale(1f, PopInSeconds);

        // A bubble shown again while on show starts its time afresh, so the earlier hide cannot cut it short.
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), duration);
    }

    /// <summary>Hides the bubble and gives its place back.</summary>
    public void Hide()
    {
        sceneObject.SetActive(false);
        if (_type != BubbleType.None)
        {
            GameControl.instance?.ReduceBubbleNum(_type);
            _type = BubbleType.None;
        }
    }

    /// <summary>Hides the bubble at once, cancelling its timed hide; for a canvas taken back early.</summary>
    public void HideNow()
    {
        CancelInvoke(nameof(Hide));
        Hide();
    }

    public void StopPopIn()
    {
        popIn?.Kill();
        popIn = null;
    }

    /// <summary>The text cut to <paramref name="length"/> characters with the ending appended; an empty text gives the ending.</summary>
    public static string StringTruncat(string? text, int length, string? ending)
    {
        if (string.IsNullOrEmpty(text))
        {
            return ending ?? string.Empty;
        }

        if (length <= 0)
        {
            throw new ArgumentException("返回的字符串长度必须大于[0] ");
        }

        return text.Length <= length ? text : text[..length] + ending;
    }

    // A bubble already on show keeps the place it holds, so showing it again never takes a second one.
    private bool TakePlace(BubbleType kind)
    {
        if (kind == BubbleType.None)
        {
            return false;
        }

        if (_type == kind && sceneObject.activeSelf)
        {
            return true;
        }

        if (GameControl.instance is not { } root)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Bubble \"{0}\": there is no world root to give a place of kind {1}; it is not shown.", name, kind));
            return false;
        }

        if (!root.AddBubbleNum(kind))
        {
            return false;
        }

        if (_type != BubbleType.None)
        {
            root.ReduceBubbleNum(_type);
        }

        _type = kind;
        return true;
    }

    private static ConfigDataManager? Tables() => DataVO.instance?.configDataManager;
}
