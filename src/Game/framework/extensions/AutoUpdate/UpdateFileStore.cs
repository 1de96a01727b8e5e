using System.Text;
using Library.API.IO;

namespace Library.AutoUpdate;

/// <summary>
/// Reads and writes the update list file "update-list.ini" of a folder: UTF-8 without a byte-order mark,
/// one "path TAB md5 TAB size" line per entry. Despite its name it is not an INI file.
/// </summary>
public sealed class UpdateFileStore
{
    public const string FILE_NAME = "update-list.ini";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private IDisk? disk;

    /// <param name="disk">The disk the list file is reached through; by default the plain asset disk, taken on first use.</param>
    public UpdateFileStore(IDisk? disk = null) => this.disk = disk;

    private IDisk Disk => disk ??= App.AssetDisk;

    /// <summary>The list file of the folder (an absolute folder path).</summary>
    public IFile GetFile(string path) =>
        Disk.File(path + "/" + FILE_NAME, PathTypes.Absolute) ?? throw new IOException("no file handle for the update list in " + path);

    /// <summary>The folder's list, or null when it has none.</summary>
    public UpdateFile? LoadFromPath(string path)
    {
        var file = GetFile(path);
        return file.Exists ? LoadFromBytes(file.Read()) : null;
    }

    /// <summary>
    /// Parses list bytes. A leading byte-order mark (which this store never writes, but other writers may)
    /// is not taken as part of the first path.
    /// </summary>
    public UpdateFile LoadFromBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return new UpdateFile(Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'));
    }

    /// <summary>Replaces the folder's list file with the list.</summary>
    public void Save(string path, UpdateFile list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var file = GetFile(path);
        file.Delete();
        file.Create(Utf8.GetBytes(list.Data));
    }

    public void Append(string path, UpdateFileField entry) => Append(GetFile(path), entry);

    /// <summary>Adds the entry's line at the end of an existing list file.</summary>
    /// <exception cref="IOException">The file does not exist.</exception>
    public void Append(IFile file, UpdateFileField entry)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(entry);
        file.Append(Utf8.GetBytes(entry.ToString()));
    }
}
