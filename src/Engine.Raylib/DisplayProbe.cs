namespace Engine.RaylibBackend;

using System.Runtime.InteropServices;

/// <summary>
/// Checks that a window can be opened before Raylib tries: on X11 its window set-up crashes the
/// process instead of reporting a missing or unreachable display.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Why no window can be opened, or null when the display looks usable.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "DISPLAY is not set, so there is no X display for the window (xvfb-run gives a virtual one)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openDisplay)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeDisplay))
            return "the X11 client library (libX11.so.6) is not installed";
        // A null name makes Xlib use DISPLAY, exactly as the window set-up will.
        var connection = ((delegate* unmanaged<nint, nint>)openDisplay)(0);
        if (connection == 0)
            return $"the X display '{display}' cannot be reached";
        ((delegate* unmanaged<nint, int>)closeDisplay)(connection);
        return null;
    }
}
