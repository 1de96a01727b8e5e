/*
 * Checks the draw list that a frame leaves behind for cameras, meshes and screen elements. The
 * tests spawn components, run Host.Step to have the list built, and then read Engine.DrawList.
 * Many of them step once before making a change, so that the renderer is already listed and the
 * change has to reach an existing entry. The largest test hands a named change to the Change
 * helper and picks its expectation by the same name, so the two switches have to be kept in step.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Marvek.Engine.Tests.Core.Support;

namespace Marvek.Engine.Tests.Core;

public sealed class RenderingTests : EngineTest
{
    [Fact]
    public void CamerasAreDrawnByDepthAndTheTaggedOneIsMain()
    {
        // The overlay is spawned before the main camera, so the order 0, 5 in the list can only
        // come from sorting by depth.
        var overlay = Spawn<Camera>("overlay");
        overlay.depth = 5;
        var main = Spawn<Camera>("main");
        main.tag = "MainCamera";
        main.transform.position = new Vector3(0, 3, -6);
        var off = Spawn<Camera>("off");
        off.depth = -1;
        // With depth -1 this camera would head the list if disabled ones were still collected.
        off.enabled = false;

        Host.Step();

        Assert.Same(main, Engine.Rendering.MainCamera);
        Assert.Equal([0, 5], Engine.DrawList.Cameras.Select(static c => c.Depth));
        Assert.Equal(new Vector3(0, 3, -6), Engine.DrawList.Cameras[0].Position);
    }

    [Fact]
    public void MeshesAreDrawnAtTheirWorldPoseUntilDisabledOrDestroyed()
    {
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(1, 0, 0);
        var cone = Child(parent, "cone");
        cone.layer = 3;
        cone.transform.localPosition = new Vector3(0, 2, 0);
        var renderer = cone.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMesh.Cone;
        // Disabled before its first frame, so the cone has to be the only draw.
        var hidden = Spawn<MeshRenderer>("hidden");

        hidden.enabled = false;
        Host.Step();
        var draw = Assert.Single(Engine.DrawList.Meshes);
        Assert.Equal((PrimitiveMesh.Cone, 3), (draw.Mesh, draw.Layer));
        // The parent's (1, 0, 0) plus the local (0, 2, 0) gives (1, 2, 0).
        Assert.Equal(new Vector3(1, 2, 0), draw.World.Translation);

        // Only the parent is destroyed; the cone has to go with it. Two frames pass before the
        // check, so the test doesn't pin down which of them drops the draw.
        EngineObject.Destroy(parent);
        Host.Step();
        Host.Step();
        Assert.Empty(Engine.DrawList.Meshes);
    }

    // The draws are kept between frames, so each change below must show in the very next list.
    [Theory]
    [InlineData("parent moved")]
    [InlineData("parent scaled")]
    [InlineData("unparented")]
    [InlineData("turned")]
    [InlineData("recoloured")]
    [InlineData("recoloured, then moved")]
    [InlineData("mesh changed")]
    [InlineData("layer changed")]
    [InlineData("shared material tinted")]
    [InlineData("own material glows")]
    [InlineData("material swapped")]
    public void AChangeToAListedRendererShowsInTheNextFrame(string change)
    {
        var shared = Material.Standard("shared");
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(1, 0, 0);
        // The cube gets its renderer before the other object does, which is why it's read as draw
        // 0 and the untouched one as draw 1. Both use the shared material, so a change that leaks
        // from one to the other shows up.
        var cube = Child(parent, "cube");
        cube.transform.localPosition = new Vector3(0, 1, 0);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = shared;
        var other = Spawn<MeshRenderer>("other");
        other.sharedMaterial = shared;
        Host.Step();

        Change(change, renderer, shared);
        Host.Step();

        var draw = Engine.DrawList.Meshes[0];
        var untouched = Engine.DrawList.Meshes[1];
        // Holds for every change, including those that don't move anything: the listed matrix has
        // to match the transform's current one.
        Assert.Equal(renderer.transform.localToWorldMatrix, draw.World);
        switch (change)
        {
            case "parent moved":
                Assert.Equal(new Vector3(5, 1, 0), draw.World.Translation);
                break;
            case "parent scaled":
                // Doubling the parent's scale also doubles the child's local offset: (1, 0, 0) + 2
                // * (0, 1, 0) = (1, 2, 0), while M11 carries the scale itself.
                Assert.Equal((new Vector3(1, 2, 0), 2f), (draw.World.Translation, draw.World.M11));
                break;
            case "unparented":
                // The local position (0, 1, 0) is kept and becomes the world position, because the
                // parent is dropped with worldPositionStays false.
                Assert.Equal(new Vector3(0, 1, 0), draw.World.Translation);
                break;
            case "turned":
                // A quarter turn about Y lays the X axis along Z. Taking the absolute value leaves
                // the direction of the turn open.
                Assert.Equal(1f, MathF.Abs(Vector3.TransformNormal(Vector3.UnitX, draw.World).Z), 4);
                break;
            case "recoloured":
                Assert.Equal((Color.red, Color.white), (draw.Color, untouched.Color));
                break;
            case "recoloured, then moved":
                // Two changes of different kinds fall into one frame, and neither may hide the
                // other.
                Assert.Equal((new Vector3(1, 2, 0), Color.red), (draw.World.Translation, draw.Color));
                break;
            case "mesh changed":
                Assert.Equal(PrimitiveMesh.Cone, draw.Mesh);
                break;
            case "layer changed":
                Assert.Equal(4, draw.Layer);
                break;
            case "shared material tinted":
                Assert.Equal((Color.green, Color.green), (draw.Color, untouched.Color));
                break;
            case "own material glows":
                // Writing through the renderer's material must not reach the shared one, so the
                // other renderer's glow stays 0.
                Assert.Equal((1f, 0f), (draw.Glow, untouched.Glow));
                break;
            case "material swapped":
                Assert.Equal((Color.blue, Color.white), (draw.Color, untouched.Color));
                break;
        }
    }

    [Fact]
    public void AFlashingMaterialPulsesEveryFrameWithoutOtherChanges()
    {
        var renderer = Spawn<MeshRenderer>("flashing");
        // This frame lists the renderer before flashing is switched on, so the pulse has to start
        // on an entry that already exists.
        Host.Step();
        renderer.material.SetFloat(ShaderProperty.FlashSwitch, 1f);
        renderer.material.SetFloat(ShaderProperty.Flash, 1f);

        var flashes = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            Host.Step();
            flashes.Add(Assert.Single(Engine.DrawList.Meshes).Flash);
        }

        // The lower limit just above zero rules out a flash that never started, and the three
        // distinct values rule out one computed once and then kept.
        Assert.All(flashes, static f => Assert.InRange(f, 1e-4f, 1f));
        Assert.Equal(3, flashes.Distinct().Count());
        // Flash itself stays at 1 here; turning the switch off has to be enough to bring the drawn
        // value to 0.
        renderer.material.SetFloat(ShaderProperty.FlashSwitch, 0f);
        Host.Step();
        Assert.Equal(0f, Assert.Single(Engine.DrawList.Meshes).Flash);
    }

    [Fact]
    public void ARendererChangedWhileDisabledShowsItsChangesWhenEnabledAgainInItsOldPlace()
    {
        var first = Spawn<MeshRenderer>("first");
        var second = Spawn<MeshRenderer>("second");
        second.mesh = PrimitiveMesh.Sphere;
        var third = Spawn<MeshRenderer>("third");
        third.mesh = PrimitiveMesh.Cone;
        Host.Step();

        // The middle one of three is taken out, so coming back in its old place can be told apart
        // from being added at the end.
        second.enabled = false;
        Host.Step();
        Assert.Equal([PrimitiveMesh.Cube, PrimitiveMesh.Cone], Engine.DrawList.Meshes.Select(static d => d.Mesh));

        var swapped = Material.Standard("swapped");
        // Material and position both change while the renderer isn't listed, so nothing drawn in
        // the meantime can have picked them up.
        second.sharedMaterial = swapped;
        second.transform.position = new Vector3(0, 0, 7);
        second.enabled = true;
        Host.Step();
        // The tint comes a frame after the renderer returns, which shows that its draw follows the
        // material it was given while disabled.
        swapped.SetColor(ShaderProperty.Color, Color.red);
        Host.Step();

        var draw = Engine.DrawList.Meshes[1];
        Assert.Equal([PrimitiveMesh.Cube, PrimitiveMesh.Sphere, PrimitiveMesh.Cone], Engine.DrawList.Meshes.Select(static d => d.Mesh));
        Assert.Equal((new Vector3(0, 0, 7), Color.red), (draw.World.Translation, draw.Color));

        // Removing the first entry shifts the others down, and they have to keep their order.
        EngineObject.Destroy(first.sceneObject);
        Host.Step();
        Host.Step();
        Assert.Equal([PrimitiveMesh.Sphere, PrimitiveMesh.Cone], Engine.DrawList.Meshes.Select(static d => d.Mesh));
    }

    [Fact]
    public void ChangesMadeWhileNothingIsDrawnShowWhenDrawingResumes()
    {
        var kept = Spawn<MeshRenderer>("kept");
        var gone = Spawn<MeshRenderer>("gone");
        Host.Step();

        // One renderer moves, and the other is recoloured and then destroyed, all while no list is
        // built. The move must not be lost, and the pending colour change must not bring the
        // destroyed one back.
        Engine.CollectsDrawing = false;
        kept.transform.position = new Vector3(3, 0, 0);
        gone.color = Color.red;
        EngineObject.Destroy(gone.sceneObject);
        Host.Step();
        Engine.CollectsDrawing = true;
        Host.Step();

        Assert.Equal(new Vector3(3, 0, 0), Assert.Single(Engine.DrawList.Meshes).World.Translation);
    }

    /// <summary>
    /// Makes the change that the theory names. A new name needs a branch here, or the method
    /// throws, and one in the theory's own switch, which would otherwise check nothing beyond the
    /// world matrix.
    /// </summary>
    private static void Change(string change, MeshRenderer renderer, Material shared)
    {
        var t = renderer.transform;
        switch (change)
        {
            case "parent moved":
                t.parent!.position = new Vector3(5, 0, 0);
                break;
            case "parent scaled":
                t.parent!.localScale = new Vector3(2, 2, 2);
                break;
            case "unparented":
                t.SetParent(null, worldPositionStays: false);
                break;
            case "turned":
                t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                break;
            case "recoloured":
                renderer.color = Color.red;
                break;
            case "recoloured, then moved":
                renderer.color = Color.red;
                t.localPosition = new Vector3(0, 2, 0);
                break;
            case "mesh changed":
                renderer.mesh = PrimitiveMesh.Cone;
                break;
            case "layer changed":
                renderer.sceneObject.layer = 4;
                break;
            case "shared material tinted":
                shared.SetColor(ShaderProperty.Color, Color.green);
                break;
            case "own material glows":
                renderer.material.SetFloat(ShaderProperty.Glow, 1f);
                break;
            case "material swapped":
                var blue = Material.Standard("blue");
                // The colour goes in through MainTexColorAlpha, whereas the tinted case uses
                // Color; the draw's colour has to reflect either property.
                blue.SetColor(ShaderProperty.MainTexColorAlpha, Color.blue);
                renderer.sharedMaterial = blue;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }
    }

    [Fact]
    public void ScreenElementsAreDrawnByOrderAndEqualOrdersKeepTheOrderTheyCameIn()
    {
        // The title is spawned first but has the highest order, so it has to come last. The other
        // two keep their default order and are told apart only by when they came.
        var title = Spawn<ScreenLabel>("title");
        title.text = "Lesson 1";
        title.order = 2;
        var first = Spawn<ScreenLabel>("first");
        first.text = "first";
        // A background adds a quad with no text, which has to come before the label's own text so
        // as not to cover it.
        first.background = Color.black;
        var second = Spawn<ScreenLabel>("second");
        second.text = "second";

        Host.Step();

        Assert.Equal(
            [(UiDrawKind.Quad, null), (UiDrawKind.Text, "first"), (UiDrawKind.Text, "second"), (UiDrawKind.Text, "Lesson 1")],
            Engine.DrawList.Ui.Select(static u => (u.Kind, u.Text)));
    }
}
