/*
 * Puts the fire event's props on the car and takes them off again. Each prop is created as a child
 * of a named point under the car, and removal destroys that point's first child, so the point
 * itself is the only record of a prop. A missing point or template means nothing is created.
 */
using Engine;

namespace Marvek.World;

// The props of the car-fire event: smoke over the car and a fire fighter beside it.
public sealed partial class Car
{
    public const string FireSmokePath = "prefabs/effect_prefabs/car_smoke";
    public const string FiremanPath = "prefabs/role/role_boss_pipe/role_boss_pipe";

    public void CreateFireSmoke()
    {
        if (transform.Find(SmokePointName) is not { } point || Load(FireSmokePath) is not { } template)
        {
            return;
        }

        var smoke = Engine.Templates.Instantiate(template, point);
        smoke.transform.localPosition = System.Numerics.Vector3.Zero;
    }

    public void CreateFireMan()
    {
        if (transform.Find(FiremanPointName) is not { } point || Load(FiremanPath) is not { } template)
        {
            return;
        }

        var fireman = Engine.Templates.Instantiate(template, point);
        // The fire fighter takes the point's place and turn in the world, where the smoke is only
        // moved to the point's origin.
        fireman.transform.position = point.position;
        fireman.transform.rotation = point.rotation;
    }

    public void DestroyFireSmoke() => DestroyFirstChild(SmokePointName);

    public void DestroyFireMan() => DestroyFirstChild(FiremanPointName);

    private void DestroyFirstChild(string pointName)
    {
        // One call removes one child: after two creations at the same point, two calls are needed
        // to empty it.
        if (transform.Find(pointName) is { childCount: > 0 } point)
        {
            EngineObject.Destroy(point.GetChild(0).sceneObject);
        }
    }

    private Template? Load(string path)
    {
        var template = Engine.Resources.Load<Template>(path);
        if (template is null)
        {
            ReportError($"Car \"{name}\": there is no template \"{path}\".");
        }

        return template;
    }
}
