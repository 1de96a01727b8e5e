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
        if (DrawLine(id, RandomRange) is { } drawn && TakePlace(kind))
        {
            ShowLine(drawn.Line, drawn.Duration);
        }
    }

    /// <summary>
    /// Draws the setting's chance with <paramref name="range"/> and, when it comes up, a line of its library by
    /// weight, with the setting's time; none when no line is drawn. Settings above 300 never draw.
    /// </summary>
    public static (BubbleLibrary Line, int Duration)? DrawLine(int id, Func<int, int, int> range)
    {
        if (id > MaxSettingId)
        {
            return null;
        }

        var tables = Tables();
        var setting = tables?.GetBaseBubbleById(id, true);
        if (setting is null || range(0, 100) > setting.probability)
        {
            return null;
        }

        return tables!.GetBubbleLibraryByLibraryId(setting.library) is { } line ? (line, setting.time) : null;
    }

    /// <summary>Takes a free place of the kind from the world root for a bubble not yet on show; false when none is free.</summary>
    public static bool TakeNewPlace(BubbleType kind, string bubble)
    {
        if (kind == BubbleType.None)
        {
            return false;
        }

        if (GameControl.instance is not { } root)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Bubble \"{0}\": there is no world root to give a place of kind {1}; it is not shown.", bubble, kind));
            return false;
        }

        return root.AddBubbleNum(kind);
    }

    /// <summary>Shows a drawn line in a place of the kind already taken with <see cref="TakeNewPlace"/>.</summary>
    public void ShowInTakenPlace(BubbleLibrary line, int duration, BubbleType kind)
    {
        if (_type == kind && sceneObject.activeSelf)
        {
            // It already holds a place of the kind, so the one taken goes back.
            GameControl.instance?.ReduceBubbleNum(kind);
        }
        else
        {
            HoldPlace(kind);
        }

        ShowLine(line, duration);
    }

    /// <summary>Shows a line of the library drawn by weight, when the kind has a place free; false when nothing is shown.</summary>
    public bool randomPoolAndShow(int library, int duration, BubbleType kind)
    {
        var line = Tables()?.GetBubbleLibraryByLibraryId(library);
        if (line is null || !TakePlace(kind))
        {
            return false;
        }

        ShowLine(line, duration);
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
        if (kind != BubbleType.None && _type == kind && sceneObject.activeSelf)
        {
            return true;
        }

        if (!TakeNewPlace(kind, name))
        {
            return false;
        }

        HoldPlace(kind);
        return true;
    }

    // Holds a place of the kind, giving back the one of the kind it held before.
    private void HoldPlace(BubbleType kind)
    {
        if (_type != BubbleType.None)
        {
            GameControl.instance?.ReduceBubbleNum(_type);
        }

        _type = kind;
    }

    private void ShowLine(BubbleLibrary line, int duration) =>
        Show(line.emoji ?? string.Empty, Tables()?.GetLanguageById(line.descId) ?? string.Empty, duration);

    private static ConfigDataManager? Tables() => DataVO.instance?.configDataManager;
}
