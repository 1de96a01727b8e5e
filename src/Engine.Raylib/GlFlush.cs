namespace Engine.RaylibBackend;

using System.Runtime.InteropServices;

/// <summary>
/// Hands the commands issued so far to the driver without waiting for them (glFlush, which Raylib does not
/// expose). A software rasteriser starts drawing only when told to, so this lets it draw while the program
/// goes on; where the library cannot be found it does nothing, which only loses that overlap.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly string[] Libraries =
        ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    private static readonly delegate* unmanaged<void> Function = Resolve();

    public static void Run()
    {
        if (Function != null)
            Function();
    }

    private static delegate* unmanaged<void> Resolve()
    {
        foreach (var name in Libraries)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
                return (delegate* unmanaged<void>)address;
        }
        return null;
    }
}
