namespace Marvek.Model;

/// <summary>Coach fragments held for one role kind.</summary>
public sealed class Fragment
{
    public int roleId;
    public int value;
}
