using Engine;
using Marvek.Model;

namespace Marvek.Progression;

/// <summary>
/// Gives a new save what the tutorial would have left it: the enrolment hall's first counter bought, the
/// first practice ground open and the tutorial marked finished. A save whose tutorial is already finished
/// is left as it is.
/// </summary>
public static class TutorialSkip
{
    public const int HallFirstField = 301;
    public const int FirstGround = 2;

    /// <summary>
    /// Once the model root has loaded (an unfinished tutorial has erased the store by then): the purchases,
    /// then the finished mark. The mark comes last, so a save is never marked without its purchases.
    /// </summary>
    public static void Apply(DataVO root)
    {
        if (root.guidingManager is not { } guide || root.userModelManager is not { } user || root.buildingManager is not { } buildings)
        {
            Log.Error("TutorialSkip: the model root is not loaded; the tutorial is not skipped.");
            return;
        }

        if (guide.JudgeFinishedGuiding())
        {
            return;
        }

        if (root.configDataManager?.GetBuildingUpgradeItemById(HallFirstField) is null || buildings.GetBuildingModelById(FirstGround) is null)
        {
            Log.Error($"TutorialSkip: the design tables lack the hall's counter {HallFirstField} or ground {FirstGround}; the tutorial is not skipped.");
            return;
        }

        GrantHallCounter(user);
        OpenFirstGround(root, buildings);
        guide.SaveGuidingStep(GuidingStepType.NormalGame);
    }

    private static void GrantHallCounter(UserModelManager user)
    {
        if (user.GetBuildingUpgradeItemMsg(HallFirstField) is null)
        {
            user.UnlockBuildingUpgradeItem(new BuildingUpgradeItemMsg { Id = HallFirstField, Lv = 1 });
            user.SaveBuildingUpgradeMsg();
        }
    }

    private static void OpenFirstGround(DataVO root, BuildingManager buildings)
    {
        if (buildings.GetBuildingModelById(FirstGround) is { OpenState: not BuildingModel.Open } ground)
        {
            ground.OpenState = BuildingModel.Open;
            ground.UnLockLv = root.configDataManager?.GetBaseBuildingById(FirstGround)?.limitId ?? ground.UnLockLv;
            buildings.SetCacheBuildingInfo(ground);
        }
    }
}
