using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Featherstorm.Platform.Tests;

/// <summary>
/// A one-answer HTTP server on 127.0.0.1 and a free port: it reads the request head and writes the given raw
/// response (once <c>answerAfter</c> has finished, when given: a server that takes its time), or, given null, keeps
/// the connection open without a word (a server that never answers).
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> open = new();

    public RawHttpServer(string? response, Task? answerAfter = null)
    {
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/scores";
        _ = Serve(response, answerAfter ?? Task.CompletedTask);
    }

    public string Url { get; }

    private async Task Serve(string? response, Task answerAfter)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                lock (open) open.Add(client);
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[1024];
                while (!head.ToString().Contains("\r\n\r\n"))
                {
                    var n = await stream.ReadAsync(buffer, stop.Token);
                    if (n == 0) break;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                if (response == null) continue;
                await answerAfter.WaitAsync(stop.Token);
                await stream.WriteAsync(Encoding.UTF8.GetBytes(response), stop.Token);
                client.Close();
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or IOException)
        {
            // Stopped.
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (open) foreach (var c in open) c.Dispose();
    }
}
