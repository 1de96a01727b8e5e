namespace Engine.Text;

/// <summary>Font bytes that cannot be read. The message names the file and the table at fault.</summary>
public sealed class FontFormatException(string message) : Exception(message);
