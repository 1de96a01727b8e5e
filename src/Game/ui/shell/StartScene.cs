using System.Numerics;
using Engine;
using Engine.Rendering;
using Marvek.Model;

namespace Marvek.UI;

/// <summary>
/// The scenes the program boots into. For now "Start" holds the boot object and a small practice yard
/// built from primitives, so the whole pipeline from boot to window is visible.
/// </summary>
public static class GameScenes
{
    public const string Start = "Start";
    public const string Title = "Marvek Driving Academy";
    public const string TitleObject = "Title";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Start, 0, BuildStart);

    private static void BuildStart(Scene scene)
    {
        var boot = new SceneObject("Boot");
        boot.AddComponent<FrameworkBoot>();
        boot.AddComponent<DataManager>();
        boot.AddComponent<ModelBoot>();
        BuildCamera();
        BuildLight();
        BuildYard();
        BuildTitle();
        BuildMusic();
    }

    private static void BuildMusic()
    {
        var obj = new SceneObject("AudioManager");
        AudioSetup.Place(obj);
        obj.AddComponent<YardMusic>();
    }

    private static void BuildCamera()
    {
        var obj = new SceneObject("Main Camera") { tag = "MainCamera" };
        obj.transform.position = new Vector3(0, 30, -26);
        obj.transform.LookAt(new Vector3(0, 0, 5));
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.backgroundColor = new Color(0.55f, 0.75f, 0.95f);
    }

    private static void BuildLight()
    {
        var obj = new SceneObject("Sun");
        obj.transform.eulerAngles = new Vector3(50, -30, 0);
        obj.AddComponent<Light>().intensity = 0.9f;
    }

    private static void BuildYard()
    {
        Box("Lawn", PrimitiveMesh.Plane, new Vector3(0, 0, 0), new Vector3(160, 1, 160), new Color(0.36f, 0.62f, 0.3f));
        Box("Track", PrimitiveMesh.Cube, new Vector3(0, 0.05f, 2), new Vector3(18, 0.1f, 10), new Color(0.3f, 0.3f, 0.33f));
        Box("Hall", PrimitiveMesh.Cube, new Vector3(-7, 1.5f, 11), new Vector3(6, 3, 4), new Color(0.93f, 0.85f, 0.7f));
        Box("Hall Roof", PrimitiveMesh.Cube, new Vector3(-7, 3.2f, 11), new Vector3(6.4f, 0.4f, 4.4f), new Color(0.75f, 0.25f, 0.2f));
        Box("Office", PrimitiveMesh.Cube, new Vector3(7, 1, 11), new Vector3(4, 2, 3), new Color(0.7f, 0.8f, 0.9f));
        for (int i = 0; i < 5; i++)
        {
            Box($"Cone {i}", PrimitiveMesh.Cone, new Vector3(-6 + i * 3, 0.5f, 2), new Vector3(0.5f, 1, 0.5f), new Color(1f, 0.55f, 0.1f));
        }

        for (int i = 0; i < 4; i++)
        {
            float x = -16 + i * 10.5f;
            Box($"Tree {i} Trunk", PrimitiveMesh.Cylinder, new Vector3(x, 0.75f, 16), new Vector3(0.4f, 1.5f, 0.4f), new Color(0.45f, 0.3f, 0.2f));
            Box($"Tree {i} Crown", PrimitiveMesh.Sphere, new Vector3(x, 2.2f, 16), new Vector3(2, 2, 2), new Color(0.2f, 0.5f, 0.25f));
        }

        BuildCar();
    }

    private static void BuildCar()
    {
        var car = new SceneObject("Practice Car");
        car.AddComponent<CircuitDriver>();
        var body = Box("Body", PrimitiveMesh.Cube, new Vector3(0, 0.55f, 0), new Vector3(1.6f, 0.6f, 3f), new Color(0.95f, 0.8f, 0.1f));
        body.transform.SetParent(car.transform, worldPositionStays: false);
        var cabin = Box("Cabin", PrimitiveMesh.Cube, new Vector3(0, 1.05f, -0.2f), new Vector3(1.4f, 0.5f, 1.6f), new Color(0.85f, 0.9f, 0.95f));
        cabin.transform.SetParent(car.transform, worldPositionStays: false);
        foreach (var (x, z) in new[] { (-0.8f, 1f), (0.8f, 1f), (-0.8f, -1f), (0.8f, -1f) })
        {
            var wheel = Box("Wheel", PrimitiveMesh.Cylinder, new Vector3(x, 0.3f, z), new Vector3(0.6f, 0.3f, 0.6f), new Color(0.1f, 0.1f, 0.1f));
            wheel.transform.localEulerAngles = new Vector3(0, 0, 90);
            wheel.transform.SetParent(car.transform, worldPositionStays: false);
        }
    }

    private static void BuildTitle()
    {
        var obj = new SceneObject(TitleObject);
        var label = obj.AddComponent<ScreenLabel>();
        label.text = Title;
        label.rect = new ScreenRect(0, 40, 540, 60);
        label.fontSize = 34;
        label.align = TextAlign.Center;
        label.color = Color.white;
        label.background = new Color(0.1f, 0.2f, 0.35f, 0.75f);
    }

    private static SceneObject Box(string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var obj = new SceneObject(name);
        obj.transform.localPosition = position;
        obj.transform.localScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.color = color;
        return obj;
    }
}

/// <summary>Drives the yard's car round an oval so there is visible motion.</summary>
public sealed class CircuitDriver : Behaviour
{
    private const float RadiusX = 7f;
    private const float RadiusZ = 3.5f;
    private const float CentreZ = 2f;
    private const float AngularSpeed = 0.6f;

    public override void Update()
    {
        float a = Engine.Time.time * AngularSpeed;
        var position = new Vector3(RadiusX * MathF.Cos(a), 0, CentreZ + RadiusZ * MathF.Sin(a));
        var heading = new Vector3(-RadiusX * MathF.Sin(a), 0, RadiusZ * MathF.Cos(a));
        transform.position = position;
        transform.rotation = EulerMath.LookRotation(heading, Vector3.UnitY);
    }
}

/// <summary>Starts the music loop once the sound service is up.</summary>
public sealed class YardMusic : Behaviour
{
    public override void Start()
    {
        var audio = AudioManager.Instance;
        if (audio is not null)
        {
            audio.PlayBGM(audio.preLoadedClip[(int)SoundType.BGM], false);
        }
    }
}
