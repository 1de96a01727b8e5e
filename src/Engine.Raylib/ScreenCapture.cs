namespace Engine.RaylibBackend;

using Raylib_cs;

/// <summary>Writes what has been drawn so far this frame as a PNG file.</summary>
internal static unsafe class ScreenCapture
{
    /// <summary>Call before the frame is presented: once the buffers swap, the picture is gone.</summary>
    /// <exception cref="IOException">The picture could not be encoded or the file not written.</exception>
    public static void WritePng(string path)
    {
        var bytes = EncodeScreenAsPng();
        try
        {
            var fullPath = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
            File.WriteAllBytes(fullPath, bytes);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException(e.Message, e);
        }
    }

    private static byte[] EncodeScreenAsPng()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* data;
            fixed (byte* fileType = ".png\0"u8)
                data = Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
            if (data is null || size <= 0)
                throw new IOException($"the {image.Width} x {image.Height} screen image could not be encoded as PNG");
            try
            {
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
