/*
 * Exercises extension methods for versions, times, numbers, vectors and scene trees. The pure ones
 * are checked against tables of inputs and results. The tree ones run on small hierarchies built
 * with Tree and Child, where a labelled Marker component shows which node a search reached. Each
 * test has its own HeadlessHost, made before its scene objects and disposed after them, and a
 * LogCapture collects the errors of methods that report failure by logging and returning a
 * default.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Marvek.Game.Tests.Framework;

namespace Marvek.Game.Tests.Services;

public sealed class ExtensionsTests : IDisposable
{
    private readonly HeadlessHost host;

    public ExtensionsTests()
    {
        Log.EchoLevel = null;
        host = new HeadlessHost(new EngineOptions { RandomSeed = 1 });
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Parts compare as numbers, so "1.10" beats "1.9" because 10 &gt; 9. Missing and empty parts
    /// count as zero: "2..5" reads as 2.0.5, and "" equals "0.0".
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.2", "1.2.1", -1)]
    [InlineData("2..5", "2.0.5", 0)]
    [InlineData("3", "2.99.99", 1)]
    [InlineData("", "0.0", 0)]
    public void VersionCompare_ComparesPartByPart(string mine, string theirs, int expected) =>
        Assert.Equal(expected, mine.VersionCompare(theirs));

    [Fact]
    public void VersionCompare_OfANonNumericPart_LogsAndCountsItZero()
    {
        using var log = new LogCapture();
        // "1.beta" is read as 1.0, which makes it equal to "1.0" and lower than "1.1".
        Assert.Equal(0, "1.beta".VersionCompare("1.0"));
        Assert.Equal(-1, "1.beta".VersionCompare("1.1"));
        Assert.Contains(log.Errors, e => e.Contains("\"beta\"", StringComparison.Ordinal));
    }

    [Fact]
    public void TimeStamps_CountSecondsSinceTheEpoch_FromAnyKindOfTime()
    {
        Assert.Equal(0d, DateTime.UnixEpoch.GetTimeStamp());
        Assert.Equal(60.5, new DateTime(1970, 1, 1, 0, 1, 0, 500, DateTimeKind.Utc).GetTimeStamp(), 9);
        // A local time has to be converted to UTC before counting, or the result would be off by
        // the machine's time zone offset.
        Assert.Equal(60.5, DateTime.UnixEpoch.AddSeconds(60.5).ToLocalTime().GetTimeStamp(), 9);

        var back = UtilityExtension.GetDateTime(1_700_000_000.25);
        Assert.Equal(DateTimeKind.Local, back.Kind);
        // Three decimals suffice here: near 1.7 billion, neighbouring doubles lie about 0.0000002
        // apart, too coarse for the nine decimals used above.
        Assert.Equal(1_700_000_000.25, back.GetTimeStamp(), 3);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(1e300)]
    public void GetDateTime_OfNoDate_LogsAndGivesTheEpoch(double seconds)
    {
        using var log = new LogCapture();
        // DateTime equality compares ticks and ignores Kind, so the local result is converted to
        // UTC before it is compared with the epoch.
        Assert.Equal(DateTime.UnixEpoch, UtilityExtension.GetDateTime(seconds).ToUniversalTime());
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// The step is speed times time, here 3, taken in the direction of the target: 0 goes to 3 and
    /// 10 goes down to 7. From 9 towards 10 the step would overshoot, so the result is the target
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 1f, 3f)]
    [InlineData(9f, 10f, 3f, 1f, 10f)]
    [InlineData(10f, 0f, 3f, 1f, 7f)]
    [InlineData(1f, 0f, 3f, 1f, 0f)]
    [InlineData(5f, 5f, 3f, 1f, 5f)]
    public void Move_StepsTowardsTheTarget_WithoutPassingIt(float f, float target, float speed, float time, float expected) =>
        Assert.Equal(expected, f.Move(target, speed, time));

    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.5f, true)]
    [InlineData(2f, false)]
    [InlineData(0.99f, false)]
    public void Between_IncludesMinAndExcludesMax(float f, bool expected) => Assert.Equal(expected, f.Between(1f, 2f));

    /// <summary>
    /// Results are given from 0 up to 360 even when the limits are negative. With limits -30 and
    /// 30, -10 is inside and comes back as 350, while -40 is held at -30 and comes back as 330. An
    /// angle of 400 wraps to 40 before it is tested.
    /// </summary>
    [Theory]
    [InlineData(30f, 10f, 60f, 30f)]
    [InlineData(5f, 10f, 60f, 10f)]
    [InlineData(70f, 10f, 60f, 60f)]
    [InlineData(-10f, -30f, 30f, 350f)]
    [InlineData(-40f, -30f, 30f, 330f)]
    [InlineData(40f, -30f, 30f, 30f)]
    [InlineData(400f, 10f, 60f, 40f)]
    public void ClampAngle_HoldsTheAngleBetweenItsLimits(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, UtilityExtension.ClampAngle(angle, min, max), 3);

    [Fact]
    public void FindMaximumAndMinimal_TakeTheFirstOfEquals_AndHonourTheFilter()
    {
        var items = new[] { "bb", "a", "cc", "ddd", "e" };
        Assert.Equal("ddd", items.FindMaximumValue(s => s.Length));
        // Without "ddd" the longest items are "bb" and "cc", and the earlier one wins. In the same
        // way "a" wins over "e" below.
        Assert.Equal("bb", items.FindMaximumValue(s => s.Length, s => s != "ddd"));
        Assert.Equal("a", items.FindMinimalValue(s => s.Length));
        // No item passes the filter, so the result is null rather than an exception.
        Assert.Null(items.FindMinimalValue(s => s.Length, s => s.Length > 5));
    }

    [Fact]
    public void VectorSetters_GiveChangedCopies_AndTextsRoundTripThroughUtf8()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.SetX(9));
        Assert.Equal(new Vector3(1, 9, 3), v.SetY(9));
        Assert.Equal(new Vector3(1, 2, 3), v);
        // ToString is called through its class because the ToString() every object has would win
        // over an extension method. The umlaut and the Chinese characters would not survive an
        // ASCII encoding.
        Assert.Equal("Fahrschule Süd 驾校", UtilityExtension.ToString("Fahrschule Süd 驾校".ToBytes()));
    }

    [Fact]
    public void SortAllChildren_MovesEachChildToThePlaceOfItsKey()
    {
        var root = Tree("Root", "A", "B", "C", "D");
        // The key at index i is the new place of child i: A goes to 2, B to 0 and C to 1. D has no
        // key and stays last.
        root.SortAllChildren(new[] { 2, 0, 1 });
        Assert.Equal(new[] { "B", "C", "A", "D" }, Names(root));

        var other = Tree("Other", "A", "B", "C", "D");
        // There are five keys for four children; the surplus 9 has no child to move and is
        // ignored.
        other.SortAllChildren(new[] { 1, 3, 0, 2, 9 });
        Assert.Equal(new[] { "C", "A", "D", "B" }, Names(other));
    }

    [Fact]
    public void BreadthFirst_FindsTheShallowMatch_DepthFirst_TheFirstInPreOrder()
    {
        // Two nodes are called Target: one directly under Root and one below X. Level by level the
        // direct child comes first; in pre-order X is entered before its sibling, so the deep one
        // does.
        var root = Tree("Root", "X", "Target");
        var deep = Child(root.Find("X")!, "Target");
        deep.sceneObject.AddComponent<Marker>().Label = "deep";
        root.Find("Target")!.sceneObject.AddComponent<Marker>().Label = "shallow";

        Assert.Equal("shallow", root.FindComponentBFS<Marker>("Target")!.Label);
        Assert.Equal("deep", root.FindComponent_DFS<Marker>("Target")!.Label);
        Assert.Equal("deep", root.FindComponent<Marker>("X/Target")!.Label);
        // The visitor accepts Root itself, which shows that the search begins at the starting node
        // and not at its children.
        Assert.Same(root, root.BFSVisit<string, Transform?>((t, n) => t.name == n ? t : null, "Root", null));
    }

    [Fact]
    public void Searches_LogWhatTheyCouldNotFind()
    {
        var root = Tree("Root", "Plain");
        using var log = new LogCapture();

        Assert.Null(root.FindComponentBFS<Marker>("Nope"));
        // Plain exists but carries no Marker, so the error is about the component and not about
        // the transform.
        Assert.Null(root.FindComponent_DFS<Marker>("Plain"));
        Assert.Null(root.FindComponent<Marker>("Plain/Nope"));
        Assert.Null(root.FindComponent<Marker>("Nope", reportError: false));

        // Four searches fail but three errors are logged, since reportError: false silences the
        // last one. The texts are compared exactly, "cann't" included.
        Assert.Equal(
            new[] { "cann't find child transform Nope in Root", "Component is null, type = Marker", "Transform is null, name = Plain/Nope" },
            log.Errors);
    }

    [Fact]
    public void VisitResultsEqualToTheFailValue_DoNotStopTheSearch()
    {
        var root = Tree("Root", "A", "B");
        Child(root.Find("A")!, "A1");
        int visits = 0;
        // The fail value is -1, so each -1 lets the search go on and the 7 ends it. Level by level
        // the visits are Root, A, B and A1, which makes four.
        int found = root.BFSVisit((t, _) => { visits++; return t.name == "A1" ? 7 : -1; }, 0, -1);
        Assert.Equal(7, found);
        Assert.Equal(4, visits);
        Assert.Equal(-1, root.DFSVisit((_, _) => -1, 0, -1));
    }

    [Fact]
    public void ComponentWalk_ListsDeeperFirst_AndSkipsInactiveSubtrees()
    {
        var root = Tree("Root", "A", "B");
        var a1 = Child(root.Find("A")!, "A1");
        foreach (var t in new[] { root, root.Find("A")!, a1, root.Find("B")! })
        {
            t.sceneObject.AddComponent<Marker>().Label = t.name;
        }

        // The first flag picks the order: true lists children before their parent, false lists the
        // parent first.
        Assert.Equal(new[] { "A1", "A", "B", "Root" }, Labels(root.FindComponentsInChildren<Marker>(true, false)));
        Assert.Equal(new[] { "Root", "A", "A1", "B" }, Labels(root.FindComponentsInChildren<Marker>(false, false)));

        // A1 keeps its own active flag but drops out together with its parent A. The second flag
        // brings inactive nodes back into the list.
        root.Find("A")!.sceneObject.SetActive(false);
        Assert.Equal(new[] { "B", "Root" }, Labels(root.FindComponentsInChildren<Marker>(true, false)));
        Assert.Equal(new[] { "A1", "A", "B", "Root" }, Labels(root.FindComponentsInChildren<Marker>(true, true)));
    }

    [Fact]
    public void GetChildByName_TestsEachChildsOwnActiveFlag()
    {
        var root = Tree("Root", "Hidden", "Shown");
        Child(root.Find("Hidden")!, "Wanted");
        var shownWanted = Child(Child(root.Find("Shown")!, "Mid"), "Wanted");
        root.Find("Hidden")!.sceneObject.SetActive(false);

        // Hidden/Wanted has its own flag on, yet it is passed over because its parent is inactive
        // and the walk does not enter it.
        Assert.Same(shownWanted, root.GetChildByName("Wanted", false));
        Assert.Same(root.Find("Hidden/Wanted"), root.GetChildByName("Wanted", true));
        Assert.Null(root.GetChildByName("Hidden", false));
        // The starting node is not a candidate, even when its name matches.
        Assert.Null(root.GetChildByName("Root", true));
    }

    [Fact]
    public void ChildEdits_WorkLastChildFirst_AndLocalSettersChangeOneCoordinate()
    {
        var root = Tree("Root", "A", "B", "C");
        Assert.Equal("C", root.GetLastChild()!.name);
        Assert.Null(root.Find("A")!.GetLastChild());

        root.SetAllChildrenActive(false);
        Assert.All(root.Children(), c => Assert.False(c.sceneObject.activeSelf));

        var node = root.Find("A")!;
        node.localPosition = new Vector3(1, 2, 3);
        node.SetLocalPositionY(5);
        Assert.Equal(new Vector3(1, 5, 3), node.localPosition);
        node.localScale = new Vector3(2, 2, 2);
        node.localEulerAngles = new Vector3(0, 90, 0);
        node.InitTransformLocal();
        Assert.Equal((Vector3.Zero, Vector3.One, Quaternion.Identity), (node.localPosition, node.localScale, node.localRotation));

        // With the parent at x = 10, a world x of 4 becomes a local x of -6, which tells the world
        // setters apart from the local ones above.
        root.localPosition = new Vector3(10, 0, 0);
        node.SetPositionX(4);
        node.AddPositionZ(2);
        Assert.Equal(new Vector3(4, 0, 2), node.position);
        Assert.Equal(new Vector3(-6, 0, 2), node.localPosition);

        root.DestroyAllChildren();
        // The child count is read after a step, by which time the destroyed children must have
        // left the tree.
        host.Step();
        Assert.Equal(0, root.childCount);
    }

    [Fact]
    public void TagLayerAndNameSearches_CoverTheWholeTree()
    {
        var root = Tree("Root", "Gate", "Yard");
        var lamp = Child(Child(root.Find("Yard")!, "Lamp Post"), "Lamp");
        lamp.sceneObject.tag = "Light";
        root.sceneObject.AddComponent<Marker>().Label = "root";

        Assert.Same(lamp, root.FindChildByTag("Light"));
        Assert.Null(root.FindChildByTag("Player"));
        Assert.Equal("root", lamp.GetComponentsInParent<Marker>()!.Label);
        // An extension method can be called on null, and this one answers with null instead of
        // throwing.
        Assert.Null(((Transform?)null).GetComponentsInParent<Marker>());
        // The name must match in full: "Lamp Post" comes earlier on the way down but is not taken.
        // A path with slashes is accepted too.
        Assert.Same(lamp, root.FindRecursively("Lamp"));
        Assert.Same(lamp, root.FindRecursively("Yard/Lamp Post/Lamp"));

        var found = new List<Transform>();
        root.FindAllContainsRecursively("Lamp", found);
        Assert.Equal(new[] { "Lamp Post", "Lamp" }, found.Select(t => t.name));

        root.sceneObject.SetLayerRecursively(5);
        Assert.Equal(5, lamp.sceneObject.layer);
        using var log = new LogCapture();
        // Layer 40 is refused as a whole: the old layer stays, and one error is logged for the
        // call rather than one for each of the five nodes.
        root.sceneObject.SetLayerRecursively(40);
        Assert.Equal(5, root.sceneObject.layer);
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Children are attached in argument order, which the sorting and walking tests rely on.
    /// </summary>
    private static Transform Tree(string rootName, params string[] children)
    {
        var root = new SceneObject(rootName).transform;
        foreach (var name in children)
        {
            Child(root, name);
        }

        return root;
    }

    private static Transform Child(Transform parent, string name)
    {
        var child = new SceneObject(name).transform;
        child.SetParent(parent, false);
        return child;
    }

    private static string[] Names(Transform root) => root.Children().Select(c => c.name).ToArray();

    private static string[] Labels(IEnumerable<Marker> markers) => markers.Select(m => m.Label).ToArray();

    /// <summary>
    /// Searches return components, so the label is what tells a test which node was found.
    /// </summary>
    private sealed class Marker : Component
    {
        public string Label { get; set; } = string.Empty;
    }
}
