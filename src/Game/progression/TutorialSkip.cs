using Engine;
using Library;
using Marvek.Model;

namespace Marvek.Progression;

/// <summary>
/// Gives a new save what the tutorial would have left it: the tutorial marked finished, the enrolment
/// hall's first counter bought and the first practice ground open. A save whose tutorial is already
/// finished is left as it is.
/// </summary>
public static class TutorialSkip
{
    public const int HallFirstField = 301;
    public const int FirstGround = 2;

    /// <summary>Marks the tutorial finished in the store; true when it was not, so the grants should follow.</summary>
    public static bool MarkFinished()
    {
        if (Prefs.GetInt(Config.CACHE_USER_GUIDE_STEP) == (int)GuidingStepType.NormalGame)
        {
            return false;
        }

        Prefs.SetInt(Config.CACHE_USER_GUIDE_STEP, (int)GuidingStepType.NormalGame);
        return true;
    }

    /// <summary>The tutorial's purchases, once the model root has loaded.</summary>
    public static void Grant(DataVO root)
    {
        if (root.userModelManager is not { } user || root.buildingManager is not { } buildings)
        {
            Log.Error("TutorialSkip: the model root is not loaded; nothing was granted.");
            return;
        }

        if (user.GetBuildingUpgradeItemMsg(HallFirstField) is null)
        {
            user.UnlockBuildingUpgradeItem(new BuildingUpgradeItemMsg { Id = HallFirstField, Lv = 1 });
            user.SaveBuildingUpgradeMsg();
        }

        if (buildings.GetBuildingModelById(FirstGround) is { OpenState: not BuildingModel.Open } ground)
        {
            ground.OpenState = BuildingModel.Open;
            ground.UnLockLv = root.configDataManager?.GetBaseBuildingById(FirstGround)?.limitId ?? ground.UnLockLv;
            buildings.SetCacheBuildingInfo(ground);
        }
    }
}
