using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend.Audio;

/// <summary>
/// ALSA writes its own errors straight to standard error: looking for a sound card that is not there prints
/// some thirty lines before the sound library gives up and says so itself. This mutes them for a while.
/// </summary>
internal static unsafe class AlsaMessages
{
    /// <summary>Runs <paramref name="action"/> with ALSA's messages muted, then gives ALSA back its own handler.</summary>
    public static T Muted<T>(Func<T> action)
    {
        var setHandler = FindSetHandler();
        if (setHandler is null)
            return action();
        setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        try
        {
            return action();
        }
        finally
        {
            // Null restores ALSA's default handler.
            setHandler(0);
        }
    }

    // Without ALSA installed there is nothing to mute.
    private static delegate* unmanaged[Cdecl]<nint, int> FindSetHandler()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            return null;
        return (delegate* unmanaged[Cdecl]<nint, int>)setHandler;
    }

    // ALSA's handler takes a format and variable arguments; none is read here, so fixed ones are safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
