using System.Globalization;
using System.Reflection;

namespace Library;

/// <summary>Formatting and reflection helpers shared by the framework and the screens.</summary>
public static class Util
{
    private const int SignificantDigits = 15;
    private const int Decimals = 2;

    // Whole amounts below this have at most 15 digits, so they are exact at 15 significant digits and have no
    // fraction to round, so their text comes straight from the integer; gold and most prices are such amounts.
    private const double ExactWholeLimit = 1e15;

    private static readonly string[] Suffixes =
    {
        string.Empty, "K", "M", "B", "T", "aa", "ab", "ac", "ad", "ae", "af", "ag", "ah", "ai", "aj", "ak",
    };

    /// <summary>
    /// The short text of an amount: 1299 gives "1.29K", 12.3 gives "12.30". The value is taken at 15
    /// significant digits and rounded half away from zero on those digits, so 1.005 gives "1.01" even though
    /// the nearest double lies just below it. Always written with a point, whatever the current culture.
    /// </summary>
    public static string ScientificCounting(double num)
    {
        if (!double.IsFinite(num))
        {
            Engine.Log.Error($"ScientificCounting got {num.ToString(CultureInfo.InvariantCulture)}; an amount must be a finite number, showing 0.");
            return "0";
        }

        double magnitude = Math.Abs(num);
        if (magnitude < ExactWholeLimit && magnitude == Math.Floor(magnitude))
        {
            return WholeAmount(num < 0, (long)magnitude);
        }

        // A double has at most 309 integer digits; two decimals and a carry digit come on top.
        Span<char> buffer = stackalloc char[320];
        int integerLength = FixedPointDigits(magnitude, buffer);
        ReadOnlySpan<char> integer = buffer[..integerLength];
        ReadOnlySpan<char> fraction = buffer.Slice(integerLength, Decimals);
        bool negative = num < 0 && !(integer is "0" && fraction is "00");
        return Compose(negative, integer, fraction);
    }

    /// <summary>Seconds as "mm:ss"; minutes are not capped, so 6000 gives "100:00".</summary>
    public static string SecondFormat(int sec) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", sec / 60, sec % 60);

    /// <summary>The path with forward slashes only.</summary>
    public static string StandardPath(string? path)
    {
        if (path is null)
        {
            Engine.Log.Error("StandardPath got no path; returning an empty one.");
            return string.Empty;
        }

        return path.Replace('\\', '/');
    }

    /// <summary>Every loaded type that implements the interface (inherited interfaces included), module by module.</summary>
    public static Type[] FindTypesWithInterface(Type interfaceType)
    {
        if (!interfaceType.IsInterface)
        {
            Engine.Log.Error($"FindTypesWithInterface needs an interface, but {interfaceType.FullName} is not one.");
            return Array.Empty<Type>();
        }

        var found = new List<Type>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            foreach (var module in assembly.GetModules())
            {
                foreach (var type in LoadableTypes(module))
                {
                    if (type.GetInterfaces().Contains(interfaceType))
                    {
                        found.Add(type);
                    }
                }
            }
        }

        return found.ToArray();
    }

    private static IEnumerable<Type> LoadableTypes(Module module)
    {
        try
        {
            return module.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // A library with a missing dependency still offers the types that did load.
            return e.Types.OfType<Type>();
        }
    }

    /// <summary>The short text of a whole amount below <see cref="ExactWholeLimit"/>, the same as the general path gives.</summary>
    private static string WholeAmount(bool negative, long magnitude)
    {
        int index = 0;
        long unit = 1;
        while (magnitude >= unit * 1000)
        {
            unit *= 1000;
            index++;
        }

        // Units cut (never round) to two decimals: 1299 is "1.29K".
        long lead = magnitude / unit;
        int tail = unit == 1 ? 0 : (int)(magnitude / (unit / 100) % 100);
        string suffix = Suffixes[index];

        // A sign, at most three lead digits, a point, two decimals and a suffix of at most two letters.
        Span<char> text = stackalloc char[12];
        int length = 0;
        if (negative && magnitude != 0)
        {
            text[length++] = '-';
        }

        length += WriteDigits(lead, text[length..]);
        if (tail != 0)
        {
            text[length++] = '.';
            text[length++] = (char)('0' + (tail / 10));
            text[length++] = (char)('0' + (tail % 10));
        }

        suffix.AsSpan().CopyTo(text[length..]);
        length += suffix.Length;
        return new string(text[..length]);
    }

    /// <summary>Writes the decimal digits of a value below 1000 and returns how many there are.</summary>
    private static int WriteDigits(long value, Span<char> output)
    {
        int count = value >= 100 ? 3 : value >= 10 ? 2 : 1;
        for (int i = count - 1; i >= 0; i--)
        {
            output[i] = (char)('0' + (value % 10));
            value /= 10;
        }

        return count;
    }

    /// <summary>
    /// Writes the integer digits of <paramref name="magnitude"/> followed by exactly two fraction digits into
    /// <paramref name="output"/>, rounded half away from zero, and returns the number of integer digits.
    /// </summary>
    private static int FixedPointDigits(double magnitude, Span<char> output)
    {
        // "E14" gives the correctly rounded 15 significant digits: d.ddddddddddddddE+xxx.
        Span<char> scientific = stackalloc char[32];
        magnitude.TryFormat(scientific, out int written, "E14", CultureInfo.InvariantCulture);
        scientific = scientific[..written];
        int exponentAt = scientific.IndexOf('E');
        int exponent = int.Parse(scientific[(exponentAt + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

        Span<char> digits = stackalloc char[SignificantDigits];
        digits[0] = scientific[0];
        scientific[2..exponentAt].CopyTo(digits[1..]);

        // output[0] is a spare leading zero that takes the carry of 999.995 -> 1000.00.
        // After it, position i holds the digit of 10^(integerLength - 1 - i).
        int integerLength = Math.Max(exponent + 1, 1);
        int total = integerLength + Decimals;
        int shift = integerLength - 1 - exponent;
        output[0] = '0';
        for (int i = 0; i < total; i++)
        {
            int digitIndex = i - shift;
            output[i + 1] = digitIndex >= 0 && digitIndex < SignificantDigits ? digits[digitIndex] : '0';
        }

        int firstDropped = total - shift;
        if (firstDropped >= 0 && firstDropped < SignificantDigits && digits[firstDropped] >= '5')
        {
            RoundUp(output[..(total + 1)]);
        }

        if (output[0] == '0')
        {
            output[1..(total + 1)].CopyTo(output);
            return integerLength;
        }

        return integerLength + 1;
    }

    /// <summary>Adds one to the last digit; the caller leaves a leading zero for the carry.</summary>
    private static void RoundUp(Span<char> number)
    {
        int i = number.Length - 1;
        while (number[i] == '9')
        {
            number[i] = '0';
            i--;
        }

        number[i]++;
    }

    private static string Compose(bool negative, ReadOnlySpan<char> integer, ReadOnlySpan<char> fraction)
    {
        int n = integer.Length;
        int index = n <= 3 ? 0 : Math.Min((n - 1) / 3, Suffixes.Length - 1);
        int k = 3 * index;
        ReadOnlySpan<char> lead = integer[..(n - k)];
        ReadOnlySpan<char> tail = k == 0 ? fraction : integer.Slice(n - k, 2);
        string suffix = Suffixes[index];

        Span<char> text = stackalloc char[1 + lead.Length + 3 + suffix.Length];
        int length = 0;
        if (negative)
        {
            text[length++] = '-';
        }

        lead.CopyTo(text[length..]);
        length += lead.Length;
        if (tail is not "00")
        {
            text[length++] = '.';
            tail.CopyTo(text[length..]);
            length += 2;
        }

        suffix.AsSpan().CopyTo(text[length..]);
        length += suffix.Length;
        return new string(text[..length]);
    }
}
