/*
 * Pins how ini text becomes a map of sections and pairs, how that map is edited, and how it is
 * written back. Parsing cases go through one loader and are compared as the one-line text that
 * Dump builds. Saving is observed through the OnSave event for a result built directly from text,
 * and through the bytes on disk for a result loaded from a file. Each test has its own temporary
 * folder, removed afterwards.
 */
using System.Text;
using Library;
using Library.API.INI;
using Library.INI;

namespace Marvek.Game.Tests.Framework.Extensions;

using LocalDisk = Library.IO.LocalDisk;

public sealed class IniTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("marvek-ini-").FullName;
    private readonly IniLoader loader = new();

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The angle brackets make spaces around keys and values visible. A section without pairs
    /// prints as its header and one space, such as "[s] ".
    /// </summary>
    private static string Dump(IIniResult ini, params string[] sections) =>
        string.Join(" | ", sections.Select(s => $"[{s}] " + string.Join(", ", ini.Get(s).Select(kv => $"<{kv.Key}>=<{kv.Value}>"))));

    /// <summary>
    /// A line splits at its first '=', nothing is trimmed, and a line without a key or without '='
    /// is skipped. A ';' starts a comment only at the start of a line, so "a=1 ;note" keeps its
    /// tail.
    /// </summary>
    [Theory]
    [InlineData("key = value", "[] <key >=< value>")]
    [InlineData("a=b=c", "[] <a>=<b=c>")]
    [InlineData("=x\njusttext\na=", "[] <a>=<>")]
    [InlineData("  ; note\n#x=1\n\n   \na=1 ;note", "[] <a>=<1 ;note>")]
    [InlineData("k=1\r\nk=2", "[] <k>=<2>")]
    [InlineData("x[a]=1", "[] <x[a]>=<1>")]
    public void Lines_InTheUnnamedSection(string text, string expected)
    {
        Assert.Equal(expected, Dump(loader.Load(text), string.Empty));
    }

    /// <summary>
    /// A header line is also read as a pair: "[a=b]" opens section "a=b" and then stores key "[a"
    /// with value "b]" in it. "[broken" has no closing bracket, so c=3 stays in the section already
    /// open.
    /// </summary>
    [Theory]
    [InlineData("[Main]\na=1\n[main]\na=2", "Main|main", "[Main] <a>=<1> | [main] <a>=<2>")]
    [InlineData("[ Main ]\na=1", " Main ", "[ Main ] <a>=<1>")]
    [InlineData("[a]x=1", "a", "[a] <[a]x>=<1>")]
    [InlineData("[a=b]", "a=b", "[a=b] <[a>=<b]>")]
    [InlineData("[s]\nk=1\n[t]\nz=0\n[s]\nk=2\nj=3", "s|t", "[s] <k>=<2>, <j>=<3> | [t] <z>=<0>")]
    [InlineData("[s]\na=1\n[]\nb=2\n[broken\nc=3", "s|", "[s] <a>=<1> | [] <b>=<2>, <c>=<3>")]
    public void Headers_SwitchSections_AndAreReadForPairsToo(string text, string sections, string expected)
    {
        Assert.Equal(expected, Dump(loader.Load(text), sections.Split('|')));
    }

    [Fact]
    public void GetSetAndRemove_FollowTheMap()
    {
        var ini = loader.Load("[s]\na=1\nb=2");

        Assert.Equal("1", ini.Get("s", "a", "def"));
        Assert.Equal("def", ini.Get("s", "zz", "def"));
        // Get on an unknown section returns a map that is not attached to the result, so this Add
        // is lost.
        ini.Get("missing").Add("k", "v");
        Assert.Equal("def", ini.Get("missing", "k", "def"));

        ini.Set("s", "a", "9");
        ini.Set("s", string.Empty, "ignored");
        ini.Set("t", new Dictionary<string, string>());
        Assert.Equal("[s] <a>=<9>, <b>=<2> | [t] ", Dump(ini, "s", "t"));

        ini.Set("s", new Dictionary<string, string> { ["only"] = "x" });
        ini.Remove("s", "only");
        ini.Remove("nothing", "k");
        Assert.Equal("[s] ", Dump(ini, "s"));
    }

    [Fact]
    public void Saving_WritesEverySectionInOrder_AndReadsBackTheSameMap()
    {
        string text = "top=1\n[b]\nx = y\n# comment\n[a]\nk=v=w\n";
        var ini = new IniResult(text);
        string? saved = null;
        ini.OnSave += s => saved = s;

        ini.Save();

        // Pairs that stood before any header are saved under "[]", which the parser reads back as
        // the unnamed section. Comments are dropped.
        Assert.Equal("[]\ntop=1\n[b]\nx = y\n[a]\nk=v=w\n", saved);
        Assert.Equal(Dump(ini, string.Empty, "b", "a"), Dump(new IniResult(saved!), string.Empty, "b", "a"));
        Assert.Equal(string.Empty, Capture(new IniResult("; only a comment\n")));
    }

    [Fact]
    public void AResultFromTextOrBytes_CannotBeSaved()
    {
        Assert.Equal("not support save with Load(string) loaded result", Assert.Throws<RuntimeException>(() => loader.Load("a=1").Save()).Message);
        Assert.Equal("not support save with Load(byte[]) loaded result", Assert.Throws<RuntimeException>(() => loader.Load("a=1"u8.ToArray()).Save()).Message);
        // The byte order mark must be stripped, or the first line would not be recognised as the
        // header [s].
        Assert.Equal("1", loader.Load([.. Encoding.UTF8.Preamble, .. "[s]\na=1"u8.ToArray()]).Get("s", "a", "def"));
        Assert.Empty(loader.Load(Array.Empty<byte>()).Get(string.Empty));
    }

    [Fact]
    public void AFile_MustExistAndEndInDotIni_AndSavesInPlace()
    {
        var disk = new LocalDisk(root, null);
        File.WriteAllText(Path.Combine(root, "conf.INI"), "a=1");

        var missing = Assert.Throws<IOException>(() => loader.Load(disk.File("none.ini")!));
        Assert.Equal("file is not exists:" + root + "/none.ini", missing.Message);
        var badName = Assert.Throws<ArgumentException>(() => loader.Load(disk.File("conf.INI")!));
        // ArgumentException appends the parameter name to its message, so only the first 24
        // characters are compared.
        Assert.Equal(("ini file path is invalid", "file"), (badName.Message[..24], badName.ParamName));

        File.WriteAllText(Path.Combine(root, "conf.ini"), "[s]\r\na=1\r\n");
        var ini = loader.Load(disk.File("conf.ini")!);
        ini.Remove("s", "a");
        ini.Set("t", "b", "2");
        ini.Save();

        // Section s lost its last pair and is left out entirely. Comparing bytes also shows plain
        // line feeds and no byte order mark.
        Assert.Equal("[t]\nb=2\n"u8.ToArray(), File.ReadAllBytes(Path.Combine(root, "conf.ini")));
    }

    private static string Capture(IniResult ini)
    {
        string? saved = null;
        ini.OnSave += s => saved = s;
        ini.Save();
        return saved!;
    }
}
