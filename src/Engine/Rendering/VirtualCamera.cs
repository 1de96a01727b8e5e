namespace Engine.Rendering;

/// <summary>
/// A lens that drives the camera on its own object: while enabled, the camera takes the lens's orthographic
/// size at the end of every frame. Switched off, the camera keeps what it last had, and whoever moves the
/// camera directly is not overridden.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private Camera? driven;

    /// <summary>Half the visible height in world units, as the camera should show it while the lens drives it.</summary>
    public float orthographicSize { get; set; } = 5f;

    public override void LateUpdate()
    {
        driven ??= GetComponent<Camera>();
        if (driven is not null)
        {
            driven.orthographicSize = orthographicSize;
        }
    }
}
