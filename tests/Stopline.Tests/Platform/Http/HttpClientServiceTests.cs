/*
 * Each test gives the local server a path to answer in a certain way, calls Get with a byte cap
 * and waits on the returned request with TestPictures.Await where it is not done at once. Failed,
 * Error, Status and the body are then read from that request, so failures arrive as values and not
 * as exceptions. xUnit builds a new instance of the class for each test case, so no case shares
 * its server or client with another.
 */
using System.Net;
using System.Net.Sockets;
using Stopline.Platform.Http;

namespace Stopline.Tests.Platform.Http;

/// <summary>The real HTTP service against a server on 127.0.0.1: answers, caps, the timeout and refusals.</summary>
public sealed class HttpClientServiceTests : IDisposable
{
    private readonly LocalHttpServer _server = new();
    private readonly HttpClientService _http = new();

    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
    }

    [Theory]
    [InlineData(200)]
    [InlineData(404)]
    [InlineData(500)]
    public void An_answer_of_any_status_is_not_a_failure_and_carries_its_body(int status)
    {
        _server.Serve("doc.json", "{\"Version\":1}", status);

        var get = TestPictures.Await(_http.Get(_server.Url("doc.json"), 1024));

        // The error text is passed as the assertion's message, so a failed run shows its cause.
        Assert.False(get.Failed, get.Error);
        Assert.Equal(status, get.Status);
        Assert.Equal("{\"Version\":1}", get.Text);
        get.Release();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_longer_than_the_cap_is_refused_with_or_without_a_declared_length(bool sendLength)
    {
        // 1025 is one byte over the cap and 1024 is exactly on it, so the cap itself is still
        // allowed. Without a declared length the service can find out only by counting what
        // arrives.
        _server.Serve("big", new byte[1025], sendLength: sendLength);
        _server.Serve("fits", new byte[1024], sendLength: sendLength);

        var big = TestPictures.Await(_http.Get(_server.Url("big"), 1024));
        var fits = TestPictures.Await(_http.Get(_server.Url("fits"), 1024));

        Assert.True(big.Failed);
        Assert.Contains("1024", big.Error);
        Assert.Empty(big.Bytes);
        Assert.False(fits.Failed, fits.Error);
        Assert.Equal(1024, fits.Bytes.Length);
    }

    [Fact]
    public void An_endless_body_is_cut_off_soon_after_the_cap_instead_of_being_read_to_its_end()
    {
        _server.Endless("stream");

        var get = TestPictures.Await(_http.Get(_server.Url("stream"), 256 * 1024));

        Assert.True(get.Failed);
        Assert.Contains("cut off", get.Error);
        // What the server managed to push before the client hung up is far below what it would send.
        Assert.True(_server.EndlessSent < LocalHttpServer.EndlessLimit / 4, $"{_server.EndlessSent} bytes were sent");
    }

    [Fact]
    public void A_server_that_never_answers_fails_the_request_at_the_timeout()
    {
        Assert.Equal(TimeSpan.FromSeconds(20), new HttpClientService().Timeout);
        _server.Stall("slow");
        // The 300 ms given here must appear in the error as 0.3 s; the 20 s default is merely read
        // above, not waited for.
        using var quick = new HttpClientService(TimeSpan.FromMilliseconds(300));

        var get = TestPictures.Await(quick.Get(_server.Url("slow"), 1024));

        Assert.True(get.Failed);
        Assert.Contains("within 0.3 s", get.Error);
    }

    [Fact]
    public void No_server_at_the_address_is_a_network_failure()
    {
        // Port 0 lets the system pick a free port; stopping the listener then leaves an address
        // where nothing answers.
        var free = new TcpListener(IPAddress.Loopback, 0);
        free.Start();
        int port = ((IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();

        var get = TestPictures.Await(_http.Get($"http://127.0.0.1:{port}/x", 1024));

        Assert.True(get.Failed);
        Assert.Equal(0, get.Status);
        Assert.NotEqual("", get.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not an address")]
    public void Only_http_and_https_addresses_are_asked_for(string address)
    {
        // No wait is needed: a refused address gives a request that is already done when Get
        // returns.
        var get = _http.Get(address, 1024);

        Assert.True(get.IsDone);
        Assert.True(get.Failed);
        Assert.Equal("not an http or https address", get.Error);
    }

    [Fact]
    public void Releasing_a_request_in_flight_cancels_it()
    {
        _server.Stall("slow");
        var get = _http.Get(_server.Url("slow"), 1024);

        // The stalled path gives no answer, so the cancel is what ends the request, long before
        // the 20 s timeout.
        get.Release();

        TestPictures.Await(get);
        Assert.True(get.Failed);
        Assert.Equal("cancelled", get.Error);
    }
}
