using System.Collections;
using Engine;
using Library;
using Marvek.Battle;
using Marvek.Model;

namespace Marvek.World;

// The opening of a ground the player has just bought.
public partial class Building
{
    public const float OpeningSeconds = 3f;
    public const float UnlockDelaySeconds = 5f;
    public const string ArrowsName = "arrows";
    public const string FxNodesName = "FXNodes";
    public const string OpenFxName = "BuildingOpenFX";

    // Opening the ramp stop unlocks the driving levels and the daily tasks; opening the right-angle turn, the sign-in.
    private const int RampStop = 7;
    private const int RightAngleTurn = 6;

    /// <summary>The tutorial dialog and other world-root services; none in a scene without a world root.</summary>
    public static IBuildingHost? Host { get; set; }

    /// <summary>Plays the opening; the building manager has already stored the ground open.</summary>
    public void OpenBuilding()
    {
        IsOpening = true;
        if (StartCoroutine(OpenBuildingRoutine(OpeningSeconds)) is null)
        {
            // The opening cannot play on an inactive ground; finish it at once so the ground does not stay locked out.
            FinishOpening();
        }

        if (BuildingId == RampStop)
        {
            Invoke(nameof(UnlockDriving), UnlockDelaySeconds);
        }
        else if (BuildingId == RightAngleTurn)
        {
            Invoke(nameof(showSign), UnlockDelaySeconds);
        }
    }

    public void UnlockDriving()
    {
        App.Instance?.Trigger(GameEvent.ON_UNLOCK_DRIVING);
        App.Instance?.Trigger(GameEvent.ON_UNLOCK_DAILY);
    }

    public void showSign()
    {
        if (dataVo?.userModelManager is not { } users)
        {
            Log.Error($"Building {BuildingId}: no player record, so the sign-in was not unlocked.");
            return;
        }

        users.SetSignUnlock();
    }

    private IEnumerator OpenBuildingRoutine(float duration)
    {
        HideOpenableMarker();
        StartOpenFx();
        yield return new WaitForSeconds(duration);
        FinishOpening();
    }

    private void HideOpenableMarker()
    {
        var root = TransformSelf;
        var model = root.childCount > 0 && root.GetChild(0).childCount > 0 ? root.GetChild(0).GetChild(0) : null;
        model?.Find(ArrowsName)?.sceneObject.SetActive(false);
    }

    private void StartOpenFx()
    {
        if (TransformSelf.Find(FxNodesName)?.Find(OpenFxName) is not { } fx)
        {
            return;
        }

        fx.GetComponent<IOpeningFill>()?.StartFx();
        fx.sceneObject.SetActive(true);
    }

    private void FinishOpening()
    {
        if (dataVo?.buildingManager is { } manager)
        {
            manager.UpgradeBuilding(this);
            manager.UpdateBuildingsOpenState();
        }

        CalcAllAttribute();
        App.Instance?.Trigger(GameEvent.ON_CREATED_BUILDING, (object)BuildingId);
        IsOpening = false;
        AudioManager.Instance?.PlayPreloadAudio(SoundType.Happy);
        if (dataVo?.guidingManager?.GetGuidingModel().curGuideStep == GuidingStepType.ReverseStorage)
        {
            Host?.OpenGuideDialog(-1, false);
        }
    }
}
