using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Engine.UI.UiBuild;
using static Marvek.Tools.Gallery.Widgets;
using Marvek.UI;

namespace Marvek.Tools.Gallery;

internal static partial class Pages
{
    private const float CanvasScale = 0.01f;

    /// <summary>
    /// Three bobbing cubes on a lawn, plain, glowing and flashing, each with a world canvas above it: a bar, a
    /// counter with its coin, and over the middle one a talk bubble. The panel behind the page is hidden while
    /// the page shows, so the scene shows through under the header and the tabs.
    /// </summary>
    public static void World(RectTransform page, params Image[] covers)
    {
        var scene = new SceneObject("World scene");
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.sceneObject.transform.SetParent(scene.transform);
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        camera.backgroundColor = Style.Backdrop;
        camera.transform.position = new Vector3(0f, 8f, -8f);
        camera.transform.eulerAngles = new Vector3(45f, 0f, 0f);
        var light = new SceneObject("Sun").AddComponent<Light>();
        light.transform.SetParent(scene.transform);
        light.transform.eulerAngles = new Vector3(50f, 30f, 0f);

        var lawn = new SceneObject("Lawn").AddComponent<MeshRenderer>();
        lawn.transform.SetParent(scene.transform);
        lawn.mesh = PrimitiveMesh.Plane;
        lawn.transform.localScale = new Vector3(14f, 1f, 14f);
        lawn.color = new Color(0.55f, 0.78f, 0.45f);

        Cube(scene.transform, new Vector3(-1.5f, 0.5f, 1.5f), Theme.Diamond, null, 0.8f, "+120");
        var glowing = Cube(scene.transform, new Vector3(0f, 0.5f, 0f), Theme.Gold, "Hello!", 0.45f, "+1.2K");
        glowing.material.SetFloat(ShaderProperty.Glow, 1f);
        var flashing = Cube(scene.transform, new Vector3(1.5f, 0.5f, -1.5f), Theme.Praise, null, 0.1f, "+8");
        flashing.material.SetFloat(ShaderProperty.FlashSwitch, 1f);
        flashing.material.SetFloat(ShaderProperty.Flash, 1f);

        var shows = page.sceneObject.AddComponent<ShowsWorld>();
        shows.scene = scene;
        shows.covers = covers;
    }

    private static MeshRenderer Cube(Transform parent, Vector3 at, Color color, string? talk, float progress, string counter)
    {
        var cube = new SceneObject("Cube").AddComponent<MeshRenderer>();
        cube.transform.SetParent(parent);
        cube.transform.position = at;
        cube.color = color;
        cube.sceneObject.AddComponent<Bob>().phase = at.X;

        var obj = new SceneObject("Head-up");
        var canvas = obj.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        obj.transform.SetParent(cube.transform, worldPositionStays: false);
        obj.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        obj.transform.localScale = new Vector3(CanvasScale, CanvasScale, CanvasScale);
        // The card rises from the point above the cube.
        var root = canvas.rectTransform;
        root.pivot = new Vector2(0.5f, 0f);
        root.sizeDelta = new Vector2(200f, 200f);

        var bar = Place(Node(root, "Bar"), new Vector2(0.5f, 0f), new Vector2(150f, 36f), new Vector2(0f, 18f));
        ProgressBar(bar, progress, Theme.Confirm, string.Empty);
        var count = Place(Node(root, "Counter"), new Vector2(0.5f, 0f), new Vector2(150f, 48f), new Vector2(16f, 70f));
        Label(count, counter, 40, Theme.Gold).sceneObject.AddComponent<Outline>().width = 3f;
        Icon(Place(Node(root, "Coin"), new Vector2(0.5f, 0f), new Vector2(44f, 44f), new Vector2(-70f, 70f)), Pictures.Coin);
        if (talk is not null)
        {
            var bubble = Place(Node(root, "Bubble"), new Vector2(0.5f, 1f), new Vector2(180f, 64f), new Vector2(0f, 10f));
            Fill(bubble, Color.white, 28f).sceneObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -4f);
            Label(Stretch(Node(bubble, "Words"), 8f), talk, 32, Theme.Ink);
        }

        return cube;
    }

    /// <summary>Shows the 3D scene while the page is shown, with what would cover it hidden.</summary>
    private sealed class ShowsWorld : Behaviour
    {
        public SceneObject? scene { get; set; }

        public Image[] covers { get; set; } = [];

        public override void OnEnable() => Show(true);

        public override void OnDisable() => Show(false);

        private void Show(bool on)
        {
            scene?.SetActive(on);
            foreach (var cover in covers)
            {
                cover.enabled = !on;
            }
        }
    }

    /// <summary>Rises and falls half a unit, so the canvases above are seen to follow their cubes.</summary>
    private sealed class Bob : Behaviour
    {
        private float baseY = float.NaN;

        public float phase { get; set; }

        public override void Update()
        {
            var p = transform.position;
            if (float.IsNaN(baseY))
            {
                baseY = p.Y;
            }

            transform.position = p with { Y = baseY + 0.25f + 0.25f * MathF.Sin(Time.time * 2f + phase) };
        }
    }
}
