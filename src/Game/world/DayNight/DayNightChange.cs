using System.Collections;
using Engine;

namespace Marvek.World;

/// <summary>
/// The school's clock of day and night: a random start at boot, then a flip every <see cref="changeCD"/>
/// seconds, each announced on the enum-keyed bus. The clock runs on the boot canvas for the whole process.
/// </summary>
public static class DayNightChange
{
    /// <summary>Seconds between two flips.</summary>
    public const int changeCD = 300;

    /// <summary>The editor's own switch, flipped only by <see cref="Change"/>; the scene follows <see cref="DayNightColor.isNight"/>.</summary>
    public static bool isNight { get; private set; }

    public static bool isInit { get; private set; }

    /// <summary>Picks day or night at random and tells the scene.</summary>
    public static void Init()
    {
        float draw = GameEngine.Current?.Random.value ?? 0f;
        DayNightColor.isNight = draw > 0.5f;
        ListenerManager.Trigger(GEventType.DayNightChange);
    }

    /// <summary>The endless clock: the first pass only marks it started, every later one flips the scene.</summary>
    public static IEnumerator ChangerTime()
    {
        while (true)
        {
            if (isInit)
            {
                DayNightColor.isNight = !DayNightColor.isNight;
                ListenerManager.Trigger(GEventType.DayNightChange);
            }
            else
            {
                isInit = true;
            }

            yield return new WaitForSeconds(changeCD);
        }
    }

    /// <summary>Forgets that the clock has started, for tests that need a fresh process state.</summary>
    internal static void Reset() => isInit = false;

    /// <summary>A manual switch for tools; the scene does not follow it.</summary>
    public static void Change()
    {
        isNight = !isNight;
        ListenerManager.Trigger(GEventType.DayNightChangeEditor);
        Log.Info(isNight ? "晚上" : "白天");
    }
}
