/*
 * Checks what materials store, who shares them, and how their values reach the mesh draws. Most
 * tests give a cube renderer a material, change its properties, step a frame and read the draw
 * list. QueuedChanges is read before a step to see whether a change asked for a redraw, since
 * stepping works the queue off. The same tests fix when a renderer owns a copy of its material and
 * when it follows a shared one.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Marvek.Engine.Tests.Rendering;

public sealed class MaterialTests : EngineTestBase
{
    [Fact]
    public void Only_declared_properties_take_values_and_unset_ones_read_neutral()
    {
        var standard = Material.Standard();
        var water = Material.Water();

        // The standard material declares none of these three names, so the writes are dropped and
        // the reads below give 0, white and a zero vector. Water declares _LevelOfWaterX and keeps
        // its 3.
        standard.SetFloat("_LevelOfWaterX", 3f);
        standard.SetColor("_tint", Color.red);
        standard.SetVector("_offset", Vector4.One);
        water.SetFloat("_LevelOfWaterX", 3f);

        Assert.False(standard.HasProperty("_LevelOfWaterX"));
        Assert.Equal(0f, standard.GetFloat("_LevelOfWaterX"));
        Assert.Equal(Color.white, standard.GetColor("_tint"));
        Assert.Equal(Vector4.Zero, standard.GetVector("_offset"));
        Assert.Equal(3f, water.GetFloat("_LevelOfWaterX"));
        Assert.Equal(Color.white, water.GetColor("_color"));
    }

    [Fact]
    public void A_renderer_s_own_material_is_a_copy_and_a_shared_one_reaches_every_renderer_using_it()
    {
        var a = Cube("A");
        var b = Cube("B");
        Assert.Same(Engine.Rendering.DefaultMaterial, a.sharedMaterial);

        // Reading material gives this renderer a copy of its own, which from then on is its
        // sharedMaterial too. The red therefore reaches neither b nor the default material.
        a.material.SetColor("_color", Color.red);

        Assert.Same(a.material, a.sharedMaterial);
        Assert.Same(a.material, a.materials.Single());
        Assert.Equal(Color.white, b.material.GetColor("_color"));
        Assert.Equal(Color.white, Engine.Rendering.DefaultMaterial.GetColor("_color"));

        var shared = Material.Standard("Painted");
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        shared.SetColor("_color", Color.green);
        Step();

        Assert.All(Engine.DrawList.Meshes, draw => Assert.Equal(Color.green, draw.Color));
        // Reading material again while "Painted" is shared splits a off once more, so b keeps the
        // green. Code that means to recolour every user has to go through sharedMaterial.
        a.material.SetColor("_color", Color.blue);
        Assert.Equal(Color.green, b.sharedMaterial.GetColor("_color"));
    }

    [Fact]
    public void The_draw_carries_the_renderer_colour_times_both_tints_and_the_glow()
    {
        var cube = Cube("Cube");
        cube.color = new Color(0.5f, 1f, 1f);
        var m = cube.material;
        m.SetColor("_color", new Color(1f, 0.5f, 1f));
        m.SetColor("_maintexcoloralpha", new Color(1f, 1f, 0.5f, 0.5f));
        m.SetFloat("_addkaiguan", 1f);

        Step();

        var draw = Engine.DrawList.Meshes.Single();
        // The three colours multiply channel by channel: red 0.5 × 1 × 1, green 1 × 0.5 × 1, blue
        // 1 × 1 × 0.5 and alpha 1 × 1 × 0.5, each 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), draw.Color);
        Assert.Equal(1f, draw.Glow);
        Assert.Equal(0f, draw.Flash);
    }

    [Fact]
    public void Each_tint_set_anew_changes_the_draw_and_one_set_to_its_own_value_queues_no_redraw()
    {
        var cube = Cube("Cube");
        var m = cube.material;
        m.SetColor("_color", new Color(1f, 0.5f, 1f));
        Step();

        m.SetColor("_maintexcoloralpha", new Color(0.5f, 1f, 1f, 0.5f));
        Step();
        // (1, 0.5, 1, 1) times (0.5, 1, 1, 0.5). The second tint must combine with the first, not
        // replace it.
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), Engine.DrawList.Meshes.Single().Color);

        // Both values equal the stored ones, so nothing may be queued. Code that sets tints every
        // frame relies on this to stay cheap.
        m.SetColor("_color", new Color(1f, 0.5f, 1f));
        m.SetColor("_maintexcoloralpha", new Color(0.5f, 1f, 1f, 0.5f));
        Assert.Equal(0, Engine.Rendering.QueuedChanges);

        m.SetColor("_color", Color.white);
        Assert.Equal(1, Engine.Rendering.QueuedChanges);
        Step();
        Assert.Equal(new Color(0.5f, 1f, 1f, 0.5f), Engine.DrawList.Meshes.Single().Color);
    }

    [Fact]
    public void Both_tints_set_at_once_read_draw_and_copy_as_if_set_one_after_the_other()
    {
        var cube = Cube("Cube");
        var m = cube.material;
        m.SetFloat("_addkaiguan", 1f);
        m.SetTints(new Color(0.5f, 1f, 1f, 0.5f));
        Step();

        // SetTints writes the same colour to both tints, so it counts twice: red and alpha are 0.5
        // × 0.5 = 0.25, the rest stays 1.
        Assert.Equal(new Color(0.25f, 1f, 1f, 0.25f), Engine.DrawList.Meshes.Single().Color);
        m.SetTints(new Color(0.5f, 1f, 1f, 0.5f));
        Assert.Equal(0, Engine.Rendering.QueuedChanges);

        var copied = new List<BlitProperty>();
        new Material(m).CopyValues(copied);
        var tint = new Vector4(0.5f, 1f, 1f, 0.5f);
        // The expected order matters: the glow switch set first, then _maintexcoloralpha, then
        // _color. A float travels in the X of a vector, so 1 appears as UnitX.
        Assert.Equal(
            [new BlitProperty("_addkaiguan", Vector4.UnitX, 0), new BlitProperty("_maintexcoloralpha", tint, 0), new BlitProperty("_color", tint, 0)],
            copied);

        // Declares only one of the two tints; SetTints fills that one and skips the other, which
        // still reads white.
        var plain = new Material("Plain", "_color");
        plain.SetTints(Color.red);
        Assert.Equal(Color.red, plain.GetColor("_color"));
        Assert.Equal(Color.white, plain.GetColor("_maintexcoloralpha"));
        Assert.False(plain.HasProperty("_maintexcoloralpha"));
    }

    /// <summary>
    /// With both switches on, the pulse is halfway up after 15 frames, full after 30 and back at
    /// zero after 60. The last two rows turn off one switch each at frame 30, where the pulse would
    /// be at its peak.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 15, 0.5f)]
    [InlineData(1f, 1f, 30, 1f)]
    [InlineData(1f, 1f, 60, 0f)]
    [InlineData(1f, 0f, 30, 0f)]
    [InlineData(0f, 1f, 30, 0f)]
    public void A_flash_pulses_white_only_while_both_of_its_switches_are_on(float flashSwitch, float flash, int frames, float expected)
    {
        var m = Cube("Cube").material;
        m.SetFloat("_xkaiguan", flashSwitch);
        m.SetFloat("_xshan", flash);

        Step(frames);

        Assert.Equal(expected, Engine.DrawList.Meshes.Single().Flash, 0.01f);
    }

    [Fact]
    public void A_material_colour_tweens_through_a_getter_and_a_setter()
    {
        var m = Cube("Cube").material;
        Tween.To(() => m.GetColor("_color"), c => m.SetColor("_color", c), Color.black, 1f).SetEase(Ease.Linear);

        Step(30);
        // Thirty steps are half of the one-second tween, so red has fallen from 1 to about 0.5.
        // The 31 steps after that run just past the end, where the colour must be exactly black.
        Assert.Equal(0.5f, Engine.DrawList.Meshes.Single().Color.r, 0.02f);
        Step(31);
        Assert.Equal(Color.black, Engine.DrawList.Meshes.Single().Color);
    }

    [Fact]
    public void A_renderer_woken_again_follows_the_material_it_was_given_while_asleep_and_leaves_the_old_one()
    {
        var cube = Cube("Cube");
        var old = Material.Standard("Old");
        var fresh = Material.Standard("Fresh");
        cube.sharedMaterial = old;
        Step();

        cube.sceneObject.SetActive(false);
        old.SetColor("_color", Color.red);
        cube.sharedMaterial = fresh;
        fresh.SetColor("_color", Color.green);
        // While the renderer sleeps, neither a change to the old material, nor the swap, nor a
        // change to the new one may queue work.
        Assert.Equal(0, Engine.Rendering.QueuedChanges);

        cube.sceneObject.SetActive(true);
        Step();
        Assert.Equal(Color.green, Engine.DrawList.Meshes.Single().Color);
        // A change to the old material has to queue nothing now. Otherwise the renderer would
        // still be tied to a material it no longer uses.
        old.SetColor("_color", Color.blue);
        Assert.Equal(0, Engine.Rendering.QueuedChanges);
        fresh.SetColor("_color", Color.white);
        Step();
        Assert.Equal(Color.white, Engine.DrawList.Meshes.Single().Color);

        EngineObject.DestroyImmediate(cube.sceneObject);
        // The material outlives its renderer, so changing it must not bring back a draw for the
        // destroyed cube.
        fresh.SetColor("_color", Color.red);
        Step();
        Assert.Equal(0, Engine.Rendering.QueuedChanges);
        Assert.Empty(Engine.DrawList.Meshes);
    }

    private static MeshRenderer Cube(string name) => new SceneObject(name).AddComponent<MeshRenderer>();
}
