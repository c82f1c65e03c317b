using System.Net;

namespace Stopline.Platform.Http;

/// <summary>
/// The real HTTP service, on one <see cref="HttpClient"/>. Only http and https addresses are asked
/// for; every request gives up after <see cref="Timeout"/>; a body is read in pieces and cut off
/// as soon as it passes the request's size cap, so an endless or huge answer never fills memory.
/// The request's work runs on the runtime's I/O completions; the game only polls it.
/// </summary>
public sealed class HttpClientService : IHttp, IDisposable
{
    /// <summary>How long a request may take, from asking to the body's last byte.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    private readonly HttpClient _client;

    public HttpClientService(TimeSpan? timeout = null)
    {
        Timeout = timeout ?? DefaultTimeout;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = Timeout,
        };
        // The timeout is applied per request, over the whole body too, not only the headers.
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Stopline/1.0");
    }

    public TimeSpan Timeout { get; }

    public HttpGet Get(string address, int maxBytes)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return HttpGet.FailedAt(address, "not an http or https address");
        var cancel = new CancellationTokenSource(Timeout);
        var get = new HttpGet(address, cancel);
        _ = Run(get, uri, Math.Max(0, maxBytes), cancel);
        return get;
    }

    private async Task Run(HttpGet get, Uri uri, int maxBytes, CancellationTokenSource cancel)
    {
        try
        {
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
            {
                get.Fail($"the answer is {declared} bytes long, more than the {maxBytes} allowed");
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var body = await ReadCapped(stream, maxBytes, cancel.Token).ConfigureAwait(false);
            if (body == null) get.Fail($"the answer is longer than the {maxBytes} bytes allowed; it was cut off");
            else get.Answer((int)response.StatusCode, body);
        }
        catch (OperationCanceledException)
        {
            get.Fail(get.Released ? "cancelled" : $"no complete answer within {Timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            get.Fail(e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException)
        {
            get.Fail(e.Message);
        }
        finally
        {
            cancel.Dispose();
        }
    }

    /// <summary>The whole body when it is at most <paramref name="maxBytes"/> long; null as soon as it is longer.</summary>
    private static async Task<byte[]?> ReadCapped(Stream stream, int maxBytes, CancellationToken token)
    {
        using var held = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0) return held.ToArray();
            if (held.Length + read > maxBytes) return null;
            held.Write(buffer, 0, read);
        }
    }

    public void Dispose() => _client.Dispose();
}
