/*
 * Turns the bytes of one message into a BasePackage and a package back into bytes, untouched in
 * ByteProtocol and as UTF-8 text in TextProtocol; neither keeps state between calls.
 */
using System.Text;
using Library.API.Network;
using Library.Stl;

namespace Library.NetPackage;

/// <summary>Messages are carried as their raw bytes.</summary>
public sealed class ByteProtocol : IProtocol
{
    public IPackage Decode(byte[] bytes) => new BasePackage(bytes);

    public byte[] Encode(IPackage package)
    {
        Guard.NotNull(package, nameof(package));
        // A BasePackage that holds anything but a byte array, null included, throws
        // ApplicationException here.
        return package.ToByte();
    }
}

/// <summary>Messages are carried as UTF-8 text.</summary>
public sealed class TextProtocol : IProtocol
{
    public IPackage Decode(byte[] bytes)
    {
        Guard.NotNull(bytes, nameof(bytes));
        return new BasePackage(Encoding.UTF8.GetString(bytes));
    }

    public byte[] Encode(IPackage package)
    {
        Guard.NotNull(package, nameof(package));
        // The invariant culture makes the text the same on any machine: 1.5 is sent as "1.5",
        // never "1,5". A null object gives an empty array.
        return Encoding.UTF8.GetBytes(Convert.ToString(package.Package, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty);
    }
}
