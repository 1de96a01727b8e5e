using System.Numerics;
using Engine;
using Engine.Animation;

namespace Marvek.World;

/// <summary>
/// A car pool that builds its models in code: a root named after the template with a "body" (animator with
/// the car clips and a <see cref="CarEvent"/>) and the smoke, fire-man and student points. Returned models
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

    private Transform Build(string name)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        var body = Child(root.transform, BodyName);
        body.AddComponent<Animator>().runtimeAnimatorController = CarClips.CreateController();
        body.AddComponent<CarEvent>();
        Child(root.transform, Car.SmokePointName);
        Child(root.transform, Car.FiremanPointName);
        Child(root.transform, "studentPoint");
        return root.transform;
    }

    private static SceneObject Child(Transform parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent, worldPositionStays: false);
        return child;
    }
}
