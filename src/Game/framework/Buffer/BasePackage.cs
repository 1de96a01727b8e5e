using Library.API.Network;

namespace Library.NetPackage;

/// <summary>A decoded message carrying its object (bytes or text).</summary>
public sealed class BasePackage : IPackage
{
    private readonly object? package;

    public BasePackage(object? package) => this.package = package;

    public object? Package => package;

    public byte[] ToByte() => package as byte[] ?? throw new ApplicationException("this model not support toByte()");
}
