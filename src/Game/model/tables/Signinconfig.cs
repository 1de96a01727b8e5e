using Marvek.Model;

namespace lo;

/// <summary>The drop of one sign-in day.</summary>
public sealed class Signinconfig : ModelName, IDesignRow<Signinconfig>
{
    public int day;
    public int dropId;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<Signinconfig>> Columns { get; } =
    [
        TableColumn<Signinconfig>.Int(nameof(day), (row, cell) => row.day = cell),
        TableColumn<Signinconfig>.Int(nameof(dropId), (row, cell) => row.dropId = cell),
    ];
}
