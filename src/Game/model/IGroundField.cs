namespace Marvek.Model;

/// <summary>One practice field of a ground.</summary>
public interface IGroundField
{
    /// <summary>The field's number, from 1.</summary>
    int FiledIndex { get; }

    bool IsOpened { get; }
}
