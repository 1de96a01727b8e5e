using Engine;
using Library;
using Library.API.Event;
using Marvek.Battle;

namespace Marvek.World;

/// <summary>
/// Shows and hides the school's camera while a driving level runs: "EventMainCameraActive" carries true to
/// show it and false to hide it. Keep it off the camera's own object, or hiding the camera would stop it
/// hearing the event that shows the camera again.
/// </summary>
public sealed class CameraManager : Behaviour
{
    public IEventHandler? EventMainCameraActive { get; private set; }

    public SceneObject? mainCamera { get; set; }

    public override void OnEnable() =>
        EventMainCameraActive = App.Instance?.On(GameEvent.EVENT_MAIN_CAMERA_ACTIVE, (sender, _) => ShowCamera(sender));

    // Let go with the object, so a school scene unloaded and loaded again never hears the event on a camera long gone.
    public override void OnDisable()
    {
        EventMainCameraActive?.Cancel();
        EventMainCameraActive = null;
    }

    private void ShowCamera(object? payload)
    {
        if (payload is not bool show)
        {
            Log.Error($"CameraManager: \"{GameEvent.EVENT_MAIN_CAMERA_ACTIVE}\" needs true or false, not {payload ?? "nothing"}; the school camera stays as it is.");
            return;
        }

        if (EngineObject.IsAlive(mainCamera))
        {
            mainCamera!.SetActive(show);
        }
    }
}
