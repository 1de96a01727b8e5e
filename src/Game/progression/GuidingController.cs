using Engine;
using Library;
using Marvek.Battle;
using Marvek.Model;
using Marvek.UI;
using Marvek.World;

namespace Marvek.Progression;

/// <summary>The page of the tutorial dialog within a main step.</summary>
public enum GuideDialogStep
{
    Step1 = 1,
    Step2 = 2,
    Step3 = 3,
}

/// <summary>The page of the tutorial dialog within a side guide.</summary>
public enum OtherGuideDialogStep
{
    Step1 = 1,
    Step2 = 2,
    Step3 = 3,
}

/// <summary>
/// The tutorial's controller as the school world uses it: the click mask, the step last started, the
/// tutorial dialog and the step reports, and the end of the tutorial, which lets the students arrive.
/// </summary>
public sealed class GuidingController : Behaviour
{
    public const int LastReportedStep = 105;
    public const string StartGuideDialog = "start_guide_dialog";
    public const string GuideDialogPanel = "Guide";

    /// <summary>True while the tutorial blocks ordinary clicks.</summary>
    public bool ShouldMaskBtnClick { get; set; }

    /// <summary>The main step last started; 0 until one runs.</summary>
    public GuidingStepType CurGuideStep { get; private set; }

    public GuideDialogStep CurGuideDialogStep { get; private set; } = GuideDialogStep.Step1;

    /// <summary>The side guide that runs; <see cref="OtherTipType.Finish"/> while none does.</summary>
    public OtherTipType CurOtherGuideStep { get; set; } = OtherTipType.Finish;

    public OtherGuideDialogStep CurOtherGuideDialogStep { get; private set; } = OtherGuideDialogStep.Step1;

    /// <summary>True while a side guide runs.</summary>
    public bool IsOtherGuide { get; private set; }


    /// <summary>Runs the stored main step.</summary>
    public void DoGuiding()
    {
        var step = DataVO.instance?.guidingManager?.GetGuidingModel().curGuideStep ?? GuidingStepType.EnterHallStart;
        CurGuideStep = step;
        CurGuideDialogStep = GuideDialogStep.Step1;
        if (step == GuidingStepType.NormalGame)
        {
            FinishTutorial();
            return;
        }

        Log.Warning($"GuidingController: tutorial step {(int)step} cannot be played in this build; start with --skip-tutorial to play the school.");
    }

    /// <summary>Stores the next main step without running it; the step being run keeps its value.</summary>
    public void UpdateCurStepData()
    {
        DebugController.DebugLog("完成新手步骤： " + CurGuideStep);
        DataVO.instance?.guidingManager?.SaveGuidingStep(CurGuideStep + 1);
    }

    /// <summary>Starts side guide <paramref name="type"/>: its first page, and for the promotion and driving guides the click mask.</summary>
    public void DoOtherGuiding(OtherTipType type)
    {
        // A side guide moves on only when its dialog page is closed, and two of them mask every click until
        // then: none starts while the dialog's screen is still a stand-in.
        if (!PanelTemplates.IsBuilt(GuideDialogPanel))
        {
            return;
        }

        CurOtherGuideDialogStep = OtherGuideDialogStep.Step1;
        IsOtherGuide = true;
        CurOtherGuideStep = type;
        if (type == OtherTipType.RandomEventFatMan)
        {
            MotionCamera.instance?.ChangeToGuide();
        }

        OpenGuideDialog((int)type, false);
        if (type is OtherTipType.Promition or OtherTipType.Drive)
        {
            ShouldMaskBtnClick = true;
        }
    }

    /// <summary>Ends the side guide boxed in <paramref name="sender"/> (as its type or its number) and stores it as shown.</summary>
    public void FinishOtherGuide(object? sender, EventArgs? e)
    {
        OtherTipType? type = sender switch
        {
            OtherTipType t => t,
            int n => (OtherTipType)n,
            _ => null,
        };
        if (type is not { } finished)
        {
            return;
        }

        DebugController.DebugLog("完成其他教程： " + finished);
        DataVO.instance?.guidingManager?.SaveOtherGuiding(finished);
        ShouldMaskBtnClick = false;
        CurOtherGuideStep = OtherTipType.Finish;
        IsOtherGuide = false;
        if (finished == OtherTipType.RandomEventFatMan)
        {
            App.Instance?.Trigger(GameEvent.OTHER_GUIDE_STEP, (object)false);
        }

        if (finished is OtherTipType.RandomEventFatMan or OtherTipType.ExpertGuide)
        {
            MotionCamera.instance?.CloseGuide();
        }
    }

    /// <summary>Opens the tutorial dialog; the dialog takes its page from the controller.</summary>
    public void OpenGuideDialog(int para, bool isSecond) => App.Instance?.Trigger(StartGuideDialog, (object)isSecond);

    /// <summary>Reports a main tutorial step; ids above the last main step send nothing.</summary>
    public void GuideMaiDian(int id, string des)
    {
        if (id > LastReportedStep)
        {
            return;
        }

        ShuShuReportManager.Instance.TrackByShuShu("guide_complete", new Dictionary<string, object> { ["guide_id"] = id, ["guide_dec"] = des });
    }

    private void FinishTutorial()
    {
        DebugController.DebugLog("开始正式游戏！");
        var app = App.Instance;
        app?.Trigger(GameEvent.GUIDE_STEP_CHANGE_MAIN, (object)true);
        app?.Trigger(GameEvent.FINISH_ALL_GUIDE_STEP);
        app?.Trigger(GameEvent.ON_GUIDE_FINISH);
        app?.Trigger(GameEvent.SET_PROMOTION_ACTIVE);
        if (GameControl.instance?.RoleController is { HasCreateNormalRoles: false } spawner)
        {
            spawner.CreateGameStartRoles();
        }

        GameEngine.RequireCurrent().Time.timeScale = 1f;
    }
}
