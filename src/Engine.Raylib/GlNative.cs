namespace Engine.RaylibBackend;

using System.Runtime.InteropServices;

/// <summary>
/// The two OpenGL calls and the few constants the window needs that Raylib does not expose, the calls taken
/// from the system's GL library.
/// Where the library cannot be found they do nothing (and name no renderer), which only loses an overlap.
/// </summary>
internal static unsafe class GlNative
{
    /// <summary>The component types of vertex attributes, as OpenGL numbers them.</summary>
    public const int Float = 0x1406;
    public const int UnsignedByte = 0x1401;

    private const int GlRenderer = 0x1F01;

    private static readonly string[] Libraries =
        ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    private static readonly nint Library = Load();
    private static readonly delegate* unmanaged<void> FlushFunction = (delegate* unmanaged<void>)Export("glFlush");
    private static readonly delegate* unmanaged<int, byte*> GetStringFunction = (delegate* unmanaged<int, byte*>)Export("glGetString");

    /// <summary>
    /// Hands the commands issued so far to the driver without waiting for them. A software rasteriser starts
    /// painting only when told to, so this lets it paint while the program goes on.
    /// </summary>
    public static void Flush()
    {
        if (FlushFunction != null)
            FlushFunction();
    }

    /// <summary>The current context's renderer name, or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        var text = GetStringFunction != null ? GetStringFunction(GlRenderer) : null;
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    private static nint Load()
    {
        foreach (var name in Libraries)
        {
            if (NativeLibrary.TryLoad(name, out var library))
                return library;
        }
        return 0;
    }

    private static nint Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var address) ? address : 0;
}
