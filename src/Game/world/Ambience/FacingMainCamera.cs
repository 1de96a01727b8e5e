using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Marvek.World;

/// <summary>
/// A sign that always faces the camera. It keeps its full size at the zoom it was switched on at or wider,
/// and shrinks, down to half, as the player zooms in, so it never covers what the player zoomed in to see.
/// </summary>
public sealed class FacingMainCamera : Behaviour
{
    public const int FramesPerZoomCheck = 5;

    /// <summary>The lens size at which the sign shows at full size.</summary>
    public float CameraDefaultZoom { get; set; } = MotionCamera.StartZoom;

    public float CameraCurZoom { get; set; } = MotionCamera.StartZoom;

    // What the last turn to the camera worked from and left; while all of it holds, turning again would
    // land on the same rotation, so the look-rotation maths is skipped.
    private Vector3 faced;
    private Transform? facedParent;
    private Quaternion facedParentRotation;
    private Quaternion facedLocalRotation;
    private bool hasFaced;

    public int FrameCounter { get; private set; }

    public float tempScale { get; private set; }

    public float minScale { get; set; } = 0.5f;

    public float maxScale { get; set; } = 1f;

    public override void OnEnable()
    {
        if (Camera.main is { } camera)
        {
            CameraDefaultZoom = camera.GetComponent<MotionCamera>()?.LensSize ?? camera.orthographicSize;
        }

        tempScale = ScaleAt(CameraCurZoom);
        FrameCounter = 0;
    }

    public override void Update()
    {
        if (Camera.main is not { } camera)
        {
            return;
        }

        Face(camera.transform.forward);
        if (++FrameCounter < FramesPerZoomCheck)
        {
            return;
        }

        CameraCurZoom = camera.orthographicSize;
        tempScale = ScaleAt(CameraCurZoom);
        transform.localScale = new Vector3(tempScale, tempScale, tempScale);
        FrameCounter = 0;
    }

    private void Face(Vector3 forward)
    {
        var self = transform;
        var parent = self.parent;
        if (hasFaced && forward == faced && ReferenceEquals(parent, facedParent) && self.localRotation == facedLocalRotation
            && (parent is null || parent.rotation == facedParentRotation))
        {
            return;
        }

        self.forward = forward;
        faced = forward;
        facedParent = parent;
        facedParentRotation = parent?.rotation ?? Quaternion.Identity;
        facedLocalRotation = self.localRotation;
        hasFaced = true;
    }

    private float ScaleAt(float zoom) => Math.Clamp(zoom / CameraDefaultZoom, minScale, maxScale);
}
