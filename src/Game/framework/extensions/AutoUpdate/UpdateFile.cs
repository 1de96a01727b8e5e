using System.Collections;
using System.Text;

namespace Library.AutoUpdate;

/// <summary>An update list in memory: entries keyed by path, each path at most once.</summary>
public sealed class UpdateFile : IEnumerable<UpdateFileField>
{
    private readonly Dictionary<string, UpdateFileField> pkField = new(StringComparer.Ordinal);
    private UpdateFileField[]? fields;

    public UpdateFile()
    {
    }

    public UpdateFile(string text) => Parse(text);

    /// <summary>The entries in the order they were added, while none has been removed.</summary>
    public UpdateFileField[] Fields => fields ??= pkField.Values.ToArray();

    public int Count => pkField.Count;

    /// <summary>The whole list as file text: every entry's line, one after another.</summary>
    public string Data
    {
        get
        {
            var text = new StringBuilder();
            foreach (var entry in Fields)
            {
                text.Append(entry);
            }

            return text.ToString();
        }
    }

    /// <summary>
    /// Adds the entries of the text, one per line; empty lines are skipped and lines are not trimmed.
    /// A bad line fails the parse and leaves the entries before it in the list.
    /// </summary>
    public void Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (string line in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (line.Length > 0)
            {
                Append(new UpdateFileField(line));
            }
        }
    }

    public UpdateFile Append(string path, string md5, long size) => Append(new UpdateFileField(path, md5, size));

    /// <exception cref="ArgumentException">The list already has an entry with that path.</exception>
    public UpdateFile Append(UpdateFileField entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        pkField.Add(entry.Path, entry);
        fields = null;
        return this;
    }

    /// <summary>Removes the entry with the same path, when there is one.</summary>
    public UpdateFile Delete(UpdateFileField entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (pkField.Remove(entry.Path))
        {
            fields = null;
        }

        return this;
    }

    public UpdateFileField? Find(string pk) => pkField.GetValueOrDefault(pk);

    /// <summary>
    /// Compares this (local) list with a newer one: new and changed entries of the newer list are to be
    /// fetched, changed and vanished local entries (except the list file's own) to be deleted. Neither list
    /// changes; the results hold the lists' own entries.
    /// </summary>
    public void Comparison(UpdateFile newLst, out UpdateFile needUpdate, out UpdateFile needDelete)
    {
        ArgumentNullException.ThrowIfNull(newLst);
        needUpdate = new UpdateFile();
        needDelete = new UpdateFile();
        foreach (var entry in newLst)
        {
            var local = Find(entry.Path);
            if (local is null)
            {
                needUpdate.Append(entry);
            }
            else if (!string.Equals(local.MD5, entry.MD5, StringComparison.Ordinal))
            {
                needDelete.Append(local);
                needUpdate.Append(entry);
            }
        }

        foreach (var local in this)
        {
            if (newLst.Find(local.Path) is null && local.Path != UpdateFileStore.FILE_NAME)
            {
                needDelete.Append(local);
            }
        }
    }

    /// <summary>Runs over a snapshot, so the list may change while it is enumerated.</summary>
    public IEnumerator<UpdateFileField> GetEnumerator() => ((IEnumerable<UpdateFileField>)Fields).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
