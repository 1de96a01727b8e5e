using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Library;
using Marvek.Battle;
using Marvek.Model;
using Marvek.Progression;
using Marvek.World;

namespace Marvek.UI;

/// <summary>
/// The tutorial's pointing hands on the main screen: placed over a ground, the billboard, a button or the fat
/// student when the tutorial asks, and the task guide hand that follows its ground every frame. The tutorial
/// decides the steps; the view only shows, hides and places.
/// </summary>
public sealed partial class MainView
{
    public const float PromotionGuideDelay = 60f;
    public const string TaskGuideHandClip = "jieloop2";
    public const string TaskGuideHandLoop = "loop2";

    private static readonly Vector3 TaskNodeHandOffset = new(140f, 10f, 0f);

    // The building panel's guide for each task guide type; the other types have none.
    private static readonly Dictionary<int, int> PanelGuideByType = new() { [1] = 0, [2] = 2, [3] = 3, [4] = 4, [22] = 1 };

    public SceneObject? TaskGuideHand { get; set; }
    public SkeletonGraphic? TaskGuideHandAni { get; set; }
    public bool IsTaskGuide { get; private set; }
    public Transform? GuideTarget { get; private set; }
    public int guidebuildingId { get; private set; } = -1;

    /// <summary>The tutorial's fifth step: the task node shows, with the hand beside it.</summary>
    public void ShowGuideTaskNode(bool show)
    {
        TaskNode?.SetActive(show);
        if (!show || TaskNode is null)
        {
            return;
        }

        ShowOtherHand(true);
        if (OtherEventGuideHand is not null)
        {
            OtherEventGuideHand.transform.position = TaskNode.transform.position + TaskNodeHandOffset;
        }
    }

    /// <summary>The hand of a main tutorial step, over the step's target in the school.</summary>
    public void ShowMainStepHand(bool show)
    {
        ShowOtherHand(show);
        if (!show || Guide is not { } guide)
        {
            return;
        }

        var target = guide.CurGuideStep switch
        {
            GuidingStepType.UnlockDoor => Marker(GroundTransform(3), 1, 0),
            GuidingStepType.ReverseStorage => ReverseStorageMarker(),
            GuidingStepType.Billboard when guide.CurGuideDialogStep == GuideDialogStep.Step2 => Marker(Billboards(), 1, 1),
            _ => null,
        };
        PlaceOtherHandOver(target);
    }

    /// <summary>The hand of the promotion or driving side guide, over its button.</summary>
    public void ShowSideGuideHand(bool show)
    {
        ShowOtherHand(show);
        if (!show || OtherEventGuideHand is null)
        {
            return;
        }

        var button = Guide?.CurOtherGuideStep switch
        {
            OtherTipType.Drive => unlockDrivingObj,
            OtherTipType.Promition => promotionObj,
            _ => null,
        };
        if (button is not null)
        {
            OtherEventGuideHand.transform.position = button.transform.position;
        }
    }

    /// <summary>The hand of the fat-man side guide, over the squeeze mark of the last fat student.</summary>
    public void ShowFatManHand(bool show)
    {
        ShowOtherHand(show);
        if (!show || Guide?.CurOtherGuideStep != OtherTipType.RandomEventFatMan)
        {
            return;
        }

        var mark = GameControl.instance?.RoleController?.LastFatRole?.getRoleSqueezeImgBG();
        mark?.sceneObject.SetActive(true);
        PlaceOtherHandOver(mark);
    }

    /// <summary>Starts the promotion side guide when <see cref="PromotionGuideReady"/>.</summary>
    public void ShowPromitionGuide()
    {
        if (PromotionGuideReady())
        {
            Guide!.DoOtherGuiding(OtherTipType.Promition);
        }
    }

    /// <summary>The promotion guide is new, no side guide runs, the tutorial is over, nothing covers the main screen, the task cue rests and the button shows.</summary>
    public bool PromotionGuideReady() =>
        Guide is { IsOtherGuide: false } && DataVO.instance?.guidingManager is { } progress
        && !progress.JudgeFinishedOtherGuiding(OtherTipType.Promition)
        && progress.GetGuidingModel().curGuideStep == GuidingStepType.NormalGame
        && UIManager.Instance?.IsInMainview() == true
        && taskCue?.sceneObject.activeSelf != true
        && promotionObj?.activeSelf == true;

    /// <summary>Starts the driving side guide right after the first driving level is unlocked, on the bare main screen.</summary>
    public void ShowDriveGuide()
    {
        if (Guide is not { } guide || Users?.GetUnlockBlockId() != 1)
        {
            return;
        }

        if (UIManager.Instance?.IsInMainview() == true && unlockDrivingObj?.activeSelf == true)
        {
            guide.DoOtherGuiding(OtherTipType.Drive);
        }
    }

    /// <summary>The task guide hand follows <paramref name="ground"/> from the next frame on.</summary>
    public void ShowTaskGuideHand(World.Building ground)
    {
        IsTaskGuide = true;
        GuideTarget = ground.transform;
        guidebuildingId = ground.BuildingId;
    }

    /// <summary>The player tapped ground <paramref name="buildingId"/>: the task guide ends, and hands over to the building panel when it was the guided ground.</summary>
    public void HideTaskGuideHand(int buildingId)
    {
        IsTaskGuide = false;
        if (btnTask is not null)
        {
            btnTask.enabled = true;
        }

        if (buildingId == guidebuildingId && PanelGuideByType.TryGetValue(guideType, out int panelGuide))
        {
            Fire(GameEvent.BUILDINGPANEL_SETGUIDE, panelGuide);
        }

        guidebuildingId = -1;
    }

    public void SetGuideType(int type) => guideType = type;

    // Placed every frame, after the main screen's slower work, so the hand stays on its ground while the camera moves.
    private void FollowTaskGuideTarget()
    {
        if (TaskGuideHand is null)
        {
            return;
        }

        if (!IsTaskGuide || GuideTarget is null || !EngineObject.IsAlive(GuideTarget.sceneObject))
        {
            TaskGuideHand.SetActive(false);
            return;
        }

        if (!TaskGuideHand.activeSelf)
        {
            TaskGuideHand.SetActive(true);
            PlayTaskGuideHand();
        }

        if (ScreenPoint(GuideTarget.position) is { } point)
        {
            TaskGuideHand.transform.position = point;
        }
    }

    private void PlayTaskGuideHand()
    {
        if (TaskGuideHandAni?.AnimationState is { } state)
        {
            state.SetAnimation(0, TaskGuideHandClip, false);
            state.AddAnimation(0, TaskGuideHandLoop, true, 0f);
        }
    }

    private void ShowOtherHand(bool show) => OtherEventGuideHand?.SetActive(show);

    private void PlaceOtherHandOver(Transform? target)
    {
        if (target is null || OtherEventGuideHand is null || ScreenPoint(target.position) is not { } point)
        {
            return;
        }

        OtherEventGuideHand.transform.position = point;
    }

    // Step 3 also shows the marker beside the hand on ground 2; it stays on after the step.
    private static Transform? ReverseStorageMarker()
    {
        var ground = GroundTransform(2);
        if (Marker(ground, 1, 1) is { } marker)
        {
            marker.sceneObject.SetActive(true);
        }

        return Marker(ground, 1, 0);
    }

    private static Transform? GroundTransform(int id) => DataVO.instance?.buildingManager?.GetBuildingById(id) is World.Building ground ? ground.transform : null;

    private static Transform? Billboards() => GameControl.instance?.BuildingNode?.Find("billboards");

    // The scene's layout puts each tutorial marker at a fixed child; a scene without it shows the hand unmoved.
    private static Transform? Marker(Transform? root, int child, int grandChild)
    {
        if (root is null || root.childCount <= child)
        {
            return null;
        }

        var group = root.GetChild(child);
        return group.childCount > grandChild ? group.GetChild(grandChild) : null;
    }

    // The main camera's screen points run from the top left; the screen canvas places from the bottom left.
    private Vector3? ScreenPoint(Vector3 world) =>
        Camera.main is { } camera && camera.WorldToScreenPoint(world) is var screen
            ? new Vector3(screen.X, Engine.Screen.height - screen.Y, 0f)
            : null;
}
