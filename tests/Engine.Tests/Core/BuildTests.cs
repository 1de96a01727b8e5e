/*
 * Checks when behaviours wake if scenes and templates are put together by builder callbacks, and
 * which name, parent and pose a clone ends up with. Each test registers a builder, triggers it
 * with LoadScene or Instantiate, then compares the journal with the expected callback order. A
 * "builder done" entry written as a builder's last act marks the border: wake-up entries must come
 * after it. The nested behaviours at the end supply an Awake that searches the tree and one that
 * switches its own object off.
 */
using System.Numerics;
using Engine;
using Marvek.Engine.Tests.Core.Support;

namespace Marvek.Engine.Tests.Core;

/// <summary>Scene and template builders: what is created inside wakes only once the whole build is done.</summary>
public sealed class BuildTests : EngineTest
{
    [Fact]
    public void ASceneWakesAfterItsBuilderReturnsSoAwakeSeesTheWholeTree()
    {
        Engine.Scenes.Register("garage", 0, _ =>
        {
            // TreeReader is added before its children exist, so an Awake run inside AddComponent
            // would journal False; True is possible only if waking waits for the builder to
            // return.
            var root = new SceneObject("root");
            root.AddComponent<TreeReader>();
            Child(Child(root, "bay"), "lift");
            Journal.Add("builder done");
        });

        Engine.Scenes.LoadScene("garage");

        Assert.Equal(["builder done", "root finds bay/lift: True"], Journal.Entries);
    }

    [Fact]
    public void ATemplateWakesAfterItsBuilderReturnsAndTheCloneCarriesExactlyTheTemplateName()
    {
        var template = Engine.Templates.Register("prefabs/cars/Hatchback", root =>
        {
            root.AddComponent<TreeReader>();
            Child(Child(root, "bay"), "lift");
            // The clone's name comes from the last segment of the registered path, so
            // "prefabs/cars/Hatchback" gives "Hatchback" and this assignment must not show.
            root.name = "renamed by the builder";
            Journal.Add("builder done");
        });

        var clone = EngineObject.Instantiate(template);

        Assert.Equal("Hatchback", clone.name);
        Assert.Equal(["builder done", "Hatchback finds bay/lift: True"], Journal.Entries);
    }

    [Fact]
    public void InstantiatingWithAParentAttachesTheCloneAndKeepsItsLocalPose()
    {
        var template = Engine.Templates.Register("prefabs/Cone", root => root.transform.localPosition = new Vector3(0, 1, 0));
        var parent = new SceneObject("track");
        parent.transform.position = new Vector3(10, 0, 0);

        var clone = EngineObject.Instantiate(template, parent.transform);

        Assert.Same(parent.transform, clone.transform.parent);
        // The template's local (0, 1, 0) is kept under a parent at (10, 0, 0), which gives the
        // world position (10, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), clone.transform.position);
        Assert.DoesNotContain(clone, clone.scene.GetRootObjects());
    }

    [Fact]
    public void InstantiatingWithAPoseSetsTheWorldPose()
    {
        var template = Engine.Templates.Register("prefabs/Cone", _ => { });
        var parent = new SceneObject("track");
        parent.transform.position = new Vector3(10, 0, 0);
        var turned = EulerMath.FromEuler(0, 90, 0);

        // With a pose given, position and rotation are in world space even though a parent is
        // passed: x = 3 under a parent at x = 10 becomes local x = 3 - 10 = -7.
        var clone = EngineObject.Instantiate(template, new Vector3(3, 0, 4), turned, parent.transform);

        Assert.Equal(new Vector3(3, 0, 4), clone.transform.position);
        Assert.Equal(new Vector3(-7, 0, 4), clone.transform.localPosition);
        // A dot product near 1 means nearly the same rotation, which leaves room for rounding in
        // the quaternion maths.
        Assert.True(Quaternion.Dot(turned, clone.transform.rotation) > 0.99999f);
    }

    [Fact]
    public void ACloneUnderAnInactiveParentSleepsUntilTheParentIsActivated()
    {
        var template = Engine.Templates.Register("prefabs/Probe", root => root.AddComponent<Probe>());
        var parent = new SceneObject("shelf");
        parent.SetActive(false);

        EngineObject.Instantiate(template, parent.transform);
        // The journal is filtered by object name, and the clone is called "Probe" after its path,
        // not after the component type.
        Assert.Empty(Journal.Of("Probe"));
        parent.SetActive(true);

        Assert.Equal(["Awake", "OnEnable"], Journal.Of("Probe"));
    }

    [Fact]
    public void ATemplateInstantiatedInsideASceneBuilderWakesWithTheScene()
    {
        var template = Engine.Templates.Register("prefabs/Probe", root => root.AddComponent<Probe>());
        Engine.Scenes.Register("lot", 0, _ =>
        {
            // Instantiating here runs inside the scene's build, so the clone's wake-up is held
            // back until the outer builder has returned too.
            EngineObject.Instantiate(template);
            Journal.Add("builder done");
        });

        var scene = Engine.Scenes.LoadScene("lot")!;

        Assert.Equal(["builder done", "Probe.Awake", "Probe.OnEnable"], Journal.Entries);
        Assert.Equal("Probe", Assert.Single(scene.GetRootObjects()).name);
    }

    [Fact]
    public void ABehaviourThatDeactivatesItsObjectInAwakeKeepsTheOthersOnItAsleep()
    {
        var template = Engine.Templates.Register("prefabs/Shy", root =>
        {
            // Must be added before the Probe: components wake in the order of adding, so the
            // object is already inactive when the Probe's turn comes.
            root.AddComponent<HidesItsObject>();
            root.AddComponent<Probe>();
        });

        var clone = EngineObject.Instantiate(template);
        Assert.Empty(Journal.Of("Shy"));
        // Only the Probe still has to wake. A second Awake of HidesItsObject would switch the
        // object off again.
        clone.SetActive(true);

        Assert.Equal(["Awake", "OnEnable"], Journal.Of("Shy"));
    }

    [Fact]
    public void AThrowingTemplateBuilderIsLoggedAndTheCloneStillWakes()
    {
        var template = Engine.Templates.Register("prefabs/Broken", root =>
        {
            // Added before the throw, so it stays on the root and wakes as usual; the log entry
            // has to carry both the template path and the exception's message.
            root.AddComponent<Probe>();
            throw new InvalidOperationException("missing wheel");
        });

        var clone = EngineObject.Instantiate(template);

        Assert.Equal("Broken", clone.name);
        Assert.Equal(["Awake", "OnEnable"], Journal.Of("Broken"));
        Assert.Contains(Errors, p => p.Contains("prefabs/Broken") && p.Contains("missing wheel"));
    }

    private sealed class TreeReader : Behaviour
    {
        public override void Awake() => Journal.Add($"{name} finds bay/lift: {transform.Find("bay/lift") is not null}");
    }

    private sealed class HidesItsObject : Behaviour
    {
        public override void Awake() => sceneObject.SetActive(false);
    }
}
