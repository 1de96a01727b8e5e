/*
 * Drives the options panel through real clicks on the booted game and compares four places that
 * must agree: the off marks on the view, the live managers, the user record and the stored
 * preferences. Open brings up the panel and lets its opening animation end, and Press turns a
 * widget's place into a screen click. Language is static state shared with other tests, so the
 * language test restores English and removes its listener when it ends.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Library;
using Marvek.Model;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>The options panel pressed as a player presses it: switches, their stored settings, and languages.</summary>
public sealed class OptionPanelTests : IDisposable
{
    private readonly BootedShell shell = new();

    public void Dispose() => shell.Dispose();

    [Fact]
    public void MutingMusic_ShowsItsMarkAgainWhenReopened_AndTheMarkTurnsItBackOn()
    {
        var view = Open();
        var record = DataVO.instance!.userModelManager!.GetUserModel();

        // The off mark and the "On" object share a parent, so the way to the visible switch leads
        // from the mark up and down again. Pressing "On" shows the mark, and pressing the mark
        // itself turns the sound back on.
        Press(view.bgmOff!.transform.parent!.Find("On")!.sceneObject);
        Assert.True(view.bgmOff.activeSelf);
        Assert.True(AudioManager.Instance!.muteBgm);
        // Music is kept in musicEffectState and effects in musicState, the reverse of what the
        // names suggest. In both, 1 means muted and 0 means playing.
        Assert.Equal(1, record.musicEffectState);
        Assert.Equal(1, Prefs.GetInt(Config.CACHE_USER_MUSICEFFECT_STATE));

        view.OnCloseBtnClick();
        // Half a second passes between closing and reopening, so the mark is checked on a panel
        // that was really hidden in the meantime.
        shell.Host.RunFor(0.5f);
        view = Open();
        Assert.True(view.bgmOff!.activeSelf);

        Press(view.bgmOff);
        Assert.False(view.bgmOff.activeSelf);
        Assert.False(AudioManager.Instance.muteBgm);
        Assert.Equal(0, Prefs.GetInt(Config.CACHE_USER_MUSICEFFECT_STATE));
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void TheEffectAndVibrationSwitches_KeepTheirOwnSettings()
    {
        var view = Open();
        var record = DataVO.instance!.userModelManager!.GetUserModel();

        Press(view.seOff!.transform.parent!.Find("On")!.sceneObject);
        Press(view.vibrateOff!.transform.parent!.Find("On")!.sceneObject);

        Assert.True(view.seOff.activeSelf && view.vibrateOff.activeSelf);
        Assert.False(view.bgmOff!.activeSelf);
        Assert.True(AudioManager.Instance!.muteSe);
        Assert.True(SDKManager.Instance.muteVibrate);
        // Effects and vibration now read 1, while the last 0 shows that the music setting was left
        // alone.
        Assert.Equal((1, 1, 0), (record.musicState, record.shakeState, record.musicEffectState));
        Assert.Equal(1, Prefs.GetInt(Config.CACHE_USER_SHAKE_STATE));
    }

    [Fact]
    public void ChoosingALanguage_StoresIt_MarksTheOthers_AndEveryShownTextFollows_EvenWhenChosenAgain()
    {
        var view = Open();
        var title = view.GetComponentsInChildren<UITextHelp>().Single(t => t.LanguageId == OptionPanel.TitleTextId).GetComponent<Text>()!;
        int changes = 0;
        void Count(GEventData? _) => changes++;
        ListenerManager.Add(GEventType.ChangeEraScene, Count);
        try
        {
            Press(view.simplifiedChineseOff!.transform.parent!.sceneObject);
            Assert.Equal("设置", title.text);
            Assert.False(view.simplifiedChineseOff.activeSelf);
            Assert.True(view.englishOff!.activeSelf && view.traditionalChineseOff!.activeSelf);
            Assert.Equal(0, Prefs.GetInt(Config.CACHE_LAN_TYPE));
            Assert.Equal(0, DataVO.instance!.userModelManager!.GetLanguageType());

            // The same language again still raises the event, so the count is 3: the press on
            // Chinese, this repeat, and the press on English.
            view.ChangeLangue((int)LanguageEnum.SimplifiedChinese);
            Press(view.englishOff.transform.parent!.sceneObject);
            Assert.Equal("Settings", title.text);
            Assert.Equal(3, changes);
        }
        finally
        {
            ListenerManager.Remove(GEventType.ChangeEraScene, Count);
            // Runs even when an assertion fails, so a Chinese setting cannot leak into tests that
            // expect English text.
            GameControl.LanguageType = LanguageEnum.English;
        }
    }

    private OptionView Open()
    {
        var panel = shell.Open("Option")!;
        // The opening animation scales the window up from zero; a click aimed before it ends could
        // miss the widget.
        shell.Host.RunFor(0.5f);
        return panel.GetComponent<OptionView>()!;
    }

    // A real click at the middle of the object's rectangle, through the event system.
    private void Press(SceneObject target)
    {
        var centre = RectTransform.Of(target).WorldRect().center;
        // World y grows upwards and click y downwards, hence the subtraction: on a screen 960
        // high, a centre at world y 300 is clicked at 660.
        shell.Host.Click(new Vector2(centre.X, shell.Host.Engine.Screen.height - centre.Y));
        shell.Host.Step();
    }
}
