using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Stopline.Tests.Support;

/// <summary>
/// A small HTTP server on 127.0.0.1 (a free port) for download tests: each path answers with a
/// status and a body, and may instead stall (accept, never answer) or stream a body without a
/// length for as long as the client reads (bounded). It counts the requests per path and stops
/// with the test.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    /// <summary>The most an endless answer sends before it gives up on a client that keeps reading.</summary>
    public const long EndlessLimit = 64L * 1024 * 1024;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Route> _routes = new();
    private readonly ConcurrentDictionary<string, int> _hits = new();
    private readonly CancellationTokenSource _stop = new();
    private long _endlessSent;

    public LocalHttpServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    /// <summary>How many bytes the endless answers have sent so far.</summary>
    public long EndlessSent => Interlocked.Read(ref _endlessSent);

    public void Serve(string path, byte[] body, int status = 200, bool sendLength = true) =>
        _routes[Key(path)] = new Route(RouteKind.Body, status, body, sendLength);

    public void Serve(string path, string body, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(body), status);

    public void Stall(string path) => _routes[Key(path)] = new Route(RouteKind.Stall, 0, Array.Empty<byte>(), false);

    public void Endless(string path) => _routes[Key(path)] = new Route(RouteKind.Endless, 200, Array.Empty<byte>(), false);

    public int Hits(string path) => _hits.TryGetValue(Key(path), out var n) ? n : 0;

    private static string Key(string path) => "/" + path.TrimStart('/');

    private enum RouteKind { Body, Stall, Endless }

    private sealed record Route(RouteKind Kind, int Status, byte[] Body, bool SendLength);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPath(stream);
            if (path == null) return;
            _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (!_routes.TryGetValue(path, out var route)) route = new Route(RouteKind.Body, 404, Encoding.UTF8.GetBytes("<html>not found</html>"), true);
            switch (route.Kind)
            {
                case RouteKind.Stall:
                    await Task.Delay(TimeSpan.FromSeconds(30), _stop.Token);
                    return;
                case RouteKind.Endless:
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), _stop.Token);
                    var chunk = new byte[64 * 1024];
                    while (EndlessSent < EndlessLimit)
                    {
                        await stream.WriteAsync(chunk, _stop.Token);
                        Interlocked.Add(ref _endlessSent, chunk.Length);
                    }
                    return;
                default:
                    var head = $"HTTP/1.1 {route.Status} Status\r\nConnection: close\r\n" + (route.SendLength ? $"Content-Length: {route.Body.Length}\r\n" : "") + "\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                    await stream.WriteAsync(route.Body, _stop.Token);
                    return;
            }
        }
        catch (Exception)
        {
            // The client went away (a refused body, a cancelled request) or the server stops.
        }
    }

    private static async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var held = new List<byte>();
        var one = new byte[1024];
        while (held.Count < 16 * 1024)
        {
            int n = await stream.ReadAsync(one);
            if (n == 0) return null;
            held.AddRange(one.AsSpan(0, n).ToArray());
            var text = Encoding.ASCII.GetString(held.ToArray());
            if (!text.Contains("\r\n\r\n")) continue;
            var parts = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
            return parts.Length >= 2 ? parts[1] : null;
        }
        return null;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
