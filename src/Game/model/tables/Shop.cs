/*
 * Describes one goods entry and the mapping that fills it: Columns lists name and setter pairs in
 * cell order, and each setter assigns one field of the row it is given. Values and prices are flat
 * numbered fields rather than arrays, so code that picks one by number has to choose the field
 * itself.
 */
using Marvek.Model;

namespace lo;

/// <summary>One kind of shop goods.</summary>
public sealed class Shop : ModelName, IDesignRow<Shop>
{
    public int id;
    public int Type;
    public string? Name;
    public int NameId;
    /// <summary>
    /// The three values take cells 4 to 6 and the three prices cells 7 to 9. A fourth price placed
    /// after PriceLv3 would move Pci from cell 10 to 11 and shift the columns behind it too, so the
    /// table has to change along with the list.
    /// </summary>
    public int TypeValyue1;
    public int TypeValyue2;
    public int TypeValyue3;
    public int PriceLv1;
    public int PriceLv2;
    public int PriceLv3;
    public string? Pci;
    public string? Tip;
    public int TipId;
    public string? Prefab;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<Shop>> Columns { get; } =
    [
        TableColumn<Shop>.Int(nameof(id), (row, cell) => row.id = cell),
        TableColumn<Shop>.Int(nameof(Type), (row, cell) => row.Type = cell),
        TableColumn<Shop>.Text(nameof(Name), (row, cell) => row.Name = cell),
        TableColumn<Shop>.Int(nameof(NameId), (row, cell) => row.NameId = cell),
        TableColumn<Shop>.Int(nameof(TypeValyue1), (row, cell) => row.TypeValyue1 = cell),
        TableColumn<Shop>.Int(nameof(TypeValyue2), (row, cell) => row.TypeValyue2 = cell),
        TableColumn<Shop>.Int(nameof(TypeValyue3), (row, cell) => row.TypeValyue3 = cell),
        TableColumn<Shop>.Int(nameof(PriceLv1), (row, cell) => row.PriceLv1 = cell),
        TableColumn<Shop>.Int(nameof(PriceLv2), (row, cell) => row.PriceLv2 = cell),
        TableColumn<Shop>.Int(nameof(PriceLv3), (row, cell) => row.PriceLv3 = cell),
        TableColumn<Shop>.Text(nameof(Pci), (row, cell) => row.Pci = cell),
        TableColumn<Shop>.Text(nameof(Tip), (row, cell) => row.Tip = cell),
        TableColumn<Shop>.Int(nameof(TipId), (row, cell) => row.TipId = cell),
        TableColumn<Shop>.Text(nameof(Prefab), (row, cell) => row.Prefab = cell),
    ];
}
