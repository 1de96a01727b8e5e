/*
 * Holds one item's texts, reward and weight, set cell by cell through Columns. The setters do no
 * more than assign, so a value is kept exactly as its typed column delivers it, and a field whose
 * setter has not run stays 0 or null.
 */
using Marvek.Model;

namespace lo;

/// <summary>A lost item that can appear in the school.</summary>
public sealed class Property : ModelName, IDesignRow<Property>
{
    public int id;
    public string? name;
    public int nameId;
    public string? description;
    public int descriptionId;
    public string? picture;
    public string? model;
    public int rewardType;
    /// <summary>
    /// Bound with Float, unlike the neighbouring whole numbers, so a fraction such as 1.5 can be
    /// held. Cells 7, 8 and 9 give rewardType, rewardNumber and weight; code that copies this value
    /// into an int loses the fraction.
    /// </summary>
    public float rewardNumber;
    public int weight;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<Property>> Columns { get; } =
    [
        TableColumn<Property>.Int(nameof(id), (row, cell) => row.id = cell),
        TableColumn<Property>.Text(nameof(name), (row, cell) => row.name = cell),
        TableColumn<Property>.Int(nameof(nameId), (row, cell) => row.nameId = cell),
        TableColumn<Property>.Text(nameof(description), (row, cell) => row.description = cell),
        TableColumn<Property>.Int(nameof(descriptionId), (row, cell) => row.descriptionId = cell),
        TableColumn<Property>.Text(nameof(picture), (row, cell) => row.picture = cell),
        TableColumn<Property>.Text(nameof(model), (row, cell) => row.model = cell),
        TableColumn<Property>.Int(nameof(rewardType), (row, cell) => row.rewardType = cell),
        TableColumn<Property>.Float(nameof(rewardNumber), (row, cell) => row.rewardNumber = cell),
        TableColumn<Property>.Int(nameof(weight), (row, cell) => row.weight = cell),
    ];
}
