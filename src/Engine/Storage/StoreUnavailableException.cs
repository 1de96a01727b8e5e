namespace Engine.Storage;

/// <summary>The store's file cannot be used. The file is left exactly as it was found.</summary>
public sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException(string filePath, string cause, Exception? inner = null)
        : base($"Cannot open the key-value store '{filePath}': {cause}", inner)
    {
        FilePath = filePath;
    }

    public string FilePath { get; }
}
