/*
 * Builds an IniResult from a file, a text or bytes and attaches the save handler that suits the
 * source. The parsing itself happens in the constructor of IniResult. A file's result writes back
 * through the same IFile handle, while the handlers of the other two throw, so Save on such a
 * result fails loudly instead of losing the changes in silence.
 */
using System.Text;
using Library.API.INI;
using Library.API.IO;

namespace Library.INI;

/// <summary>Reads INI text from a file, a text or bytes (UTF-8). Only a file's result can be saved.</summary>
public sealed class IniLoader : IIniLoader
{
    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    public IIniResult Load(IFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (!file.Exists)
        {
            throw new IOException("file is not exists:" + file.FullName);
        }

        if (!string.Equals(file.Extension, ".ini", StringComparison.Ordinal))
        {
            throw new ArgumentException("ini file path is invalid", nameof(file));
        }

        var result = new IniResult(file.Read());
        result.OnSave += text =>
        {
            // The old file has to go first, because Create of Library.IO.File refuses a path that
            // exists.
            file.Delete();
            file.Create(Utf8NoMark.GetBytes(text));
        };
        return result;
    }

    public IIniResult Load(string iniData)
    {
        var result = new IniResult(iniData);
        result.OnSave += _ => throw new RuntimeException("not support save with Load(string) loaded result");
        return result;
    }

    public IIniResult Load(byte[] iniData)
    {
        var result = new IniResult(iniData);
        result.OnSave += _ => throw new RuntimeException("not support save with Load(byte[]) loaded result");
        return result;
    }
}
