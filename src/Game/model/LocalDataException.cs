namespace Marvek.Model;

/// <summary>The design tables could not be loaded, so the game cannot start; the message says why.</summary>
public sealed class LocalDataException : Exception
{
    public LocalDataException(string message)
        : base(message)
    {
    }
}
