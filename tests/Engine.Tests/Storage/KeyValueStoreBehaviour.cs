/*
 * States the rules a key-value store has to keep and runs them against two kinds of store. The
 * abstract class holds the tests; its subclasses supply Open, and the file one also overrides
 * Reopened. Tests write through Store, which opens on first use, and mostly read back through
 * Reopened, which for the file store closes and opens the file again. Faults are expected as
 * messages in Errors, with a default returned, and not as exceptions.
 */
using Engine.Storage;

namespace Marvek.Engine.Tests.Storage;

/// <summary>
/// Lets one theory run through pairs of written and read types. It is public because a public test
/// method takes it as a parameter.
/// </summary>
public enum StoredType
{
    Int,
    Float,
    String,
}

/// <summary>What every store must do, run once against a file store and once against an in-memory one.</summary>
public abstract class KeyValueStoreBehaviour : IDisposable
{
    private KeyValueStore? _store;

    /// <summary>
    /// Picks text that tends to break storage: empty, beyond ASCII, with SQL quoting, with control
    /// characters, with an embedded NUL that could cut it short, and very long.
    /// </summary>
    public static TheoryData<string> Strings => new()
    {
        "",
        "Fahrschule Nord",
        "Überholverbot 🚗 日本語 مرحبا",
        "'; DROP TABLE entries; --",
        "line\nbreak\ttab",
        "nul\0inside",
        new string('x', 100_000),
    };

    /// <summary>
    /// Handed to each store that Open creates, so messages add up across a reopening within one
    /// test.
    /// </summary>
    protected List<string> Errors { get; } = [];

    /// <summary>
    /// Opens on first use and again after Close; in between, each access gives the same store.
    /// </summary>
    protected KeyValueStore Store => _store ??= Open(Errors.Add);

    public virtual void Dispose()
    {
        _store?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void IntsRoundTrip(int value)
    {
        Store.SetInt("coins", value);

        // The default 12345 is not among the inputs, so a lost value cannot pass as a stored one.
        Assert.Equal(value, Reopened().GetInt("coins", 12345));
    }

    [Theory]
    [InlineData(0x00000000u)] // 0
    [InlineData(0x80000000u)] // -0
    [InlineData(0x3FC00000u)] // 1.5
    [InlineData(0x00000001u)] // smallest subnormal
    [InlineData(0x7F7FFFFFu)] // float.MaxValue
    [InlineData(0x7F800000u)] // +infinity
    [InlineData(0xFF800000u)] // -infinity
    [InlineData(0x7FC00000u)] // NaN
    [InlineData(0xFFC00001u)] // negative NaN with a payload
    public void FloatsRoundTripBitForBit(uint bits)
    {
        Store.SetFloat("speed", BitConverter.UInt32BitsToSingle(bits));

        // Compares bits, because comparing floats would not show a lost sign on zero or a changed
        // NaN payload.
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(Reopened().GetFloat("speed", 12345f)));
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void StringsRoundTrip(string value)
    {
        Store.SetString("name", value);

        Assert.Equal(value, Reopened().GetString("name", "default"));
    }

    [Fact]
    public void DistinctKeysStayDistinct()
    {
        string[] keys =
        [
            "", " ", "coins", "Coins", "COINS", "coins ", "it's", "\"quoted\"", "semi;colon", "%_*?",
            "ünïcödé 🚦", "nul", "nul\0key", "entries", "key = 'x' OR 1=1",
        ];
        for (var i = 0; i < keys.Length; i++)
        {
            // Each key stores its own index, so merged keys show up. If "Coins" overwrote "coins",
            // position 2 would read 3.
            Store.SetInt(keys[i], i);
        }

        var store = Reopened();

        Assert.Equal(Enumerable.Range(0, keys.Length), keys.Select(key => store.GetInt(key, -1)));
        Assert.Empty(Errors);
    }

    [Fact]
    public void MissingKeysGiveTheDefaultPassedIn()
    {
        Assert.Equal(7, Store.GetInt("missing", 7));
        Assert.Equal(2.5f, Store.GetFloat("missing", 2.5f));
        Assert.Equal("fallback", Store.GetString("missing", "fallback"));
        Assert.Equal(0, Store.GetInt("missing"));
        Assert.Equal("", Store.GetString("missing"));
        Assert.False(Store.HasKey("missing"));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(StoredType.Int, StoredType.Float)]
    [InlineData(StoredType.Int, StoredType.String)]
    [InlineData(StoredType.Float, StoredType.Int)]
    [InlineData(StoredType.Float, StoredType.String)]
    [InlineData(StoredType.String, StoredType.Int)]
    [InlineData(StoredType.String, StoredType.Float)]
    public void ReadingWithAnotherTypeGivesTheDefault(StoredType setAs, StoredType readAs)
    {
        // Sample values that the wrong getter could mistake for its own: 1f has the int bits 1065353216.
        switch (setAs)
        {
            case StoredType.Int: Store.SetInt("k", 1065353216); break;
            case StoredType.Float: Store.SetFloat("k", 1f); break;
            case StoredType.String: Store.SetString("k", "42"); break;
        }

        var store = Reopened();

        switch (readAs)
        {
            case StoredType.Int: Assert.Equal(-7, store.GetInt("k", -7)); break;
            case StoredType.Float: Assert.Equal(-7f, store.GetFloat("k", -7f)); break;
            case StoredType.String: Assert.Equal("default", store.GetString("k", "default")); break;
        }

        // A read with the wrong type neither removes the entry nor logs an error; the key still
        // counts as present.
        Assert.True(store.HasKey("k"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void SettingAnotherTypeReplacesTheValue()
    {
        Store.SetString("k", "42");
        // A key holds one value together with its type, so the int pushes the string out and the
        // string getter falls back to its default.
        Store.SetInt("k", 5);

        Assert.Equal(5, Store.GetInt("k"));
        Assert.Equal("default", Store.GetString("k", "default"));

        Store.SetFloat("k", 0.25f);
        var store = Reopened();

        Assert.Equal(0.25f, store.GetFloat("k"));
        Assert.Equal(-1, store.GetInt("k", -1));
    }

    [Fact]
    public void DeleteKeyRemovesOnlyThatKey()
    {
        Store.SetInt("coins", 10);
        Store.SetString("name", "Ada");

        Store.DeleteKey("coins");
        // Deleting a key that was never set is allowed and logs nothing.
        Store.DeleteKey("never-set");
        var store = Reopened();

        Assert.False(store.HasKey("coins"));
        Assert.Equal(-1, store.GetInt("coins", -1));
        Assert.Equal("Ada", store.GetString("name"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void DeleteAllEmptiesTheStoreAndItStaysUsable()
    {
        Store.SetInt("coins", 10);
        Store.SetFloat("speed", 3f);
        Store.SetString("name", "Ada");

        Store.DeleteAll();
        // Written after the wipe to show that DeleteAll leaves the store open and working.
        Store.SetInt("after", 1);
        var store = Reopened();

        Assert.False(store.HasKey("coins") || store.HasKey("speed") || store.HasKey("name"));
        Assert.Equal(1, store.GetInt("after"));
    }

    [Fact]
    public void NullArgumentsAreLoggedAndIgnored()
    {
        Store.SetString("name", "Ada");
        string key = null!;
        (string Call, Action Run)[] calls =
        [
            ("GetInt", () => Assert.Equal(3, Store.GetInt(key, 3))),
            ("SetFloat", () => Store.SetFloat(key, 1f)),
            ("GetString", () => Assert.Equal("d", Store.GetString(key, "d"))),
            ("HasKey", () => Assert.False(Store.HasKey(key))),
            ("DeleteKey", () => Store.DeleteKey(key)),
            ("SetString value", () => Store.SetString("name", null!)),
        ];

        foreach (var (call, run) in calls)
        {
            var before = Errors.Count;
            run();
            // Counted per call, so a silent call cannot be hidden by another that logs twice, and
            // the message names the culprit.
            Assert.True(Errors.Count == before + 1, $"{call} should log exactly one error, logged {Errors.Count - before}");
        }

        Assert.Equal("Ada", Reopened().GetString("name"));
    }

    [Fact]
    public void StringsSetTogetherAreAllKeptAndARefusedPairLeavesTheOthers()
    {
        Store.SetString("coins", "10");
        // Two of the four pairs are refused, the lone surrogate key and the null value, with one
        // error each. "coins" goes from 10 to 25 and "earned" is added, so a bad pair does not
        // undo its neighbours.
        Store.SetStrings([("coins", "25"), ("earned", "40"), ("\uD800", "x"), ("name", null!)]);

        var next = Reopened();
        Assert.Equal("25", next.GetString("coins"));
        Assert.Equal("40", next.GetString("earned"));
        Assert.False(next.HasKey("name"));
        Assert.Equal(2, Errors.Count);
        next.SetStrings([]);
        next.SetInt("after", 1);
        Assert.Equal(1, next.GetInt("after"));
        Assert.Equal(2, Errors.Count);
    }

    [Fact]
    public void KeysWithALoneSurrogateAreRejectedRatherThanMerged()
    {
        // Both would be written as U+FFFD and land on the same entry.
        Store.SetInt("\uD800", 1);
        Store.SetInt("\uDC00", 2);

        Assert.False(Store.HasKey("\uFFFD"));
        Assert.Equal(-1, Store.GetInt("\uD800", -1));
        Assert.Equal(3, Errors.Count);
        Assert.All(Errors, error => Assert.Contains("surrogate", error));
    }

    [Fact]
    public void CallsAfterDisposeAreLoggedAndGiveDefaults()
    {
        Store.SetInt("coins", 10);
        // Disposes the store directly and not through Close, which would clear the field and make
        // the next access open a fresh store.
        Store.Dispose();

        Assert.Equal(-1, Store.GetInt("coins", -1));
        Store.SetInt("coins", 11);
        Store.SetStrings([("coins", "12")]);
        Store.DeleteAll();
        Store.Dispose();

        // GetInt, SetInt, SetStrings and DeleteAll log one error each; the second Dispose is
        // silent.
        Assert.Equal(4, Errors.Count);
        Assert.All(Errors, error => Assert.Contains("closed", error));
    }

    /// <summary>
    /// Called by Store whenever no store is held. Implementations must pass logError on, since the
    /// tests count its messages.
    /// </summary>
    protected abstract KeyValueStore Open(Action<string> logError);

    /// <summary>The store as the next session would find it: reopened from its file where it has one.</summary>
    protected virtual KeyValueStore Reopened() => Store;

    protected void Close()
    {
        _store?.Dispose();
        // Clearing the field is what makes the next use of Store open again; without it, callers
        // would get the disposed store.
        _store = null;
    }
}

/// <summary>
/// Keeps the inherited Reopened, so reads come from the store that was written to, with no file in
/// between.
/// </summary>
public sealed class InMemoryStoreBehaviourTests : KeyValueStoreBehaviour
{
    protected override KeyValueStore Open(Action<string> logError) => KeyValueStore.OpenInMemory(logError);
}

public sealed class FileStoreBehaviourTests : KeyValueStoreBehaviour
{
    /// <summary>
    /// Stays the same for the whole test, so closing and reopening finds the same "player.db".
    /// </summary>
    private readonly TempFolder _folder = new();

    public override void Dispose()
    {
        // The store has to close its file before the folder holding it is disposed.
        base.Dispose();
        _folder.Dispose();
    }

    protected override KeyValueStore Open(Action<string> logError) => KeyValueStore.Open(_folder.File("player.db"), logError);

    protected override KeyValueStore Reopened()
    {
        // Closes first, so the values read next come from the file and not from memory. A
        // reference taken from Store earlier is disposed by this; go on with the returned one.
        Close();
        return Store;
    }
}
