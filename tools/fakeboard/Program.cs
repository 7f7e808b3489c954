using System.Net;
using System.Net.Sockets;
using System.Text;

// A leaderboard that speaks the game's two requests but answers the list request badly, for checking that the
// game stays quick and its log stays small. Usage: dotnet run --project tools/fakeboard -- huge|html [PORT]
// It prints the base address to give the game (--leaderboard-url); any write and read code of the right form do.
var mode = args.Length > 0 ? args[0] : "";
if (mode is not ("huge" or "html"))
{
    Console.Error.WriteLine("Usage: FakeBoard huge|html [PORT]   (huge: a 10 MB list; html: a 200 answer holding an HTML error page)");
    return 2;
}
var port = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
var list = mode == "huge"
    ? Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 10 * 1024 * 1024 / 16).Select(i => $"Spam{i % 100000:00000}|{999999 - i % 1000:000000}\n".PadLeft(16))))
    : Encoding.UTF8.GetBytes("<!DOCTYPE html>\n<html><head><title>502 Bad Gateway</title></head>\n<body><h1>Bad Gateway</h1><p>The upstream server is down.</p></body></html>\n");

var listener = new TcpListener(IPAddress.Loopback, port);
listener.Start();
Console.WriteLine($"Fake board ({mode}, list answer {list.Length:N0} bytes) at http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/lb/");
var served = 0;
while (true)
{
    var client = await listener.AcceptTcpClientAsync();
    _ = Task.Run(async () =>
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[4096];
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var n = await stream.ReadAsync(buffer);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                var target = head.ToString().Split(' ')[1];
                var body = target.Contains("/pipe/", StringComparison.Ordinal) ? list : "OK\n"u8.ToArray();
                var type = mode == "html" && body == list ? "text/html" : "text/plain; charset=utf-8";
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
                await stream.WriteAsync(body);
                Console.WriteLine($"{Interlocked.Increment(ref served)}: {(body == list ? "list" : "add")}");
            }
            catch (IOException)
            {
                // The game hung up part-way (it reads a list answer only so far).
            }
        }
    });
}
