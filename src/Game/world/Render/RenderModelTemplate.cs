using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Marvek.World;

/// <summary>
/// The model preview's template: a switched-off camera a few metres in front of the model point, looking
/// back at it, framing a figure of up to about 2.2 m (a coach stands taller than a student) on a clear background, so a panel shows the model alone.
/// </summary>
public static class RenderModelTemplate
{
    public const string CameraName = "RenderCam";
    public const string ModelPointName = "ModelPoint";

    private static readonly Vector3 CameraOffset = new(0f, 1.05f, 5.2f);

    public static void Register(GameEngine engine)
    {
        if (!engine.Templates.IsRegistered(RenderModelController.TemplatePath))
        {
            engine.Templates.Register(RenderModelController.TemplatePath, Build);
        }
    }

    private static void Build(SceneObject root)
    {
        var point = new SceneObject(ModelPointName).transform;
        point.SetParent(root.transform, worldPositionStays: false);
        var camera = new SceneObject(CameraName);
        camera.transform.SetParent(root.transform, worldPositionStays: false);
        camera.transform.localPosition = CameraOffset;
        camera.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 30f;
        cam.nearClipPlane = 0.3f;
        // Short, so nothing beyond the model is ever in the picture.
        cam.farClipPlane = 20f;
        cam.backgroundColor = Color.clear;
        cam.enabled = false;
        var controller = root.AddComponent<RenderModelController>();
        controller.renderCam = cam;
        controller.modelPoint = point;
    }
}
