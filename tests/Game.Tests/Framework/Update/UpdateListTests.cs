/*
 * Tests the update list: its text format, the comparison of two lists, its storage as
 * update-list.ini and its creation from the files of a folder. The parsing and comparison tests
 * work on UpdateFile in memory alone. The store and creation tests write real files into a
 * temporary folder that Dispose removes. xUnit builds a new instance for each test case, so no
 * case sees the files of another.
 */
using System.Text;
using Library;
using Library.AutoUpdate;
using LocalDisk = Library.IO.LocalDisk;

namespace Marvek.Game.Tests.Framework.Update;

public sealed class UpdateListTests : IDisposable
{
    /// <summary>
    /// Backslashes become slashes because the missing-file test compares the store's error message
    /// with this text exactly.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("marvek-list-").FullName.Replace('\\', '/');

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each use builds a new store, so a load after a save cannot lean on state held in the earlier
    /// store object.
    /// </summary>
    private UpdateFileStore Store => new(new LocalDisk(folder, null));

    /// <summary>
    /// Both CRLF and LF end a line, an empty line is skipped and the last line needs no line end. A
    /// space after the size is tolerated, a fourth field is dropped and a negative size is kept as
    /// read.
    /// </summary>
    public static TheoryData<string, string> GoodLists => new()
    {
        { "a.txt\tABC\t12\r\nb/c.bin\tDEF\t-3\n", "a.txt ABC 12|b/c.bin DEF -3" },
        { "a.txt\tABC\t12\n\nb/c.bin\tDEF\t3", "a.txt ABC 12|b/c.bin DEF 3" },
        { "a.txt\tABC\t12 \textra\n", "a.txt ABC 12" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(GoodLists))]
    public void Parse_ReadsOneEntryPerLine(string text, string expected)
    {
        var list = new UpdateFile(text);

        Assert.Equal(expected, string.Join("|", list.Select(e => $"{e.Path} {e.MD5} {e.Size}")));
    }

    [Theory]
    [InlineData("a.txt\tABC\n", typeof(RuntimeException))]
    [InlineData("a.txt\tABC\t1\n  \n", typeof(RuntimeException))]
    [InlineData("a.txt\tABC\t12x\n", typeof(FormatException))]
    [InlineData("a.txt\tABC\t1\na.txt\tDEF\t2\n", typeof(ArgumentException))]
    public void Parse_FailsOnABadLine_KeepingTheEntriesBeforeIt(string text, Type error)
    {
        var list = new UpdateFile();

        var e = Assert.ThrowsAny<Exception>(() => list.Parse(text));

        Assert.IsType(error, e);
        // The blank-looking line and the duplicate path both follow a good first line, which stays
        // in the list. The other two texts fail on their first line and leave 0 entries.
        Assert.Equal(text.StartsWith("a.txt\tABC\t1\n", StringComparison.Ordinal) ? 1 : 0, list.Count);
        if (e is RuntimeException)
        {
            Assert.Equal("update data field data error", e.Message);
        }
    }

    [Fact]
    public void Comparison_FetchesNewAndChanged_DeletesChangedAndVanished_ButNeverTheListFile()
    {
        var local = new UpdateFile("a\tabc\t1\nb\tX\t1\nc\tY\t1\nupdate-list.ini\tZ\t1\n");
        var newer = new UpdateFile("a\tABC\t1\nb\tX\t999\nd\tW\t1\n");

        local.Comparison(newer, out var needUpdate, out var needDelete);

        // Entry a differs only in the letter case of its hash and counts as changed; b differs
        // only in size and does not. d is new and c is gone.
        Assert.Equal(["a", "d"], needUpdate.Select(e => e.Path));
        Assert.Equal(["a", "c"], needDelete.Select(e => e.Path));
        // Entries to fetch are the newer list's own objects, entries to delete are the local
        // list's.
        Assert.Same(newer.Find("a"), needUpdate.Find("a"));
        Assert.Same(local.Find("a"), needDelete.Find("a"));
        Assert.Equal(4, local.Count);
        local.Comparison(new UpdateFile(), out _, out var all);
        Assert.Equal(["a", "b", "c"], all.Select(e => e.Path));
    }

    [Fact]
    public void Enumeration_RunsOverASnapshot_AndDataJoinsTheLines()
    {
        var list = new UpdateFile().Append("a", "1", 1).Append("b", "2", 2);

        foreach (var entry in list)
        {
            // Deleting inside the loop must neither throw nor skip an entry; the count of 0
            // afterwards shows both.
            list.Delete(entry);
        }

        Assert.Equal(0, list.Count);
        Assert.Equal("x\tM\t3\ny\tN\t4\n", new UpdateFile().Append("x", "M", 3).Append("y", "N", 4).Data);
    }

    [Fact]
    public void Store_SavesWithoutAMark_LoadsBack_AndAppendsToAnExistingFileOnly()
    {
        Assert.Null(Store.LoadFromPath(folder));
        Assert.Equal("file is not exists : " + folder + "/update-list.ini", Assert.Throws<IOException>(() => Store.Append(folder, new UpdateFileField("a", "b", 1))).Message);

        // An empty list still writes a file, so the load gives a list without entries, where the
        // missing file gave null.
        Store.Save(folder, new UpdateFile());
        Assert.Equal(0, Store.LoadFromPath(folder)!.Count);
        Store.Save(folder, new UpdateFile().Append("ü/a.txt", "ABC", 12));
        Store.Append(folder, new UpdateFileField("b.txt", "DEF", 3));

        byte[] bytes = System.IO.File.ReadAllBytes(folder + "/update-list.ini");
        Assert.Equal("ü/a.txt\tABC\t12\nb.txt\tDEF\t3\n", Encoding.UTF8.GetString(bytes));
        // 0xEF is the first byte of the UTF-8 byte order mark, while the ü that starts this text
        // is encoded from 0xC3 on.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(2, Store.LoadFromPath(folder)!.Count);
    }

    [Fact]
    public void Store_ReadsAListWrittenWithAByteOrderMark_AsTheSamePaths()
    {
        // If the mark were kept, the first path would begin with U+FEFF and Find would miss it.
        byte[] marked = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("a.txt\tABC\t1\n")];

        Assert.NotNull(Store.LoadFromBytes(marked).Find("a.txt"));
    }

    [Fact]
    public void CreateUpdateFile_HashesEveryFileButMeta_AndSavesTheList()
    {
        Directory.CreateDirectory(folder + "/sub");
        System.IO.File.WriteAllText(folder + "/sub/abc.txt", "abc");
        System.IO.File.WriteAllText(folder + "/x.meta", "skip");
        // The filter respects letter case: x.META is listed, with size 0 and the MD5 of empty
        // input.
        System.IO.File.WriteAllText(folder + "/x.META", "");

        var list = new AutoUpdate(folder).CreateUpdateFile();

        Assert.Equal(["sub/abc.txt 900150983CD24FB0D6963F7D28E17F72 3", "x.META D41D8CD98F00B204E9800998ECF8427E 0"], list.Select(e => $"{e.Path} {e.MD5} {e.Size}"));
        Assert.Equal(list.Data, System.IO.File.ReadAllText(folder + "/update-list.ini"));
    }
}
