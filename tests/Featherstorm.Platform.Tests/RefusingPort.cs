using System.Net;
using System.Net.Sockets;

namespace Featherstorm.Platform.Tests;

/// <summary>
/// A loopback port that refuses every connection for as long as this lives: a socket is bound to it (so no one
/// else can take it) but never listens, and the system answers each connection attempt with a reset.
/// </summary>
public sealed class RefusingPort : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RefusingPort()
    {
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Url = $"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}/scores";
    }

    public string Url { get; }

    public void Dispose() => socket.Dispose();
}
