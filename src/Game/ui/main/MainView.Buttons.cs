/*
 * Handles presses by checking the tutorial mask first, then opening a panel by name or sending an
 * event for others to act on. Most presses go through OpenWithClick or OpenSilently, which differ
 * only in the click sound. The driving and promotion buttons also work under the mask while the
 * side guide is at their own step.
 */
using Library;
using Marvek.Battle;
using Marvek.Model;

namespace Marvek.UI;

/// <summary>The buttons of the main screen. While the tutorial masks clicks they do nothing, except where its side guide points at them.</summary>
public sealed partial class MainView
{
    public void OpenAchievement()
    {
        if (IsMasked)
        {
            return;
        }

        PlayClick();
        Open("Achieve");
        Fire(GameEvent.OPEN_ACHIEVEMENTPANEL);
    }

    public void OpenGlobalPanel1() => OpenGlobalPanel(1);

    public void OpenGlobalPanel2() => OpenGlobalPanel(2);

    public void OpenGlobalPanel3() => OpenGlobalPanel(3);

    public void OpenExpertPanel()
    {
        if (IsMasked)
        {
            return;
        }

        PlayClick();
        dispatcher.Dispatch(MainEvent.SHOW_EXPERTPANEL);
    }

    public void OnDrivingBtnClick()
    {
        // Masked with the guide at Drive passes; masked with the guide at another step returns.
        if (IsMasked && !SideGuideIs(OtherTipType.Drive))
        {
            return;
        }

        // The press answers the guide, so its pointers are hidden before the panel opens.
        OtherEventGuideHand?.SetActive(false);
        DrivingFinger?.SetActive(false);
        if (GameControl.instance is { } world)
        {
            world.isBack = false;
        }

        PlayClick();
        Open("DrivingSimulation");
        // A static flag, set even when there is no GameControl instance.
        GameControl.isDriving = true;
    }

    public void OnPromotionBtnClick()
    {
        if (IsMasked && !SideGuideIs(OtherTipType.Promition))
        {
            return;
        }

        PlayClick();
        Open("RevenueGrowth");
    }

    public void OnTurnTableBtnClick() => OpenWithClick("TurnTable");

    public void OnShopBtnClick() => OpenWithClick("Shop");

    public void OnDailyTaskBtnClick() => OpenWithClick("DailyTask");

    public void OnSignBtnClick() => OpenWithClick("Sign");

    public void OnInvest() => OpenSilently("Invest");

    public void OnMotivation() => OpenSilently("Motivation");

    public void OnPublicity() => OpenSilently("Publicity");

    /// <summary>The settings button.</summary>
    public void SetNodeTestActive() => OpenWithClick("Option");

    /// <summary>The world asks for the lottery wheel.</summary>
    public void ShowLotteryView() => OpenWithClick("TurnTable");

    /// <summary>
    /// Plays no click sound; the tab number, 1 to 3 from the callers above, travels as the event's
    /// argument.
    /// </summary>
    private void OpenGlobalPanel(int tab)
    {
        if (!IsMasked)
        {
            dispatcher.Dispatch(MainEvent.SHOW_GLOBALPANEL, tab);
        }
    }

    private void OpenWithClick(string panel)
    {
        // Checked before the sound, so a masked press is silent too.
        if (IsMasked)
        {
            return;
        }

        PlayClick();
        Open(panel);
    }

    private static void OpenSilently(string panel)
    {
        if (!IsMasked)
        {
            Open(panel);
        }
    }

    /// <summary>
    /// With no Guide the comparison is null against a value, hence false, and the mask holds.
    /// </summary>
    private static bool SideGuideIs(OtherTipType type) => Guide?.CurOtherGuideStep == type;
}
