/*
 * Tests how design tables in JSON text become typed row lists, and what is logged when a file,
 * table, row or cell is bad. Each test builds a TableFixture from text, boots it, asks the loader
 * for a table by its row class and checks the rows and the captured log lines. Damage stays at the
 * level where it occurs: a bad cell leaves its field at the default, a bad row is skipped and a
 * malformed table reads as empty. A missing or unreadable file fails the whole boot.
 */
using System.Globalization;
using lo;
using Marvek.Model;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.Model;

public sealed class LoaderTests
{
    /// <summary>
    /// The tests address cells by position in this list: 0 is id, 5 is picture, 8 is rewardNumber
    /// and 9 is weight. The array in PropertyRow must keep the same order.
    /// </summary>
    private static readonly string[] PropertyColumns =
        ["id", "name", "nameId", "description", "descriptionId", "picture", "model", "rewardType", "rewardNumber", "weight"];

    /// <summary>
    /// Gives a valid row with one cell replaced, so a format error can come only from that cell.
    /// </summary>
    private static object?[] PropertyRow(int column, object? cell)
    {
        object?[] row = [1, "n", 2, "d", 3, "p", "m", 4, 0.5, 6];
        row[column] = cell;
        return row;
    }

    [Fact]
    public void ATableAskedForTwice_GivesTwoListsOfTheSameRows()
    {
        using var fx = new TableFixture(FileText(Table("Box", ["id", "dropId", "picture", "weight"], [1, 10, "a", 5], [2, 20, "b", 5]))).Boot();

        var first = fx.Loader.GetLocalDataListByClass<Box>();
        var second = fx.Loader.GetLocalDataListByClass<Box>();
        // Changed through one list to show that the lists differ but the row objects are shared:
        // the second list and the config lookup must both see 99.
        first[1].weight = 99;

        Assert.NotSame(first, second);
        Assert.Equal(first, second);
        // The argument is a position, so 1 means the second row, with id 2, which was changed
        // above.
        Assert.Equal(99, fx.Config.GetBaseBoxByLvid(1)!.weight);
        Assert.DoesNotContain(fx.Errors, e => e.Contains("lo.Box"));
    }

    /// <summary>
    /// Empty text gives a number field 0 without an error, while null is an error for both int and
    /// string. An int field refuses fractions and 3,000,000,000, which is above its limit of
    /// 2,147,483,647; a float field refuses NaN and 1e300, which is out of its range. A string
    /// field takes a number as its text, but refuses true.
    /// </summary>
    public static TheoryData<int, object?, object?, string?> Cells => new()
    {
        // column, cell, expected field value, field named in the format error (none: no error)
        { 0, "", 0, null },
        { 0, "7", 7, null },
        { 0, -3, -3, null },
        { 0, 2.5, 0, "System.Int32 id" },
        { 0, "abc", 0, "System.Int32 id" },
        { 0, 3_000_000_000L, 0, "System.Int32 id" },
        { 0, null, 0, "System.Int32 id" },
        { 8, 1.25, 1.25f, null },
        { 8, "2.5", 2.5f, null },
        { 8, "", 0f, null },
        { 8, "1,5", 0f, "System.Single rewardNumber" },
        { 8, "NaN", 0f, "System.Single rewardNumber" },
        { 8, 1e300, 0f, "System.Single rewardNumber" },
        { 5, 5, "5", null },
        { 5, 12345678901L, "12345678901", null },
        { 5, 0.1, "0.1", null },
        { 5, "", "", null },
        { 5, null, null, "System.String picture" },
        { 5, true, null, "System.String picture" },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void ACell_SetsItsField_OrLeavesTheDefaultWithOneFormatError(int column, object? cell, object? expected, string? badField)
    {
        var culture = CultureInfo.CurrentCulture;
        // German culture would read "1,5" as 1.5 and write 0.1 as "0,1", so the expected results
        // hold only if the conversion ignores the current culture. It is set before the boot
        // because tables are read there.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var fx = new TableFixture(FileText(Table("Property", PropertyColumns, PropertyRow(column, cell)))).Boot();

            var row = Assert.Single(fx.Loader.GetLocalDataListByClass<Property>());

            // int, float and string have no common type, so each arm is boxed as it is, and the
            // comparison checks the field's type along with its value.
            object? actual = column switch { 0 => row.id, 8 => row.rewardNumber, _ => row.picture };
            Assert.Equal(expected, actual);
            string[] formatErrors = fx.DebugLines.Where(l => l.StartsWith("UnCorrect format", StringComparison.Ordinal)).ToArray();
            if (badField is null)
            {
                Assert.Empty(formatErrors);
            }
            else
            {
                Assert.Equal(["UnCorrect format ,excel name: Property    value name: " + badField], formatErrors);
            }

            // weight is the last column, so 6 shows that reading goes on after a bad cell.
            Assert.Equal(6, row.weight);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void ColumnsBeyondTheFields_AreReportedOncePerRowAndCell_AndFewerColumnsLeaveDefaults()
    {
        using var fx = new TableFixture(FileText(
            Table("Signinconfig", ["day", "dropId", "extra1", "extra2"], [1, 11, "x", "y"], [2, 12, "x", "y"]),
            Table("Box", ["id", "dropId"], [3, 30, "ignored", 7]))).Boot();

        var days = fx.Loader.GetLocalDataListByClass<Signinconfig>();
        var boxes = fx.Loader.GetLocalDataListByClass<Box>();

        Assert.Equal([11, 12], days.Select(d => d.dropId));
        // Two rows with two surplus columns each give 4 lines. The Box row is instead longer than
        // its own column list, and its surplus cells are ignored without an error.
        Assert.Equal(4, fx.DebugLines.Count(l => l == "field is less than property"));
        var box = Assert.Single(boxes);
        Assert.Equal((3, 30, null, 0), (box.id, box.dropId, box.picture, box.weight));
        Assert.DoesNotContain(fx.Errors, e => e.Contains("lo.Box"));
    }

    [Fact]
    public void AShortRow_KeepsDefaultsForItsMissingCells_AndIsReportedOnce()
    {
        using var fx = new TableFixture(FileText(Table("Box", ["id", "dropId", "picture", "weight"], [1, 10], [2, 20, "b", 5]))).Boot();

        var boxes = fx.Loader.GetLocalDataListByClass<Box>();

        Assert.Equal((1, 10, null, 0), (boxes[0].id, boxes[0].dropId, boxes[0].picture, boxes[0].weight));
        Assert.Equal(5, boxes[1].weight);
        // The row number counts from 0. Start-up asks for Box as well as this test, yet the
        // message comes once, so the rows are not converted again for each request.
        Assert.Single(fx.Errors, e => e == "Design table \"lo.Box\": row 0 has 2 cells for 4 columns; the missing cells keep their defaults.");
    }

    [Fact]
    public void AMissingTable_LogsOnEveryRequest_AndGivesEmptyLists()
    {
        using var fx = new TableFixture("{}").Boot();
        // Booting from "{}" logs an error for each table that start-up asks for; clearing them
        // leaves just the two requests below.
        fx.Errors.Clear();

        Assert.Empty(fx.Loader.GetLocalDataListByClass<Praise>());
        Assert.Empty(fx.Loader.GetLocalDataListByClass<Praise>());

        Assert.Equal(["can not find cfg by name = lo.Praise", "can not find cfg by name = lo.Praise"], fx.Errors);
    }

    [Theory]
    [InlineData("""{"lo.Praise": {"name": "Praise", "properties": ["id"], "values": []}}""", null)]
    [InlineData("""{"lo.Praise": {"name": "Praise", "properties": ["id"]}}""", "Design table \"lo.Praise\" is malformed: it must be an object with a \"properties\" array and a \"values\" array; it is read as empty.")]
    [InlineData("""{"lo.Praise": [1, 2]}""", "Design table \"lo.Praise\" is malformed: it must be an object with a \"properties\" array and a \"values\" array; it is read as empty.")]
    public void AnEmptyOrMalformedTable_GivesEmptyLists_WithAtMostOneError(string file, string? error)
    {
        using var fx = new TableFixture(file).Boot();
        fx.Errors.Clear();

        Assert.Empty(fx.Loader.GetLocalDataListByClass<Praise>());
        Assert.Empty(fx.Loader.GetLocalDataListByClass<Praise>());

        // Two requests give at most one error: a malformed table is reported once and then stays
        // empty silently, unlike a missing table, which is logged at each request. An empty values
        // array is valid and logs nothing.
        Assert.Equal(error is null ? [] : [error], fx.Errors);
    }

    [Fact]
    public void ARowThatIsNoArray_IsSkippedWithAnError()
    {
        using var fx = new TableFixture("""{"lo.Signinconfig": {"name": 1, "properties": ["day", "dropId"], "values": [[1, 11], "oops", [2, 12]]}}""").Boot();
        fx.Errors.Clear();

        // The rows after the bad one are still read, and the row number in the message is its
        // position from 0.
        Assert.Equal([1, 2], fx.Loader.GetLocalDataListByClass<Signinconfig>().Select(d => d.day));
        Assert.Equal(["Design table \"lo.Signinconfig\": row 1 is not an array of cells; it is skipped."], fx.Errors);
    }

    /// <summary>
    /// null stands for no file at all; the other texts are files whose content is empty, an array
    /// or broken JSON.
    /// </summary>
    [Theory]
    [InlineData(null, "are missing")]
    [InlineData("", "cannot be read")]
    [InlineData("[1, 2]", "cannot be read")]
    [InlineData("{ not json", "cannot be read")]
    public void AMissingOrBrokenFile_FailsTheBootWithOneClearError(string? file, string why)
    {
        using var fx = new TableFixture(file);

        var failure = Assert.Throws<LocalDataException>(() => fx.Boot());

        Assert.Contains(why, failure.Message);
        Assert.Equal(failure.Message, fx.Loader.LoadError);
        // The same message must reach the caller three ways: in the exception, in LoadError and as
        // a single log line.
        Assert.Equal([failure.Message], fx.Errors.Where(e => e.Contains("config/localdata")));
        // No config manager exists after a failed load, so no lookup can answer from tables that
        // were never read.
        Assert.Null(fx.Root.configDataManager);
    }

    [Fact]
    public void TheLoad_BuildsTheLookups_ThenLogsItsTime()
    {
        using var fx = new TableFixture(FileText(Table("Adconfig", ["id", "desc", "value"], [2, "growth", 5]))).Boot();

        // The cell holds the number 5 but the field is a string, hence "5".
        Assert.Equal("5", fx.Config.GetAdConigById(2)!.value);
        // The index ^1 takes the last info line, so a message logged after the timing would break
        // this.
        Assert.Matches(@"^加载表数据 使用时间 \d+ ms$", fx.Infos[^1]);
    }
}
