using System.Globalization;
using Library;
using Library.API.Event;
using Marvek.Battle;

namespace Marvek.Model;

// The player's settings, the feature flags and the life-time counters.
public sealed partial class UserModelManager
{
    private IEventHandler? dailyUnlockHandler;

    public int GetLanguageType() => GetUserModel().languageType;

    /// <summary>0 simplified Chinese, 1 traditional Chinese, 2 English.</summary>
    public void SetLanguageType(int type)
    {
        GetUserModel().languageType = type;
        Prefs.SetInt(Config.CACHE_LANGUAGE_TYPE, type);
    }

    /// <summary>1 when sound effects are muted.</summary>
    public int GetMusicState() => GetUserModel().musicState;

    public void ChangeMusicState()
    {
        var m = GetUserModel();
        m.musicState = Flipped(m.musicState);
        Prefs.SetInt(Config.CACHE_USER_MUSIC_STATE, m.musicState);
    }

    /// <summary>1 when the background music is muted.</summary>
    public int GetMusicEffectState() => GetUserModel().musicEffectState;

    public void ChangeMusicEffectState()
    {
        var m = GetUserModel();
        m.musicEffectState = Flipped(m.musicEffectState);
        Prefs.SetInt(Config.CACHE_USER_MUSICEFFECT_STATE, m.musicEffectState);
    }

    /// <summary>1 when vibration is switched off.</summary>
    public int GetShakeState() => GetUserModel().shakeState;

    public void ChangeShakeState()
    {
        var m = GetUserModel();
        m.shakeState = Flipped(m.shakeState);
        Prefs.SetInt(Config.CACHE_USER_SHAKE_STATE, m.shakeState);
    }

    /// <summary>1 once the daily tasks are unlocked.</summary>
    public int GetDailyState() => GetUserModel().isUnlockDaily;

    /// <summary>Unlocks the daily tasks and starts their online clock; unlocking again changes nothing.</summary>
    public void SetDailyUnlock()
    {
        var m = GetUserModel();
        if (m.isUnlockDaily == 1)
        {
            return;
        }

        m.isUnlockDaily = 1;
        Prefs.SetInt(Config.CACHE_IS_UNLOCK_DAILY, 1);
        startDailyTime = ModelClock.Now;
    }

    /// <summary>Local time since which the daily online time counts; the daily-task timer advances it.</summary>
    public void SetDailyStartTime() => startDailyTime = ModelClock.Now;

    public int GetDayCount() => GetUserModel().dailyCount;

    public int GetTaskGotNum() => GetUserModel().taskGotNum;

    public void AddTaskGotCount()
    {
        var m = GetUserModel();
        m.taskGotNum = Increment(m.taskGotNum);
        Prefs.SetInt(Config.CACHE_TASKGOT_NUM, m.taskGotNum);
    }

    /// <summary>Counts a closed rewarded video.</summary>
    public void AddAdShowCount()
    {
        var m = GetUserModel();
        m.adShowCount = Increment(m.adShowCount);
        Prefs.SetInt(Config.CACHE_AD_SHOW_COUNT, m.adShowCount);
    }

    public int GetAdShowCount() => GetUserModel().adShowCount;

    public int GetVideoCount() => GetUserModel().adShowCount;

    /// <summary>Sets the video count kept under "User_video_count"; the rewarded-video count is left alone.</summary>
    public void SetVideoCount(int value)
    {
        var m = GetUserModel();
        m.videoCount = Math.Max(0, value);
        DebugController.DebugLog("观看了视频次数-----" + value.ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(Config.CACHE_USER_VIDEO_COUNT, m.videoCount);
    }

    public int GetLoginCount() => GetUserModel().LoginCount;

    public void AddLoginCount()
    {
        var m = GetUserModel();
        m.LoginCount = Increment(m.LoginCount);
        Prefs.SetInt(Config.CACHE_LOGIN_COUNT, m.LoginCount);
    }

    public DateTime GetFirstRegisterDay() => GetUserModel().firstRegisterDay;

    public void SetAttState(int value)
    {
        GetUserModel().attState = value;
        Prefs.SetInt(Config.CACHE_ATT_STATE, value);
        SetAttTime();
    }

    public void SetAttTime()
    {
        var m = GetUserModel();
        m.lastAttShowTime = ModelClock.Now;
        StoreDate(Config.CACHE_ATT_STARTTIME, m.lastAttShowTime);
    }

    public int GetAttState() => GetUserModel().attState;

    public DateTime GetAttTime() => GetUserModel().lastAttShowTime;

    public void SetIsMainview(bool value) => GetUserModel().isMainView = value;

    public bool GetIsMainview() => GetUserModel().isMainView;

    private static int Flipped(int state) => state == 0 ? 1 : 0;

    // The world announces the unlock of the daily tasks on the bus.
    private void SubscribeDailyUnlock()
    {
        if (dailyUnlockHandler is null && App.Instance is { } app)
        {
            dailyUnlockHandler = app.On(GameEvent.ON_UNLOCK_DAILY, (_, _) => SetDailyUnlock());
        }
    }

    private void ReleaseSubscriptions()
    {
        dailyUnlockHandler?.Cancel();
        dailyUnlockHandler = null;
    }
}
