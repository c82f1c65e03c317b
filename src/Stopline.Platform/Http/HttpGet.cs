using System.Text;

namespace Stopline.Platform.Http;

/// <summary>
/// One GET in flight or done. Until <see cref="IsDone"/> the other members hold nothing. Done, it
/// either failed at the network level (<see cref="Failed"/> with <see cref="Error"/>: no connection,
/// name not resolved, timed out, body too long) or carries the answer's status and body, whatever
/// the status. <see cref="Release"/> lets it go: a request still running is cancelled.
/// </summary>
public sealed class HttpGet
{
    private readonly CancellationTokenSource? _cancel;
    private volatile bool _done;
    private byte[] _body = Array.Empty<byte>();
    private string? _text;

    internal HttpGet(string address, CancellationTokenSource? cancel)
    {
        Address = address;
        _cancel = cancel;
    }

    public string Address { get; }

    public bool IsDone => _done;

    /// <summary>True when no answer came (or the answer was refused); <see cref="Error"/> says why.</summary>
    public bool Failed { get; private set; }

    public string Error { get; private set; } = "";

    /// <summary>The answer's HTTP status (200, 404, …); 0 when the request failed.</summary>
    public int Status { get; private set; }

    /// <summary>The answer's body as it came.</summary>
    public byte[] Bytes => _body;

    /// <summary>The answer's body read as UTF-8 text (a leading byte-order mark dropped).</summary>
    public string Text
    {
        get
        {
            if (_text != null) return _text;
            var text = Encoding.UTF8.GetString(_body);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
            return _text = text;
        }
    }

    /// <summary>True once <see cref="Release"/> was called.</summary>
    public bool Released { get; private set; }

    public void Release()
    {
        if (Released) return;
        Released = true;
        if (_done || _cancel == null) return;
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { /* the request ended meanwhile */ }
    }

    internal void Answer(int status, byte[] body)
    {
        Status = status;
        _body = body;
        _done = true;
    }

    internal void Fail(string error)
    {
        Failed = true;
        Error = error;
        _done = true;
    }

    /// <summary>A request that is already done: failed with <paramref name="error"/>.</summary>
    public static HttpGet FailedAt(string address, string error)
    {
        var get = new HttpGet(address, null);
        get.Fail(error);
        return get;
    }
}
