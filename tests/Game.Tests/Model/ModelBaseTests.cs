/*
 * Pins how text and loosely typed maps become model values, and how pictures reach the code that
 * asks for them. The first class checks the ModelIds parsers, then a Sample whose base constructor
 * fills its fields from a map, then the ModelData readers and the copying of MyTuple. The second
 * class writes a picture into the fixture's assets folder before each test and requests it by
 * bundle and name, so the folder layout and the loader calls have to agree.
 */
using System.Numerics;
using Engine;
using Marvek.Model;

namespace Marvek.Game.Tests.Model;

public sealed class ModelBaseTests
{
    /// <summary>
    /// An unreadable part counts as 0 but keeps its place, so "pre_x:y:4" gives id 0 and numbers
    /// [0, 4]. A "?k=5" tail adds its value after the colon parts, and text without further parts
    /// gives null rather than an empty array.
    /// </summary>
    [Theory]
    [InlineData("pre_7:3", "pre", 7, new[] { 3 })]
    [InlineData("12", "", 12, null)]
    [InlineData("abc", "abc", 0, null)]
    [InlineData("pre_7:3?k=5", "pre", 7, new[] { 3, 5 })]
    [InlineData("pre_x:y:4", "pre", 0, new[] { 0, 4 })]
    public void AnIdRecord_IsReadFromItsText(string text, string prefix, int id, int[]? numbers)
    {
        var ids = ModelIds.Parse(text)!;

        Assert.Equal((prefix, id), (ids.prefix, ids.id));
        Assert.Equal(numbers, ids.num);
    }

    [Fact]
    public void IdListsAndMaps_AreReadFromTheirTexts()
    {
        Assert.Null(ModelIds.Parse(""));
        Assert.Null(ModelIds.ParseList(null, ","));
        Assert.Equal([1, 0, 3], ModelIds.ParseList("1,x,3", ","));
        Assert.Equal([7, 12], ModelIds.ParseArray("a_7|12", "|")!.Select(i => i!.id));
        // Key 1 occurs twice and keeps its first value, 10; the later 30 is dropped without an
        // exception.
        Assert.Equal(new Dictionary<int, int> { [1] = 10, [2] = 20 }, ModelIds.ParseDictonary("1:10,2:20,1:30", ",", ":"));
    }

    public sealed class Sample : ModelName
    {
        public int count;
        public float rate;
        public bool on;
        /// <summary>
        /// Field initializers run before the base constructor, so "kept" survives only because the
        /// map update leaves text fields alone.
        /// </summary>
        public string? label = "kept";
        public Vector2 where;
        public Vector3 at;
        public int updates;

        public Sample(Dictionary<string, object?>? map)
            : base(map)
        {
        }

        /// <summary>
        /// Runs inside the base constructor, before the body of Sample's own constructor, so it
        /// can't rely on anything set there.
        /// </summary>
        public override void OnUpdate() => updates++;
    }

    [Fact]
    public void AMapUpdate_FillsNumbersFlagsAndVectors_LeavesTexts_AndEndsWithOnUpdate()
    {
        Log.EchoLevel = null;
        var sample = new Sample(new Dictionary<string, object?>
        {
            ["count"] = 4L,
            ["rate"] = "1.5",
            ["on"] = true,
            ["label"] = "changed",
            ["where"] = new Dictionary<string, object?> { ["x"] = "2", ["y"] = "bad" },
            ["at"] = new Dictionary<string, object?> { ["x"] = 1.5, ["y"] = 2L },
            ["updates"] = null,
        });

        Assert.Equal((4, 1.5f, true, "kept"), (sample.count, sample.rate, sample.on, sample.label));
        Assert.Equal(new Vector2(2, 0), sample.where);
        Assert.Equal(new Vector3(1.5f, 2, 0), sample.at);
        Assert.Equal(1, sample.updates);
        // Without a map there is no update, hence no OnUpdate call.
        Assert.Equal(0, new Sample(null).updates);
        Assert.Equal(string.Empty, sample.ToString());
    }

    [Fact]
    public void MapReaders_GiveTheirDefaultsForAbsentOrOtherValues()
    {
        Log.EchoLevel = null;
        var map = new Dictionary<string, object?> { ["id"] = 9L, ["uid"] = "u1", ["bad"] = "x", ["n"] = 3L };

        Assert.Equal((9, 0, 0), (ModelData.FindIdInDictionary(map, "id"), ModelData.FindIdInDictionary(map, "none"), ModelData.FindIdInDictionary(map, "bad")));
        // An absent key gives an empty text, while a value that is present but not text gives
        // null.
        Assert.Equal(("u1", null, ""), (ModelData.FindUidDictionary(map, "uid"), ModelData.FindUidDictionary(map, "n"), ModelData.FindUidDictionary(map, "none")));
    }

    [Fact]
    public void APair_IsCopiedByValue()
    {
        var pair = new MyTuple<int, int>(1, 2);
        var copy = pair;
        copy.value1 = 5;

        Assert.Equal((1, 2), (pair.value1, pair.value2));
    }
}

public sealed class PictureLoaderTests : IDisposable
{
    private readonly TableFixture fx = new TableFixture("{}");

    public PictureLoaderTests()
    {
        // The bundle "ui/questionImg" is looked up below "textures", which callers leave out of
        // the name.
        Directory.CreateDirectory(Path.Combine(fx.AssetsFolder, "textures", "ui", "questionImg"));
        File.WriteAllBytes(Path.Combine(fx.AssetsFolder, "textures", "ui", "questionImg", "q1.png"), [0x89, 0x50, 0x4E, 0x47]);
    }

    public void Dispose() => fx.Dispose();

    [Fact]
    public void APicture_IsDeliveredByBundleAndName_WhileItsOwnerLives()
    {
        var owner = new SceneObject("panel");
        var delivered = new List<Texture?>();

        ModelData.LoadTexture("ui/questionImg", "q1", owner, delivered.Add, ".png");
        EngineObject.DestroyImmediate(owner);
        // The variable still holds a reference, but its scene object is destroyed, so this second
        // request must not add to the list.
        ModelData.LoadTexture("ui/questionImg", "q1", owner, delivered.Add, ".png");

        var texture = Assert.Single(delivered);
        Assert.Equal("q1", texture!.name);
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void AMissingPicture_IsLogged_AndGivesNone()
    {
        var delivered = new List<Texture?>();
        int immediate = 0;

        ModelData.LoadTexture("ui/questionImg", "q404", new object(), delivered.Add);
        ModelData.LoadResourceTexture("ui/questionImg", "q404", new object(), _ => immediate++);
        ModelData.LoadResourceTexture("ui/questionImg", "q1", new object(), _ => immediate++);

        Assert.Equal([null], delivered);
        // The two LoadResourceTexture calls together run their callback once, while both requests
        // for q404 log an error.
        Assert.Equal(1, immediate);
        Assert.Equal(2, fx.Errors.Count(e => e.Contains("textures/ui/questionImg/q404")));
    }
}
