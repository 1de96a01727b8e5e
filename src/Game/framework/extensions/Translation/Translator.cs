using System.Globalization;
using Library.API.INI;
using Library.API.IO;
using Library.API.Translation;

namespace Library.Translation;

/// <summary>
/// Answers message keys "file.key" from the translation files of the current locale, falling back to a
/// second locale. Each (locale, file) pair is asked of the loader once, a missing file included, and each
/// key is split once; both answers are kept for the translator's life.
/// </summary>
public sealed class Translator : ITranslator
{
    private readonly Dictionary<string, IFileMapping?> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string File, string Key)> parsed = new(StringComparer.Ordinal);
    private ISelector? selector;
    private IFileLoader? loader;
    private string root = string.Empty;
    private string locale = string.Empty;
    private string fallback = string.Empty;

    /// <summary>The framework's translator: files under "lang" on the disk, read as INI, Chinese first, English next.</summary>
    public static Translator CreateDefault(IDisk disk, IIniLoader iniLoader)
    {
        var translator = new Translator();
        translator.SetFileLoader(new FileLoader(disk, iniLoader));
        translator.SetSelector(new MessageSelector());
        translator.SetLocale("zh");
        translator.SetRoot("lang");
        translator.SetFallback("en");
        return translator;
    }

    public void SetRoot(string? value)
    {
        if (!string.IsNullOrEmpty(value))
        {
            root = value;
        }
    }

    public void SetFallback(string? value)
    {
        if (!string.IsNullOrEmpty(value))
        {
            fallback = value;
        }
    }

    public void SetLocale(string locale) => this.locale = locale;

    public string GetLocale() => locale;

    public void SetSelector(ISelector selector) => this.selector = selector;

    public void SetFileLoader(IFileLoader loader) => this.loader = loader;

    public string Trans(string key, params string[] replace)
    {
        var parts = ParseKey(key);
        return GetLine(parts, locale, replace) ?? GetLine(parts, fallback, replace) ?? string.Empty;
    }

    public string TransChoice(string key, int number, params string[] replace)
    {
        var parts = ParseKey(key);
        string ruleLocale = locale;
        string? line = GetLine(parts, locale, replace);
        if (line is null)
        {
            line = GetLine(parts, fallback, replace);
            ruleLocale = fallback;
        }

        var chooser = selector ?? throw new RuntimeException("translator has no selector: call SetSelector first");
        string variant = chooser.Choose(line, number, ruleLocale);
        return Placeholders.Replace(variant, ["count", number.ToString(CultureInfo.InvariantCulture)]) ?? string.Empty;
    }

    private (string File, string Key) ParseKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (parsed.TryGetValue(key, out var parts))
        {
            return parts;
        }

        string[] pieces = key.Split('.');
        if (pieces.Length < 2)
        {
            throw new RuntimeException("translator key is invalid");
        }

        parts = (pieces[0], pieces[1]);
        parsed[key] = parts;
        return parts;
    }

    private string? GetLine((string File, string Key) parts, string forLocale, string[] replace)
    {
        var mapping = Mapping(forLocale, parts.File);
        return mapping is null ? null : Placeholders.Replace(mapping.Get(parts.Key, null), replace);
    }

    // A load that throws stores nothing, so the file is asked for again next time.
    private IFileMapping? Mapping(string forLocale, string file)
    {
        string id = forLocale + "." + file;
        if (!loaded.TryGetValue(id, out var mapping))
        {
            var fileLoader = loader ?? throw new RuntimeException("translator has no file loader: call SetFileLoader first");
            mapping = fileLoader.Load(root, forLocale, file);
            loaded[id] = mapping;
        }

        return mapping;
    }
}
