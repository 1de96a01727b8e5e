namespace Library.API.Crypt;

/// <summary>Raised when enciphered data cannot be deciphered.</summary>
public sealed class DecryptException : RuntimeException
{
    public DecryptException(string message)
        : base(message)
    {
    }
}
