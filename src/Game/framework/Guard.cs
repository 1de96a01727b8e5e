namespace Library.Stl;

/// <summary>The framework's argument checks.</summary>
public static class Guard
{
    /// <summary>Raises a new <typeparamref name="TException"/> when the condition is false.</summary>
    public static void Requires<TException>(bool condition)
        where TException : Exception, new()
    {
        if (!condition)
        {
            throw new TException();
        }
    }

    public static void NotEmptyOrNull(string? value, string name)
    {
        if (string.IsNullOrEmpty(value))
        {
            throw new ArgumentNullException(name);
        }
    }

    public static void NotNull(object? value, string name)
    {
        if (value is null)
        {
            throw new ArgumentNullException(name);
        }
    }
}
