/*
 * Covers the translation classes from the inside out: plural rules, the choice between variants of
 * a line, placeholder replacement, lookup with fallback, and loading from ini files. The
 * Translator helper wires a translator to the in-memory loader with locale "zh" and fallback "en",
 * and the loader's Asked list shows which files were requested and how often. The tests of the
 * real file loader use a temporary folder on disk instead.
 */
using Library;
using Library.API.IO;
using LocalDisk = Library.IO.LocalDisk;
using Library.INI;
using Library.Translation;

namespace Marvek.Game.Tests.Framework.Update;

using LogCapture = Marvek.Game.Tests.Framework.Periphery.LogCapture;

public sealed class TranslationTests
{
    private readonly MemoryLoader files = new();

    /// <summary>
    /// Locale, number and the expected variant index. Codes match exactly, so "EN", "en_GB" and the
    /// unknown "xx" give 0 for numbers where "en" gives 1. The numbers sit where rules change: in
    /// "ru", 21 goes with 1, but 11 and 12 do not follow 1 and 2.
    /// </summary>
    public static TheoryData<string, int, int> PluralIndexes => new()
    {
        { "en", 1, 0 }, { "en", 0, 1 }, { "en", 5, 1 }, { "en", -1, 1 },
        { "zh", 5, 0 }, { "EN", 5, 0 }, { "en_GB", 5, 0 }, { "xx", 7, 0 },
        { "fr", 0, 0 }, { "fr", 1, 0 }, { "fr", 2, 1 },
        { "ru", 1, 0 }, { "ru", 21, 0 }, { "ru", 11, 2 }, { "ru", 2, 1 }, { "ru", 22, 1 }, { "ru", 12, 2 }, { "ru", 5, 2 }, { "ru", -1, 2 },
        { "cs", 1, 0 }, { "cs", 3, 1 }, { "cs", 5, 2 },
        { "ga", 2, 1 }, { "ga", 3, 2 },
        { "lt", 2, 1 }, { "lt", 12, 2 }, { "lt", 31, 0 },
        { "sl", 101, 0 }, { "sl", 102, 1 }, { "sl", 104, 2 }, { "sl", 5, 3 },
        { "mk", 11, 0 }, { "mk", 2, 1 },
        { "mt", 0, 1 }, { "mt", 102, 1 }, { "mt", 11, 2 }, { "mt", 20, 3 },
        { "lv", 0, 0 }, { "lv", 21, 1 }, { "lv", 11, 2 },
        { "pl", 1, 0 }, { "pl", 22, 1 }, { "pl", 12, 2 }, { "pl", 5, 2 },
        { "cy", 2, 1 }, { "cy", 8, 2 }, { "cy", 11, 2 }, { "cy", 3, 3 },
        { "ro", 0, 1 }, { "ro", 119, 1 }, { "ro", 20, 2 },
        { "ar", 0, 0 }, { "ar", 1, 1 }, { "ar", 2, 2 }, { "ar", 103, 3 }, { "ar", 11, 4 }, { "ar", 100, 5 }, { "ar", -3, 5 },
    };

    [Theory]
    [MemberData(nameof(PluralIndexes))]
    public void PluralIndex_FollowsTheLocalesRule(string locale, int number, int index) =>
        Assert.Equal(index, PluralRules.GetPluralIndex(locale, number));

    /// <summary>
    /// A range that holds gives its text without the leading space ("few"). If none holds, the
    /// plural index picks a variant, and its range is cut but the space stays: 0 in "en" has index
    /// 1, hence " many". "{0}" does not act as a range here. An index beyond the variants falls
    /// back to the first: 5 in "ru" is index 2 of only two. A range after a leading space is plain
    /// text, as the last row shows.
    /// </summary>
    public static TheoryData<string, int, string, string> Choices => new()
    {
        { "one apple|:count apples", 1, "en", "one apple" },
        { "one apple|:count apples", 5, "en", ":count apples" },
        { "{0} none|[1,*] :count items", 0, "en", " :count items" },
        { "[1,5] few|[6,*] many", 3, "en", "few" },
        { "[1,5] few|[6,*] many", 6, "en", "many" },
        { "[1,5] few|[6,*] many", 0, "en", " many" },
        { "[*,0] none|[1,*] some", -3, "en", "none" },
        { "[*,0] none|[1,*] some", 0, "en", "none" },
        { "{1, 3] mixed\nignored|other", 2, "en", "mixed" },
        { "one|few|many", 5, "ru", "many" },
        { "one|other", 5, "ru", "one" },
        { "a| [2,*] b", 5, "en", " [2,*] b" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Choose_TakesTheFirstHoldingRange_ElseThePluralVariant(string line, int number, string locale, string expected) =>
        Assert.Equal(expected, new MessageSelector().Choose(line, number, locale));

    [Fact]
    public void Choose_FailsOnABoundThatIsRead_AndReadsTheUpperBoundOnlyWhenNeeded()
    {
        var selector = new MessageSelector();

        Assert.Throws<FormatException>(() => selector.Choose("[x,5] a|b", 3, "en"));
        // " *" with its space is not taken as the open bound but parsed as a number, which fails.
        Assert.Throws<FormatException>(() => selector.Choose("[1, *] a|b", 3, "en"));
        // 3 is below 9, so the bad upper bound is never parsed, and the plural index 1 picks "b".
        Assert.Equal("b", selector.Choose("[9,x] a|b", 3, "en"));
        Assert.Equal(string.Empty, selector.Choose(null, 3, "en"));
    }

    /// <summary>
    /// The list holds a key followed by its value, or both in one entry as "name:ann"; a key
    /// without a value changes nothing. The form of the placeholder sets the case of the value:
    /// ":NAME" gives "ANN". Matching ignores word ends, so ":count" also hits the start of
    /// ":countdown" and gives "3down".
    /// </summary>
    public static TheoryData<string, string[], string> Replacements => new()
    {
        { "Hi :name, :NAME, :Name", ["name", "ann"], "Hi ann, ANN, Ann" },
        { "Hi :name, :NAME, :Name", ["name:ann"], "Hi ann, ANN, Ann" },
        { "Hi :name", ["name"], "Hi :name" },
        { "Hi :a:b:c and :x", ["a:b:c", "v", "x:y"], "Hi v and y" },
        { "[:name|:NAME|:Name]", ["name", ""], "[||:Name]" },
        { "a:b:c", ["", "-"], "a-b-c" },
        { ":countdown :count", ["count", "3"], "3down 3" },
    };

    [Theory]
    [MemberData(nameof(Replacements))]
    public void Trans_ReplacesPlaceholdersInListOrder(string line, string[] replace, string expected)
    {
        files.Add("zh", "menu", "start", line);

        Assert.Equal(expected, Translator().Trans("menu.start", replace));
    }

    [Fact]
    public void Trans_FallsBackThenGivesEmpty_AndAFileMissingAtFirstStaysMissing()
    {
        files.Add("en", "menu", "start", "Start");
        var translator = Translator();

        // Only the first two parts of the key count, file "menu" and line "start"; "title" is
        // ignored.
        Assert.Equal("Start", translator.Trans("menu.start.title"));
        files.Add("zh", "menu", "start", "开始");
        // The first lookup found no zh/menu and remembered that, so the line added since is not
        // seen. Asked confirms one request per file over all the lookups.
        Assert.Equal("Start", translator.Trans("menu.start"));
        Assert.Equal(string.Empty, translator.Trans("menu.missing"));
        Assert.Equal(["zh/menu", "en/menu"], files.Asked);
    }

    [Fact]
    public void AFileThatFailsToLoad_IsAskedForAgain()
    {
        files.Failing = true;
        var translator = Translator();

        // An exception from the loader is passed on and, unlike a missing file, not remembered, so
        // the next call loads again.
        Assert.Throws<IOException>(() => translator.Trans("menu.start"));
        files.Failing = false;
        files.Add("zh", "menu", "start", "开始");

        Assert.Equal("开始", translator.Trans("menu.start"));
    }

    [Fact]
    public void AKeyWithoutADot_FailsBeforeAnyFileIsRead()
    {
        var translator = Translator();

        Assert.Equal("translator key is invalid", Assert.Throws<RuntimeException>(() => translator.Trans("title")).Message);
        Assert.Throws<RuntimeException>(() => translator.TransChoice("title", 1));
        Assert.Empty(files.Asked);
    }

    [Fact]
    public void TransChoice_UsesTheFallbacksPluralRule_AndReplacesCountAfterTheChoice()
    {
        files.Add("en", "shop", "apples", "one :fruit|:count :fruits");
        files.Add("ru", "shop", "pears", "one|few|:count many");
        var translator = Translator();

        // The line comes from "en", so its rule applies: 5 has index 1. The rule of "zh" would
        // give index 0 and "one apple". ":fruits" becomes "apples" because ":fruit" is replaced
        // and the "s" stays.
        Assert.Equal("5 apples", translator.TransChoice("shop.apples", 5, "fruit", "apple"));
        Assert.Equal("one apple", translator.TransChoice("shop.apples", 1, "fruit", "apple"));
        translator.SetLocale("ru");
        Assert.Equal("-5 many", translator.TransChoice("shop.pears", -5));
        Assert.Equal(string.Empty, translator.TransChoice("shop.none", 2));
    }

    [Fact]
    public void FileLoader_ReadsRootLocaleFileIni_AndRefusesNamesThatLeaveTheRoot()
    {
        using var folder = new LangFolder();
        var loader = new FileLoader(folder.Disk, new IniLoader());

        var menu = loader.Load("lang", "en", "menu")!;
        Assert.Equal("Start", menu.Get("start", null));
        // Only keys above the first section are found by their bare name; "hidden" belongs to
        // [more].
        Assert.Null(menu.Get("hidden", null));
        Assert.Null(loader.Load("lang", "zh", "menu"));
        // Capture starts after the lookup of the missing file, so the two errors counted below
        // belong to the two refused names.
        using var log = new LogCapture();
        Assert.Null(loader.Load("lang", "..", "menu"));
        Assert.Null(loader.Load("lang", "en", "../../x"));
        Assert.Equal(2, log.Errors.Count);
    }

    [Fact]
    public void TheDefaultTranslator_ReadsChineseUnderLang_ThenEnglish()
    {
        using var folder = new LangFolder();
        // The full name is needed because the helper method below hides the type's simple name
        // inside this class.
        var translator = Library.Translation.Translator.CreateDefault(folder.Disk, new IniLoader());

        Assert.Equal("zh", translator.GetLocale());
        // The folder has no Chinese file, so this text can only come from the English fallback.
        Assert.Equal("Start", translator.Trans("menu.start"));
    }

    private Translator Translator()
    {
        var translator = new Translator();
        translator.SetFileLoader(files);
        translator.SetSelector(new MessageSelector());
        translator.SetRoot("lang");
        translator.SetLocale("zh");
        translator.SetFallback("en");
        return translator;
    }

    /// <summary>Translation files in memory; counts what the translator asks for.</summary>
    private sealed class MemoryLoader : IFileLoader
    {
        private readonly Dictionary<string, Dictionary<string, string>> content = new();

        public List<string> Asked { get; } = new();

        public bool Failing { get; set; }

        public void Add(string locale, string file, string key, string line)
        {
            string id = locale + "/" + file;
            if (!content.TryGetValue(id, out var keys))
            {
                content[id] = keys = new Dictionary<string, string>();
            }

            keys[key] = line;
        }

        /// <summary>
        /// Asked is filled before the failure is thrown, so failed loads are recorded too. A
        /// missing file gives null rather than an empty mapping, which is what the translator's
        /// fallback relies on.
        /// </summary>
        public IFileMapping? Load(string root, string locale, string file)
        {
            Assert.Equal("lang", root);
            Asked.Add(locale + "/" + file);
            if (Failing)
            {
                throw new IOException("broken file");
            }

            return content.TryGetValue(locale + "/" + file, out var keys) ? new Mapping(keys) : null;
        }

        private sealed class Mapping(Dictionary<string, string> keys) : IFileMapping
        {
            /// <summary>
            /// Reads the loader's own dictionary, so a line added later to a file already loaded is
            /// visible through it.
            /// </summary>
            public string? Get(string key, string? def) => keys.GetValueOrDefault(key, def!);
        }
    }

    /// <summary>A temporary asset folder holding lang/en/menu.ini: "start" before its one section, "hidden" inside it.</summary>
    private sealed class LangFolder : IDisposable
    {
        /// <summary>
        /// The disk is rooted at the temporary folder, so loaders address files as "lang", locale
        /// and name below it.
        /// </summary>
        public LangFolder()
        {
            Root = Directory.CreateTempSubdirectory("marvek-lang-").FullName;
            Directory.CreateDirectory(Path.Combine(Root, "lang", "en"));
            System.IO.File.WriteAllText(Path.Combine(Root, "lang", "en", "menu.ini"), "start=Start\n[more]\nhidden=x\n");
            Disk = new LocalDisk(Root, null);
        }

        public string Root { get; }

        public IDisk Disk { get; }

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }
}
