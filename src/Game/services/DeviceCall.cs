using System.Timers;
using Library;
using Timer = System.Timers.Timer;

namespace Marvek.Platform;

/// <summary>
/// Device vibration, once or repeating on a system timer. The timer fires on a worker thread, so each tick
/// is handed to the main thread before it logs or vibrates.
/// </summary>
public static class DeviceCall
{
    private static readonly object Gate = new();

    /// <summary>The repeating vibration timer, or none.</summary>
    public static Timer? timer { get; private set; }

    /// <summary>The platform's vibration; desktops have none and leave it unset.</summary>
    public static Action? Backend { get; set; }

    /// <summary>One vibration of the device.</summary>
    public static void Vibrate() => Backend?.Invoke();

    /// <summary>Vibrates every interval milliseconds until <see cref="EndVibrate"/>, replacing a running timer.</summary>
    public static void BeginVibrate(double interval)
    {
        var next = new Timer();
        next.Elapsed += InvokeVibrate;
        next.Enabled = true;
        next.AutoReset = true;
        next.Interval = interval;
        lock (Gate)
        {
            StopLocked();
            timer = next;
        }

        next.Start();
    }

    /// <summary>The timer's handler: one logged vibration, run on the main thread.</summary>
    public static void InvokeVibrate(object? sender, ElapsedEventArgs? args)
    {
        void Tick()
        {
            DebugController.DebugLog("震动一次 ");
            Vibrate();
        }

        if (App.Instance is { } app)
        {
            app.MainThread(Tick);
        }
        else
        {
            Tick();
        }
    }

    public static void EndVibrate()
    {
        DebugController.DebugLog("结束震动 ");
        lock (Gate)
        {
            StopLocked();
        }
    }

    private static void StopLocked()
    {
        if (timer is null)
        {
            return;
        }

        timer.Stop();
        timer.Elapsed -= InvokeVibrate;
        timer.Dispose();
        timer = null;
    }
}
