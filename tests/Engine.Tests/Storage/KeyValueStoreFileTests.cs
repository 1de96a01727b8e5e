/*
 * Runs the key-value store against real SQLite files in a temporary folder, handing it
 * `_errors.Add` as its error callback so that a test can check both what is read and what is
 * logged. Most tests open a store and write through it, then use `ExecuteRaw` to change the same
 * file over a second connection, either by editing the row or by adding triggers that refuse
 * writes. They then go back to the open store to see how it copes. The last tests put garbage or a
 * folder where the database should be and expect opening to throw.
 */
using System.Globalization;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Marvek.Engine.Tests.Storage;

public sealed class KeyValueStoreFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's files
    /// or errors. Stores are declared with `using` inside the test methods, which closes them
    /// before `Dispose` deletes the folder.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly List<string> _errors = [];

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void OpenCreatesMissingFoldersAndUsesTheWriteAheadLog()
    {
        var file = _folder.File("saves/slot 1/player.db");

        // The block closes the store before the header is read: `File.ReadAllBytes` does not share
        // the file with a writer, so on Windows it would fail while the store still had it open.
        using (var store = KeyValueStore.Open(file, _errors.Add))
        {
            store.SetInt("coins", 1);
            Assert.Equal(file, store.FilePath);
        }

        // Bytes 18 and 19 of the header are the file format versions; 2 means WAL.
        var header = File.ReadAllBytes(file)[..20];
        Assert.Equal(new byte[] { 2, 2 }, header[18..20]);
        Assert.Empty(_errors);
    }

    // A hand edit with another tool keeps the kind the store wrote beside the value and puts whatever was typed in the
    // value column. "reported" is what the one logged error must name; null means nothing is logged.
    [Theory]
    [InlineData(StoredType.String, "value = 5000", StoredType.String, "5000", null)]
    [InlineData(StoredType.String, "value = -5", StoredType.String, "-5", null)]
    [InlineData(StoredType.String, "value = 2.5", StoredType.String, "2.5", null)]
    [InlineData(StoredType.String, "value = 5000.0", StoredType.String, "5000", null)]
    [InlineData(StoredType.Int, "value = 5000.0", StoredType.Int, 5000, null)]
    [InlineData(StoredType.Int, "value = '-5000'", StoredType.Int, -5000, null)]
    [InlineData(StoredType.Float, "value = 2.5", StoredType.Float, 2.5f, null)]
    [InlineData(StoredType.Float, "value = '2.5'", StoredType.Float, 2.5f, null)]
    [InlineData(StoredType.Float, "value = 1078530011", StoredType.Float, 3.1415927f, null)] // the float's own bit pattern
    [InlineData(StoredType.Int, "kind = '1'", StoredType.Int, 7, null)]
    [InlineData(StoredType.String, "value = 5000", StoredType.Int, -1, null)] // the entry is still text: a wrong-type read
    [InlineData(StoredType.Int, "value = 2.5", StoredType.Int, -1, "the real 2.5")]
    [InlineData(StoredType.Int, "value = 3e9", StoredType.Int, -1, "the real 3000000000")]
    [InlineData(StoredType.Int, "value = 4294967296", StoredType.Int, -1, "the integer 4294967296")]
    [InlineData(StoredType.Int, "value = ' 5000'", StoredType.Int, -1, "the text \" 5000\"")]
    [InlineData(StoredType.Int, "value = '05000'", StoredType.Int, -1, "the text \"05000\"")]
    [InlineData(StoredType.Int, "value = '5e3'", StoredType.Int, -1, "the text \"5e3\"")]
    [InlineData(StoredType.Int, "value = 'abc'", StoredType.Int, -1, "the text \"abc\"")]
    [InlineData(StoredType.Int, "value = NULL", StoredType.Int, -1, "NULL")]
    [InlineData(StoredType.Float, "value = 0.1", StoredType.Float, -1f, "the real 0.1")] // no float is exactly 0.1
    [InlineData(StoredType.Float, "value = 4294967296", StoredType.Float, -1f, "the integer 4294967296")]
    [InlineData(StoredType.Float, "value = x'00'", StoredType.Float, -1f, "a 1-byte blob")]
    [InlineData(StoredType.String, "value = x'414243'", StoredType.String, "default", "a 3-byte blob")]
    [InlineData(StoredType.String, "value = NULL", StoredType.String, "default", "NULL")]
    [InlineData(StoredType.Int, "kind = 99", StoredType.Int, -1, "the integer 99")]
    [InlineData(StoredType.String, "kind = 'three'", StoredType.String, "default", "the text \"three\"")]
    public void HandEditedValueIsReadWhenNothingIsLostAndOtherwiseLoggedOnce(StoredType setAs, string edit, StoredType readAs, object expected, string? reported)
    {
        var file = _folder.File("player.db");
        using var store = KeyValueStore.Open(file, _errors.Add);
        // Creates the row with the kind that belongs to `setAs`; the edit then alters one column
        // of it and leaves the rest as the store wrote it.
        Set(store, setAs, "licence");
        // The edit is a whole SET clause with its column name, so it has to be part of the SQL
        // text and cannot be a parameter.
        ExecuteRaw(file, $"UPDATE entries SET {edit} WHERE key = 'licence'");

        // Read twice on purpose: the errors are counted only after both reads, so a store that
        // logged at each read would fail `Assert.Single`. For example, 4294967296 in an Int entry
        // does not fit 32 bits, so both reads give -1 and one error names the integer.
        Assert.Equal(expected, Get(store, readAs, "licence"));
        Assert.Equal(expected, Get(store, readAs, "licence"));
        if (reported is null)
        {
            Assert.Empty(_errors);
            return;
        }

        var error = Assert.Single(_errors);
        Assert.Contains("'licence'", error);
        Assert.Contains(file, error);
        Assert.Contains(reported, error);
        // Builds the default as the message shows it: text in quotes, numbers in the invariant
        // culture so that the machine's locale cannot change them. -1f becomes -1.
        var used = expected is string text ? $"\"{text}\"" : Convert.ToString(expected, CultureInfo.InvariantCulture);
        Assert.Contains($"the default {used} is used", error);

        // A new set must repair the damaged entry. `Set` writes 7 or "B", never one of the
        // defaults, so a result unlike the default shows that the new value is being read.
        Set(store, setAs, "licence");
        Assert.NotEqual(expected, Get(store, readAs, "licence"));
    }

    [Fact]
    public void StringsSetTogetherAreAllLeftUnsavedWhenOneIsRefusedAndTheStoreGoesOn()
    {
        var file = _folder.File("player.db");
        using var store = KeyValueStore.Open(file, _errors.Add);
        store.SetString("coins", "10");
        // Only the insert of 'earned' is refused. ABORT undoes just the statement it stops, so if
        // the pairs are written by separate statements, "coins" goes back to 10 only when the
        // whole group is rolled back.
        ExecuteRaw(file, """
            CREATE TRIGGER refuse_earned BEFORE INSERT ON entries WHEN NEW.key = 'earned' BEGIN SELECT RAISE(ABORT, 'disk is full'); END;
            """);

        // "coins" comes before the refused "earned", so its new value is already on the way when
        // the failure happens.
        store.SetStrings([("coins", "20"), ("earned", "5")]);
        // A write after the failed group shows that no broken transaction is left behind to block
        // the store.
        store.SetString("name", "Ada");

        var error = Assert.Single(_errors);
        Assert.Contains("'coins', 'earned'", error);
        Assert.Contains("NOT saved", error);
        // A second store reads the file afresh, so the values checked cannot come from anything
        // the first one holds in memory.
        using var next = KeyValueStore.Open(file, _errors.Add);
        Assert.Equal("10", next.GetString("coins"));
        Assert.False(next.HasKey("earned"));
        Assert.Equal("Ada", next.GetString("name"));
    }

    [Fact]
    public void RefusedWritesAreLoggedAndKeepTheOldValue()
    {
        var file = _folder.File("player.db");
        using var store = KeyValueStore.Open(file, _errors.Add);
        store.SetInt("coins", 10);
        // The triggers go in after "coins" is saved, since they would refuse that write too.
        // Insert and update are both covered, so it does not matter which one a set uses. A delete
        // trigger fires once per row, so `DeleteAll` is refused only because the "coins" row
        // exists.
        ExecuteRaw(file, """
            CREATE TRIGGER refuse_insert BEFORE INSERT ON entries BEGIN SELECT RAISE(ABORT, 'disk is full'); END;
            CREATE TRIGGER refuse_update BEFORE UPDATE ON entries BEGIN SELECT RAISE(ABORT, 'disk is full'); END;
            CREATE TRIGGER refuse_delete BEFORE DELETE ON entries BEGIN SELECT RAISE(ABORT, 'disk is full'); END;
            """);

        store.SetInt("coins", 20);
        store.SetString("name", "Ada");
        store.DeleteKey("coins");
        store.DeleteAll();

        Assert.Equal(10, store.GetInt("coins"));
        Assert.False(store.HasKey("name"));
        // Four refused calls give one error each, in call order, so the first entry belongs to
        // `SetInt` on "coins".
        Assert.Equal(4, _errors.Count);
        Assert.All(_errors, error => Assert.Contains("disk is full", error));
        Assert.Contains("'coins'", _errors[0]);
        Assert.Contains("NOT saved", _errors[0]);
    }

    [Theory]
    [InlineData(1, false)] // SQLite alone would take a one-byte file for an empty database
    [InlineData(100, false)]
    [InlineData(10_000, false)]
    [InlineData(10_000, true)]
    public void GarbageFileIsReportedAndLeftUntouched(int size, bool startsWithSqliteHeader)
    {
        var file = _folder.File("player.db");
        var garbage = new byte[size];
        // Seeded with the size, so a given size gets the same bytes on every run.
        new Random(size).NextBytes(garbage);
        // The signature fills the first 16 bytes and the rest stays random, so a check of the
        // signature alone would accept this file.
        if (startsWithSqliteHeader)
        {
            "SQLite format 3\0"u8.CopyTo(garbage);
        }

        File.WriteAllBytes(file, garbage);

        var error = Assert.Throws<StoreUnavailableException>(() => KeyValueStore.Open(file, _errors.Add));

        Assert.Contains(file, error.Message);
        Assert.Contains("not a SQLite database", error.Message);
        Assert.Equal(file, error.FilePath);
        Assert.Equal(garbage, File.ReadAllBytes(file));
        // The file must still be alone in its folder: a failed open may leave no journal, log or
        // renamed copy beside it.
        Assert.Equal([file], Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void FolderInPlaceOfTheFileIsReported()
    {
        var path = _folder.File("player.db");
        Directory.CreateDirectory(path);

        var error = Assert.Throws<StoreUnavailableException>(() => KeyValueStore.Open(path, _errors.Add));

        Assert.Contains(path, error.Message);
    }

    /// <summary>
    /// The values 7 and "B" differ from the defaults in `Get`, which lets a test tell a stored
    /// value from a fallback.
    /// </summary>
    private static void Set(KeyValueStore store, StoredType type, string key)
    {
        switch (type)
        {
            case StoredType.Int: store.SetInt(key, 7); break;
            case StoredType.Float: store.SetFloat(key, 7f); break;
            case StoredType.String: store.SetString(key, "B"); break;
        }
    }

    private static object Get(KeyValueStore store, StoredType type, string key) => type switch
    {
        StoredType.Int => store.GetInt(key, -1),
        StoredType.Float => store.GetFloat(key, -1f),
        _ => store.GetString(key, "default"),
    };

    // Changes the file behind the store's back, the way damage or a stranger's tool would.
    private static void ExecuteRaw(string file, string sql)
    {
        // Without pooling, disposing the connection really closes the file. A pooled one would
        // stay open and could get in the way of deleting the folder.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
