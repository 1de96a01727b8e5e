using System.Globalization;

namespace Library.AutoUpdate;

/// <summary>One entry of an update list: an asset file's path, its MD5 text and its size in bytes.</summary>
public sealed class UpdateFileField
{
    private const NumberStyles SizeStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;

    public UpdateFileField(string path, string md5, long size)
    {
        Path = path;
        MD5 = md5;
        Size = size;
    }

    /// <summary>Reads "path TAB md5 TAB size"; fields after the third are ignored.</summary>
    /// <exception cref="RuntimeException">The line has fewer than three fields.</exception>
    /// <exception cref="FormatException">The size is not a whole number.</exception>
    public UpdateFileField(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        string[] fields = line.Split('\t');
        if (fields.Length < 3)
        {
            throw new RuntimeException("update data field data error");
        }

        Path = fields[0];
        MD5 = fields[1];
        Size = long.Parse(fields[2], SizeStyle, CultureInfo.InvariantCulture);
    }

    /// <summary>The path relative to the list's folder, '/'-separated; the key of the entry.</summary>
    public string Path { get; set; }

    /// <summary>Compared as exact text, case included.</summary>
    public string MD5 { get; set; }

    /// <summary>Carried and written back; never compared.</summary>
    public long Size { get; set; }

    /// <summary>The entry's line, line end included.</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}\t{1}\t{2}\n", Path, MD5, Size);
}
