namespace Marvek.Model;

/// <summary>The three cell types a design table knows.</summary>
public enum ColumnKind
{
    Int,
    Text,
    Float,
}

/// <summary>
/// One column of a design table: the field it fills, that field's type and how to set it. Each row class
/// lists its columns in file order, so the loader never depends on the order reflection happens to give.
/// </summary>
public sealed class TableColumn<TRow>
{
    private readonly Action<TRow, int>? setInt;
    private readonly Action<TRow, string?>? setText;
    private readonly Action<TRow, float>? setFloat;

    private TableColumn(string name, ColumnKind kind, Action<TRow, int>? setInt, Action<TRow, string?>? setText, Action<TRow, float>? setFloat)
    {
        Name = name;
        Kind = kind;
        this.setInt = setInt;
        this.setText = setText;
        this.setFloat = setFloat;
    }

    public string Name { get; }

    public ColumnKind Kind { get; }

    /// <summary>The field's type and name the way the format error names them, for example "System.Int32 id".</summary>
    public string Description => $"{FieldType.FullName} {Name}";

    private Type FieldType => Kind switch
    {
        ColumnKind.Int => typeof(int),
        ColumnKind.Float => typeof(float),
        _ => typeof(string),
    };

    public static TableColumn<TRow> Int(string name, Action<TRow, int> set) => new(name, ColumnKind.Int, set, null, null);

    public static TableColumn<TRow> Text(string name, Action<TRow, string?> set) => new(name, ColumnKind.Text, null, set, null);

    public static TableColumn<TRow> Float(string name, Action<TRow, float> set) => new(name, ColumnKind.Float, null, null, set);

    public void SetInt(TRow row, int value) => setInt!(row, value);

    public void SetText(TRow row, string? value) => setText!(row, value);

    public void SetFloat(TRow row, float value) => setFloat!(row, value);
}

/// <summary>A design-table row class: built empty, filled column by column from <see cref="Columns"/>.</summary>
public interface IDesignRow<TSelf>
    where TSelf : ModelName, IDesignRow<TSelf>, new()
{
    static abstract IReadOnlyList<TableColumn<TSelf>> Columns { get; }
}
