namespace Stopline.Platform.Http;

/// <summary>The HTTP service of runs without a network (tests, tools): every request fails at once.</summary>
public sealed class NoNetwork : IHttp
{
    public static readonly NoNetwork Instance = new();

    public HttpGet Get(string address, int maxBytes) => HttpGet.FailedAt(address, "no network in this run");
}
