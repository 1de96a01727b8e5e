using System.Globalization;

namespace Library.Translation;

/// <summary>
/// Picks the variant of a counted line "a|b|c": the first variant whose range condition ("[1,5]",
/// "{*,0}", brackets interchangeable) holds the number, else the variant the locale's plural rule names.
/// </summary>
public sealed class MessageSelector : ISelector
{
    public string Choose(string? line, int number, string locale)
    {
        if (line is null)
        {
            return string.Empty;
        }

        string[] variants = line.Split('|');
        foreach (string variant in variants)
        {
            if (RangeExtract(variant, number) is { } text)
            {
                return text.Trim();
            }
        }

        int index = PluralRules.GetPluralIndex(locale, number);
        string chosen = variants.Length == 1 || index >= variants.Length ? variants[0] : variants[index];
        return StripCondition(chosen);
    }

    /// <summary>The text after the variant's condition, up to the first line break, when the condition holds the number.</summary>
    private static string? RangeExtract(string variant, int number)
    {
        int end = ConditionEnd(variant);
        if (end < 0)
        {
            return null;
        }

        string condition = variant[1..end];
        int comma = condition.IndexOf(',');
        if (comma < 0 || !Holds(condition[..comma], condition[(comma + 1)..], number))
        {
            return null;
        }

        string text = variant[(end + 1)..];
        int lineBreak = text.IndexOf('\n');
        return lineBreak < 0 ? text : text[..lineBreak];
    }

    // Bounds are read only as far as needed: an upper bound is not read when the lower one already fails.
    private static bool Holds(string lower, string upper, int number)
    {
        if (lower != "*" && ReadBound(lower) > number)
        {
            return false;
        }

        return upper == "*" || number <= ReadBound(upper);
    }

    private static long ReadBound(string bound) =>
        long.Parse(bound, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>The index of the closing bracket of a leading condition, or -1 when the variant has none.</summary>
    private static int ConditionEnd(string variant)
    {
        if (variant.Length == 0 || (variant[0] != '{' && variant[0] != '['))
        {
            return -1;
        }

        int next = variant.IndexOfAny(['[', ']', '{', '}'], 1);
        return next >= 0 && (variant[next] == ']' || variant[next] == '}') ? next : -1;
    }

    private static string StripCondition(string variant)
    {
        int end = ConditionEnd(variant);
        return end < 0 ? variant : variant[(end + 1)..];
    }
}
