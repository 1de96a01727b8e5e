using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Marvek.Engine.Tests.Storage;

public sealed class KeyValueStoreFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _errors = [];

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void OpenCreatesMissingFoldersAndUsesTheWriteAheadLog()
    {
        var file = _folder.File("saves/slot 1/player.db");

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

    [Theory]
    [InlineData(StoredType.Int, "value = 'abc'")]
    [InlineData(StoredType.Int, "value = 4294967296")]
    [InlineData(StoredType.Int, "value = NULL")]
    [InlineData(StoredType.Float, "value = 2.5")]
    [InlineData(StoredType.Float, "value = x'00'")]
    [InlineData(StoredType.String, "value = 42")]
    [InlineData(StoredType.String, "value = x'414243'")]
    [InlineData(StoredType.Int, "kind = 99")]
    [InlineData(StoredType.String, "kind = 'three'")]
    public void DamagedEntryGivesTheDefaultAndLogsOnce(StoredType type, string damage)
    {
        var file = _folder.File("player.db");
        using var store = KeyValueStore.Open(file, _errors.Add);
        Set(store, type, "licence");
        ExecuteRaw(file, $"UPDATE entries SET {damage} WHERE key = 'licence'");

        Assert.True(ReadsDefault(store, type, "licence"));
        Assert.True(ReadsDefault(store, type, "licence"));
        var error = Assert.Single(_errors);
        Assert.Contains("'licence'", error);
        Assert.Contains(file, error);

        Set(store, type, "licence");
        Assert.False(ReadsDefault(store, type, "licence"));
    }

    [Fact]
    public void RefusedWritesAreLoggedAndKeepTheOldValue()
    {
        var file = _folder.File("player.db");
        using var store = KeyValueStore.Open(file, _errors.Add);
        store.SetInt("coins", 10);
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
        new Random(size).NextBytes(garbage);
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

    private static void Set(KeyValueStore store, StoredType type, string key)
    {
        switch (type)
        {
            case StoredType.Int: store.SetInt(key, 7); break;
            case StoredType.Float: store.SetFloat(key, 7f); break;
            case StoredType.String: store.SetString(key, "B"); break;
        }
    }

    private static bool ReadsDefault(KeyValueStore store, StoredType type, string key) => type switch
    {
        StoredType.Int => store.GetInt(key, -1) == -1,
        StoredType.Float => store.GetFloat(key, -1f) == -1f,
        _ => store.GetString(key, "default") == "default",
    };

    // Changes the file behind the store's back, the way damage or a stranger's tool would.
    private static void ExecuteRaw(string file, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
