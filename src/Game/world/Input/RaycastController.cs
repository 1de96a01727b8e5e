using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Marvek.Battle;

/// <summary>What one world ray found: whether it hit, where, on which layer and which object.</summary>
public sealed class RaycastModel
{
    public bool isCatch { get; set; }

    /// <summary>The world point hit.</summary>
    public Vector3 pointPos { get; set; }

    public int layerNum { get; set; }

    /// <summary>The object of the collider's rigid body when it has one, else the collider's object.</summary>
    public SceneObject? hitObject { get; set; }
}

/// <summary>Casts the world taps' rays: from a camera through a screen point, nearest hit only.</summary>
public sealed class RaycastController
{
    private static RaycastController? _instance;

    private Ray tempRay;
    private RaycastHit tempHit;

    public static RaycastController Instance => _instance ??= new RaycastController();

    /// <summary>The ray from the camera through a screen point (pixels from the top left); no camera, no hit.</summary>
    public RaycastModel Raycast(Camera? cam, Vector2 screenPos, int layerMask, float maxDistance)
    {
        if (cam is null || !EngineObject.IsAlive(cam))
        {
            return new RaycastModel();
        }

        tempRay = cam.ScreenPointToRay(screenPos);
        return RaycasInternalt(layerMask, maxDistance);
    }

    public RaycastModel Raycast(Ray ray, int layerMask, float maxDistance)
    {
        tempRay = ray;
        return RaycasInternalt(layerMask, maxDistance);
    }

    public RaycastModel Raycast(Vector3 origin, Vector3 direction, int layerMask, float maxDistance) =>
        Raycast(new Ray(origin, direction), layerMask, maxDistance);

    /// <summary>From one point towards another, no further than the second.</summary>
    public RaycastModel Raycast(Vector3 startPos, Vector3 endPos, int layerMask) =>
        Raycast(new Ray(startPos, endPos - startPos), layerMask, Vector3.Distance(startPos, endPos));

    /// <summary>Casts the stored ray against the physics world; each cast gives a new model.</summary>
    public RaycastModel RaycasInternalt(int layerMask, float maxDistance)
    {
        if (!Physics.Raycast(tempRay, out tempHit, maxDistance, layerMask) || tempHit.collider is not { } collider)
        {
            return new RaycastModel();
        }

        var hit = tempHit.rigidbody?.sceneObject ?? collider.sceneObject;
        return new RaycastModel { isCatch = true, pointPos = tempHit.point, layerNum = hit.layer, hitObject = hit };
    }
}
