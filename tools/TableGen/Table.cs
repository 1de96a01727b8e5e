/*
 * Holds rows as cell arrays in column order and checks each row passed to Add, so a wrong cell
 * count stops the run at the builder that caused it.
 */
namespace Marvek.Tools.TableGen;

/// <summary>One design table: its row class name, its columns in field order and its rows.</summary>
public sealed class Table
{
    public Table(string name, params string[] properties)
    {
        Name = name;
        Properties = properties;
    }

    public string Name { get; }

    public string Key => "lo." + Name;

    public IReadOnlyList<string> Properties { get; }

    public List<object[]> Rows { get; } = [];

    public void Add(params object[] cells)
    {
        if (cells.Length != Properties.Count)
        {
            throw new InvalidOperationException($"{Name}: row has {cells.Length} cells, table has {Properties.Count} columns");
        }
        foreach (var cell in cells)
        {
            // A double is refused, so builders turn prices into text with Num.Text first; lost
            // item amounts are floats and pass.
            if (cell is not (int or float or string))
            {
                throw new InvalidOperationException($"{Name}: unsupported cell type {cell.GetType().Name}");
            }
        }
        Rows.Add(cells);
    }
}
