/*
 * Carries texts in three languages and gathers them by id for the language table. Builders call
 * Add as they go, and ToTable turns the collection into rows at the end.
 */
namespace Marvek.Tools.TableGen;

/// <summary>A text in the three shipped languages.</summary>
public sealed record T(string Hans, string Hant, string En)
{
    /// <summary>
    /// Only the English parts get a space between them.
    /// </summary>
    public static T operator +(T a, T b) => new(a.Hans + b.Hans, a.Hant + b.Hant, a.En + " " + b.En);

    public T Format(params object[] args) => new(
        string.Format(Hans, args), string.Format(Hant, args), string.Format(En, args));
}

/// <summary>The language table under construction; every id is added once.</summary>
public sealed class Lang
{
    /// <summary>
    /// Sorted by id, so the output order does not depend on which builder ran first.
    /// </summary>
    private readonly SortedDictionary<int, T> texts = [];

    public int Add(int id, T text)
    {
        if (!texts.TryAdd(id, text))
        {
            throw new InvalidOperationException($"language id {id} added twice");
        }
        return id;
    }

    public int Add(int id, string hans, string hant, string en) => Add(id, new T(hans, hant, en));

    public bool Contains(int id) => texts.ContainsKey(id);

    public Table ToTable()
    {
        var table = new Table("Multilingual", "Id", "SimplifiedChinese", "TraditionalChinese", "English", "Japanese");
        foreach (var (id, t) in texts)
        {
            // The Japanese column has no source in T and is filled with empty text to satisfy the
            // column count.
            table.Add(id, t.Hans, t.Hant, t.En, "");
        }
        return table;
    }
}
