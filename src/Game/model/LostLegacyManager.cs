namespace Marvek.Model;

/// <summary>Holds nothing: the school's lost items live in the world. The model root only creates it.</summary>
public sealed class LostLegacyManager
{
    public void Init()
    {
    }

    public void Dispose()
    {
    }
}
