using Engine;
using Engine.UI;
using Marvek.Model;

namespace Marvek.UI;

/// <summary>
/// Shows a text of the language table, by id, in the current language on its object's text, and follows a
/// language change while its object is active. Each time it is shown it takes the current language again.
/// </summary>
public sealed class UITextHelp : Behaviour
{
    // The table marks line breaks with the two characters backslash and n.
    private const string LineBreakMark = "\\n";

    private bool listening;

    /// <summary>The language-table id; 0 shows nothing.</summary>
    public int LanguageId { get; set; }

    public override void OnEnable()
    {
        ListenerManager.Add(GEventType.ChangeEraScene, OnChangeEra);
        listening = true;
        Refresh();
    }

    // Also runs when only this component is destroyed, so a dead binding is never called.
    public override void OnDisable()
    {
        if (listening)
        {
            ListenerManager.Remove(GEventType.ChangeEraScene, OnChangeEra);
            listening = false;
        }
    }

    /// <summary>
    /// <paramref name="oldStr"/> cut to <paramref name="maxLength"/> characters with <paramref name="endWith"/>
    /// after the cut; a text that fits is returned as it is, an empty one gives <paramref name="endWith"/>.
    /// </summary>
    public static string StringTruncat(string? oldStr, int maxLength, string? endWith)
    {
        if (string.IsNullOrEmpty(oldStr))
        {
            return endWith ?? string.Empty;
        }

        if (maxLength <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxLength), maxLength, "返回的字符串长度必须大于[0] ");
        }

        if (maxLength >= oldStr.Length)
        {
            return oldStr;
        }

        return oldStr[..maxLength] + (endWith ?? string.Empty);
    }

    /// <summary>Shows the text of <see cref="LanguageId"/>; nothing before the design tables are loaded.</summary>
    public void Refresh()
    {
        if (LanguageId == 0 || GetComponent<Text>() is not { } widget || DataVO.instance?.configDataManager is not { } tables)
        {
            return;
        }

        string text = tables.GetLanguageById(LanguageId) ?? string.Empty;
        if (GameControl.LanguageType is LanguageEnum.SimplifiedChinese or LanguageEnum.TraditionalChinese)
        {
            text = text.Replace(LineBreakMark, "\n", StringComparison.Ordinal);
        }

        widget.text = text;
    }

    private void OnChangeEra(GEventData? data) => Refresh();
}
