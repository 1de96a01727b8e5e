using System.Numerics;
using Engine;
using Engine.Animation;

namespace Marvek.World;

/// <summary>
/// A car pool of its own, for a car that finds no car template list: it builds its models in code: a root named after the template with a "body" (the visible car,
/// an animator with the car clips and a <see cref="CarEvent"/>) and the smoke, fire-man and student points. Returned models
/// wait, inactive, under the pool's group until the same template is asked for again.
/// </summary>
public sealed class CodeCarPool : ICarModelPool
{
    public const string BodyName = "body";
    private readonly Dictionary<string, Stack<Transform>> idle = new();
    private readonly Transform group;

    public CodeCarPool(Transform? parent = null)
    {
        group = new SceneObject("CarPool").transform;
        group.SetParent(parent, worldPositionStays: false);
    }

    public Transform Group => group;

    public Transform? CreateCar(string prefabName, Vector3 position, Quaternion rotation)
    {
        var model = Take(prefabName) ?? Build(prefabName);
        model.SetParent(group, worldPositionStays: false);
        model.position = position;
        model.rotation = rotation;
        model.sceneObject.SetActive(true);
        return model;
    }

    public void DespawmCar(Transform? trans)
    {
        if (trans is null || !EngineObject.IsAlive(trans))
        {
            return;
        }

        trans.SetParent(group, worldPositionStays: false);
        trans.sceneObject.SetActive(false);
        Stack(trans.name).Push(trans);
    }

    private Transform? Take(string name) => Stack(name).TryPop(out var model) && EngineObject.IsAlive(model) ? model : null;

    private Stack<Transform> Stack(string name)
    {
        if (!idle.TryGetValue(name, out var stack))
        {
            stack = new Stack<Transform>();
            idle[name] = stack;
        }

        return stack;
    }

    private static Transform Build(string name)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        BuildModel(root);
        return root.transform;
    }

    /// <summary>
    /// Fills a car model's root, named after its template: the "body" with the car's shapes (each under the
    /// clock's tint, so the model darkens at night and can glow), its animator and relay, and the points.
    /// </summary>
    public static void BuildModel(SceneObject root)
    {
        var body = LookParts.Pivot(root.transform, BodyName, Vector3.Zero).sceneObject;
        CarLooks.Dress(body.transform, root.name);
        DayNightDressing.Tint(body.transform);
        body.AddComponent<Animator>().runtimeAnimatorController = CarClips.CreateController();
        body.AddComponent<CarEvent>();

        // The points stay on the spot, not on the moving body: smoke at the tail, the fire-man and student beside the doors.
        LookParts.Pivot(root.transform, Car.SmokePointName, new Vector3(0f, 0.4f, -CarLooks.Length / 2f - 0.2f));
        LookParts.Pivot(root.transform, Car.FiremanPointName, new Vector3(CarLooks.Width / 2f + 0.8f, 0f, 0.5f));
        LookParts.Pivot(root.transform, "studentPoint", new Vector3(-CarLooks.Width / 2f - 0.5f, 0f, 0.2f));
    }
}
