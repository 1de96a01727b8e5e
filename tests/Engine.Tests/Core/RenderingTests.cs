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
        var overlay = Spawn<Camera>("overlay");
        overlay.depth = 5;
        var main = Spawn<Camera>("main");
        main.tag = "MainCamera";
        main.transform.position = new Vector3(0, 3, -6);
        var off = Spawn<Camera>("off");
        off.depth = -1;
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
        var hidden = Spawn<MeshRenderer>("hidden");

        hidden.enabled = false;
        Host.Step();
        var draw = Assert.Single(Engine.DrawList.Meshes);
        Assert.Equal((PrimitiveMesh.Cone, 3), (draw.Mesh, draw.Layer));
        Assert.Equal(new Vector3(1, 2, 0), draw.World.Translation);

        EngineObject.Destroy(parent);
        Host.Step();
        Host.Step();
        Assert.Empty(Engine.DrawList.Meshes);
    }

    [Fact]
    public void ScreenElementsAreDrawnByOrderAndEqualOrdersKeepTheOrderTheyCameIn()
    {
        var title = Spawn<ScreenLabel>("title");
        title.text = "Lesson 1";
        title.order = 2;
        var first = Spawn<ScreenLabel>("first");
        first.text = "first";
        first.background = Color.black;
        var second = Spawn<ScreenLabel>("second");
        second.text = "second";

        Host.Step();

        Assert.Equal(
            [(UiDrawKind.Quad, null), (UiDrawKind.Text, "first"), (UiDrawKind.Text, "second"), (UiDrawKind.Text, "Lesson 1")],
            Engine.DrawList.Ui.Select(static u => (u.Kind, u.Text)));
    }
}
