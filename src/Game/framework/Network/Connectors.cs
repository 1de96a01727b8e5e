using System.Collections;
using Engine.Web;
using Library.API.Buffer;
using static Library.Network.Network;

namespace Library.API.Network;

/// <summary>A connection of one kind, configured by the network factory and served by its worker routine.</summary>
public interface IConnector
{
    string? Name { get; set; }

    void SetConfig(IReadOnlyDictionary<NetworkConfigKey, object> config);

    /// <summary>The worker routine that sends the queued requests.</summary>
    IEnumerator StartServer();

    void Destroy();
}

/// <summary>
/// An HTTP connector. Every request operation queues the request and gives back the object that the
/// finished request's event carries as its <see cref="IHttpResponse.Request"/>.
/// </summary>
public interface IConnectorHttp
{
    IConnectorHttp SetHeader(IDictionary<string, string> headers);

    IConnectorHttp AppendHeader(string header, string val);

    object Restful(Restfuls method, string action);

    object Restful(Restfuls method, string action, WebForm form);

    object Restful(Restfuls method, string action, byte[] body);

    object Get(string action);

    object Head(string action);

    object Post(string action, WebForm form);

    object Post(string action, byte[] body);

    object Put(string action, WebForm form);

    object Put(string action, byte[] body);

    object Delete(string action);
}

/// <summary>The event arguments of a finished HTTP request.</summary>
public interface IHttpResponse
{
    object Request { get; }

    string Text { get; }

    bool IsError { get; }

    string? Error { get; }

    long ResponseCode { get; }

    Restfuls Restful { get; }
}

/// <summary>A stream socket connection. Declared for a socket connector; none exists yet.</summary>
public interface IConnectorSocket
{
    void Send(byte[] data);

    void Send(IPackage package);

    void Connect();

    void Disconnect();
}

/// <summary>A datagram connection, addressed per send. Declared for a datagram connector; none exists yet.</summary>
public interface IConnectorUdp
{
    void Send(IPackage package, string host, int port);

    void Send(byte[] data, string host, int port);
}

/// <summary>The bytes a socket connection received. No socket connector exists yet.</summary>
public interface IResponse
{
    byte[] Response { get; }
}

public sealed class SocketResponseEventArgs : EventArgs, IResponse
{
    public SocketResponseEventArgs(byte[] response) => Response = response;

    public byte[] Response { get; }
}

/// <summary>A decoded message a socket connection received.</summary>
public interface IPackageResponse
{
    IPackage Response { get; }
}

public sealed class PackageResponseEventArgs : EventArgs, IPackageResponse
{
    public PackageResponseEventArgs(IPackage response) => Response = response;

    public IPackage Response { get; }
}

/// <summary>A registry of connectors by name. No factory of this shape exists yet.</summary>
public interface INetworkFactory
{
    IConnector Create(string name);

    void Destroy(string name);

    IConnector? Get(string name);
}
