namespace Engine.Platform;

/// <summary>
/// An id made once on this machine and kept in a small file of the data folder, so every run (and every
/// engine sharing the folder) sees the same one. A file that cannot be read or written is logged and the
/// run goes on with an id of its own.
/// </summary>
internal static class LocalId
{
    /// <summary>The stored id, or a new one (stored when possible); <paramref name="created"/> tells which.</summary>
    public static string LoadOrCreate(string folder, string fileName, out bool created)
    {
        string path = Path.Combine(folder, fileName);
        created = false;
        if (TryRead(path) is { } stored)
        {
            return stored;
        }

        string id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(path, id);
            created = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot store the local id in {path} ({e.Message}); this run uses one that will not be kept.");
        }

        return id;
    }

    private static string? TryRead(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            string text = File.ReadAllText(path).Trim();
            if (IsValid(text))
            {
                return text;
            }

            Log.Error($"The local id in {path} is not 32 hexadecimal digits; a new one replaces it.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the local id in {path} ({e.Message}); a new one replaces it.");
        }

        return null;
    }

    private static bool IsValid(string text) => text.Length == 32 && text.All(Uri.IsHexDigit);
}
