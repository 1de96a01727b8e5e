/*
 * Maps a locale code and a number to the position of a plural variant, through a table of small
 * functions built once when the class is first used. Simple rules are lambdas in Build, longer
 * ones are named methods. The indexes follow the order in which translators write the variants, so
 * changing a rule's results changes which text existing lines show.
 */
namespace Library.Translation;

/// <summary>Which plural form a number takes in a language, by its exact locale code.</summary>
public static class PluralRules
{
    private static readonly Dictionary<string, Func<int, int>> Rules = Build();

    /// <summary>The index of the plural variant; 0 for every locale without a rule of its own ("en_US" included).</summary>
    public static int GetPluralIndex(string? locale, int number) =>
        locale is not null && Rules.TryGetValue(locale, out var rule) ? rule(number) : 0;

    private static Dictionary<string, Func<int, int>> Build()
    {
        var rules = new Dictionary<string, Func<int, int>>(StringComparer.Ordinal);
        void Add(string codes, Func<int, int> rule)
        {
            // Codes are separated by one space, and a code listed twice makes Add throw, which
            // fails the type's initialization.
            foreach (string code in codes.Split(' '))
            {
                rules.Add(code, rule);
            }
        }

        Add("af bg bn ca da de el en eo es et eu fa fi fo fur fy gl gu ha he hu is it ku lb ml mn mr nah nb ne nl nn no om or pa pap ps pt so sq sv sw ta te tk ur zu", n => n == 1 ? 0 : 1);
        Add("am bh fil fr gun hi hy ln mg nso ti wa xbr", n => n is 0 or 1 ? 0 : 1);
        Add("be bs hr ru sr uk", Slavic);
        Add("cs sk", n => n == 1 ? 0 : n is >= 2 and <= 4 ? 1 : 2);
        Add("ga", n => n == 1 ? 0 : n == 2 ? 1 : 2);
        Add("lt", Lithuanian);
        Add("sl", Slovenian);
        Add("mk", n => n % 10 == 1 ? 0 : 1);
        Add("mt", Maltese);
        Add("lv", n => n == 0 ? 0 : n % 10 == 1 && n % 100 != 11 ? 1 : 2);
        Add("pl", Polish);
        Add("cy", n => n == 1 ? 0 : n == 2 ? 1 : n is 8 or 11 ? 2 : 3);
        // 0, 1 to 19 and 101 to 119 qualify for the middle form, but 1 itself is caught earlier;
        // 20 and 100 take the last.
        Add("ro", n => n == 1 ? 0 : n == 0 || n % 100 is >= 1 and <= 19 ? 1 : 2);
        Add("ar", Arabic);
        return rules;
    }

    // The remainders keep the sign of the number, so negative numbers fall to the last form.
    private static int Slavic(int n)
    {
        int d = n % 10, a = n % 100;
        // 21 gives 0, while 11 is excluded here and gives 2; 22 gives 1 but 12 gives 2.
        if (d == 1 && a != 11)
        {
            return 0;
        }

        return d is >= 2 and <= 4 && a is not (>= 10 and <= 19) ? 1 : 2;
    }

    private static int Lithuanian(int n)
    {
        int d = n % 10, a = n % 100;
        if (d == 1 && a != 11)
        {
            return 0;
        }

        // Unlike Slavic, the middle form reaches up to a last digit of 9: 25 gives 1, while 10 and
        // 15 give 2.
        return d >= 2 && a is not (>= 10 and <= 19) ? 1 : 2;
    }

    /// <summary>
    /// Only the last two digits count, so 101 gives 0 like 1, and 5 gives 3.
    /// </summary>
    private static int Slovenian(int n) => (n % 100) switch
    {
        1 => 0,
        2 => 1,
        3 or 4 => 2,
        _ => 3,
    };

    private static int Maltese(int n)
    {
        int a = n % 100;
        // Tests the whole number, not the remainder: 101 gives 3, not 0.
        if (n == 1)
        {
            return 0;
        }

        if (n == 0 || a is >= 2 and <= 10)
        {
            return 1;
        }

        return a is >= 11 and <= 19 ? 2 : 3;
    }

    private static int Polish(int n)
    {
        int d = n % 10, a = n % 100;
        if (n == 1)
        {
            return 0;
        }

        // 22 gives 1 and 12 gives 2; 21 also gives 2, since only 1 itself takes the first form.
        return d is >= 2 and <= 4 && a is not (>= 12 and <= 14) ? 1 : 2;
    }

    private static int Arabic(int n)
    {
        int a = n % 100;
        // The exact values come first; 103 gives 3, 111 gives 4, and 100 to 102 match no range and
        // give 5.
        return n switch
        {
            0 => 0,
            1 => 1,
            2 => 2,
            _ when a is >= 3 and <= 10 => 3,
            _ when a is >= 11 and <= 99 => 4,
            _ => 5,
        };
    }
}
