/*
 * Steps an engine holding a world-space canvas and checks what reaches the draw list and how often
 * the canvas is laid out. The constructor hangs the canvas on a holder object and paints one red
 * bar on it; a test then changes the scene, steps, and reads the bar's rectangle, colour or clip
 * from Engine.DrawList.Ui. The layout tests compare LayoutRuns before and after some steps, and
 * two of them turn CollectsDrawing off first, because a canvas in view is laid out every frame
 * while drawing.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Marvek.Engine.Tests.UI;

/// <summary>
/// An 800 x 600 screen seen by a camera at z -10 looking along +z; orthographic with half height 5, one world
/// unit spans 60 pixels. The world canvas stands at (2, 1, 0) at 0.01 world units per canvas unit, so its
/// pivot lands on pixel (520, 240) and a canvas unit spans 0.6 pixels.
/// </summary>
public sealed class WorldCanvasTests : EngineTestBase
{
    private readonly Camera camera;
    /// <summary>
    /// The canvas is a child of this object at local position zero, so moving the student moves the
    /// canvas pivot with it.
    /// </summary>
    private readonly SceneObject student;
    private readonly Canvas canvas;
    /// <summary>
    /// The one graphic the constructor paints, so a test that adds no other can fetch it with
    /// Single().
    /// </summary>
    private readonly Image bar;

    public WorldCanvasTests()
    {
        Engine.SetScreenSize(800, 600);
        camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        student = new SceneObject("Student");
        student.transform.position = new Vector3(2f, 1f, 0f);
        canvas = WorldCanvas("Canvas", student.transform);
        bar = Painted(canvas.transform, "Bar", 100f, 50f, Color.red);
    }

    /// <summary>
    /// The orthographic rows follow from screen height over twice the half height: 600 / (2 x 5) =
    /// 60 and 600 / (2 x 2.5) = 120 pixels per world unit.
    /// </summary>
    public static TheoryData<bool, float, float> Zooms => new()
    {
        { true, 5f, 60f },
        { true, 2.5f, 120f },
        // Perspective, 60 degrees high, 10 units away: 600 / (2 x 10 x tan 30) pixels per world unit.
        { false, 0f, 51.96f },
    };

    [Theory]
    [MemberData(nameof(Zooms))]
    public void A_canvas_is_centred_on_its_point_s_projection_facing_the_camera_and_sized_by_the_zoom(bool orthographic, float size, float pixelsPerWorldUnit)
    {
        camera.orthographic = orthographic;
        camera.orthographicSize = size;
        // The student turns away; the card still faces the camera.
        student.transform.eulerAngles = new Vector3(0f, 70f, 0f);

        Step();

        var draw = Engine.DrawList.Ui.Single();
        var pivot = camera.WorldToScreenPoint(student.transform.position);
        // Bar width in canvas units, times the canvas scale, times the zoom: 100 x 0.01 x 60 = 60
        // pixels, and half that for the height of 50 units.
        float width = 100f * 0.01f * pixelsPerWorldUnit;
        Assert.Equal(pivot.X, draw.Rect.X + draw.Rect.Width / 2f, 0.05f);
        Assert.Equal(pivot.Y, draw.Rect.Y + draw.Rect.Height / 2f, 0.05f);
        Assert.Equal(width, draw.Rect.Width, 0.05f);
        Assert.Equal(width / 2f, draw.Rect.Height, 0.05f);
    }

    /// <summary>
    /// The camera stands at z -10, so z -20 is behind it. In the last row the pivot lands at 400 +
    /// 6.7 x 60 = 802 pixels, but the bar is 60 wide and starts at 772, inside the 800 pixel
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, -20f, false)]
    [InlineData(2f, 1f, 2000f, false)]
    [InlineData(100f, 1f, 0f, false)]
    // The pivot just past the right edge, the card reaching back into the view.
    [InlineData(6.7f, 1f, 0f, true)]
    public void A_canvas_behind_the_camera_beyond_its_far_plane_or_off_the_screen_draws_nothing(float x, float y, float z, bool drawn)
    {
        student.transform.position = new Vector3(x, y, z);

        Step();

        Assert.Equal(drawn, Engine.DrawList.Ui.Count == 1);
    }

    [Fact]
    public void A_canvas_with_a_camera_of_its_own_is_placed_by_it_and_shows_nowhere_while_it_is_off()
    {
        var own = new SceneObject("Close-up").AddComponent<Camera>();
        own.orthographic = true;
        own.orthographicSize = 2.5f;
        own.transform.position = new Vector3(2f, 1f, -10f);
        canvas.worldCamera = own;

        Step();
        var draw = Engine.DrawList.Ui.Single().Rect;
        // The second camera shares the canvas's x and y, so the pivot falls on the middle of the
        // screen, and its half height of 2.5 makes the one-unit bar 120 pixels wide.
        Assert.Equal(new Vector2(400f, 300f), new Vector2(draw.X + draw.Width / 2f, draw.Y + draw.Height / 2f));
        Assert.Equal(120f, draw.Width, 0.05f);

        // The first camera is still on and has the canvas in view, so an empty list shows that the
        // canvas does not fall back to it.
        own.enabled = false;
        Step();
        Assert.Empty(Engine.DrawList.Ui);
    }

    [Fact]
    public void World_canvases_draw_under_the_screen_ones_farthest_first()
    {
        var screen = new SceneObject("Screen").AddComponent<Canvas>();
        Painted(screen.transform, "Panel", 50f, 50f, Color.white);
        var far = new SceneObject("Far");
        far.transform.position = new Vector3(-2f, 0f, 20f);
        Painted(WorldCanvas("Far canvas", far.transform).transform, "Far bar", 100f, 50f, Color.blue);

        Step();

        // Blue is 30 units from the camera and red 10, with the screen canvas last. The canvases
        // were created in the order red, white, blue, so creation order cannot give this result.
        Assert.Equal([Color.blue, Color.red, Color.white], Engine.DrawList.Ui.Select(d => d.Color));
    }

    [Fact]
    public void A_world_canvas_takes_no_pointer_hit()
    {
        Step();
        var centre = Engine.DrawList.Ui.Single().Rect;

        var events = EventSystem.For(Engine);
        // The point is the middle of the drawn bar, so a miss cannot come from aiming beside it.
        Assert.Null(events.Raycast(new Vector2(centre.X + centre.Width / 2f, centre.Y + centre.Height / 2f)));
    }

    [Fact]
    public void Its_graphics_fade_clip_fill_and_scale_their_text_as_on_a_screen_canvas()
    {
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0.25f;
        canvas.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        // The window has no image of its own, so the bar remains the only quad in the draw list.
        var window = Box(canvas.transform, "Window", 50f, 50f);
        window.sceneObject.AddComponent<RectMask2D>();
        // In a type name within this namespace a bare Engine means Marvek.Engine, so the global
        // prefix is needed.
        var label = Box(window.transform, "Label", 200f, 40f).sceneObject.AddComponent<global::Engine.UI.Text>();
        label.text = "12";
        label.fontSize = 30;
        label.color = Color.green;

        Step();

        var fill = Engine.DrawList.Ui.Single(d => d.Kind == UiDrawKind.Quad);
        Assert.Equal(0.25f, fill.Fill.Amount);
        Assert.Equal(0.5f, fill.Color.a);
        var text = Engine.DrawList.Ui.Single(d => d.Kind == UiDrawKind.Text);
        var clip = text.Clip!.Value;
        // The clip is the 50 unit window at 0.6 pixels per unit, 30 pixels square and centred on
        // (520, 240): 520 - 15 = 505 and 240 - 15 = 225. The label is wider than the window and
        // does not widen it.
        Assert.Equal([505f, 225f, 30f, 30f], new[] { clip.X, clip.Y, clip.Width, clip.Height }.Select(v => MathF.Round(v, 3)));
        Assert.Equal(0.6f, text.GlyphScale, 0.001f);
        // The font size is scaled as well: 30 x 0.6 = 18.
        Assert.Equal(18f, text.FontSize, 0.01f);
    }

    [Fact]
    public void Without_drawing_a_canvas_is_laid_out_again_only_when_its_tree_changes_and_never_while_disabled()
    {
        Engine.CollectsDrawing = false;
        Step();
        int runs = canvas.LayoutRuns;

        student.transform.position += new Vector3(1f, 0f, 0f);
        bar.fillAmount = 0.5f;
        Step(10);
        // Neither moving the holder nor changing the fill counts as a change to the tree.
        Assert.Equal(runs, canvas.LayoutRuns);

        bar.sceneObject.SetActive(false);
        Step(10);
        // Ten steps give one run, so the change is used up by the first layout after it.
        Assert.Equal(runs + 1, canvas.LayoutRuns);
        Assert.Empty(canvas.Elements);

        canvas.enabled = false;
        bar.sceneObject.SetActive(true);
        Step(10);
        Assert.Equal(runs + 1, canvas.LayoutRuns);
    }

    [Fact]
    public void While_drawing_a_canvas_off_the_screen_is_not_laid_out_but_one_in_view_is_every_frame()
    {
        Step();
        int runs = canvas.LayoutRuns;
        Step(3);
        Assert.Equal(runs + 3, canvas.LayoutRuns);

        student.transform.position = new Vector3(100f, 1f, 0f);
        // This step lets the canvas leave the view before the count is read, so a layout in the
        // frame of the move would not upset the comparison.
        Step();
        runs = canvas.LayoutRuns;
        Step(3);
        Assert.Equal(runs, canvas.LayoutRuns);
    }

    [Fact]
    public void A_move_under_plain_holders_reaches_the_nearest_canvas_above_and_passes_a_destroyed_one()
    {
        Engine.CollectsDrawing = false;
        var holder = new SceneObject("Holder").transform;
        holder.SetParent(canvas.transform, worldPositionStays: false);
        var inner = holder.sceneObject.AddComponent<Canvas>();
        inner.renderMode = RenderMode.WorldSpace;
        var plain = new SceneObject("Plain").transform;
        plain.SetParent(holder, worldPositionStays: false);
        // The badge starts under an object with no canvas above it, so its move into Plain is a
        // change for the receiving side only.
        var badge = Box(new SceneObject("Elsewhere").transform, "Badge", 10f, 10f);
        Step();
        int outerRuns = canvas.LayoutRuns;
        int innerRuns = inner.LayoutRuns;

        badge.transform.SetParent(plain, worldPositionStays: false);
        Step();
        Assert.Equal(innerRuns + 1, inner.LayoutRuns);
        Assert.Equal(outerRuns, canvas.LayoutRuns);

        // Only the Canvas component goes; Holder and Plain stay in the tree, so the search upwards
        // from Plain must now pass Holder and reach the outer canvas.
        EngineObject.Destroy(inner);
        Step();
        // Read again after the step, so that a layout caused by the destruction is not counted as
        // the badge's.
        outerRuns = canvas.LayoutRuns;
        badge.transform.SetParent(null, worldPositionStays: false);
        Step();
        Assert.Equal(outerRuns + 1, canvas.LayoutRuns);
    }

    /// <summary>
    /// Makes a canvas of 200 x 100 units that spans 2 x 1 world units, centred on its holder
    /// because the local position stays zero.
    /// </summary>
    private static Canvas WorldCanvas(string name, Transform holder)
    {
        var obj = new SceneObject(name);
        var world = obj.AddComponent<Canvas>();
        world.renderMode = RenderMode.WorldSpace;
        obj.transform.SetParent(holder, worldPositionStays: false);
        obj.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        world.rectTransform.sizeDelta = new Vector2(200f, 100f);
        return world;
    }

    private static RectTransform Box(Transform parent, string name, float width, float height)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        // Keeping local values lets the box take on the canvas's 0.01 scale; keeping world values
        // would cancel it and break the pixel sizes expected above.
        obj.transform.SetParent(parent, worldPositionStays: false);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    private static Image Painted(Transform parent, string name, float width, float height, Color color)
    {
        var image = Box(parent, name, width, height).sceneObject.AddComponent<Image>();
        image.color = color;
        return image;
    }
}
