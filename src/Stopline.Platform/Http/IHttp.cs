namespace Stopline.Platform.Http;

/// <summary>
/// HTTP GET for the game's downloads. A request runs on its own while the game goes on; the game
/// polls it frame by frame (<see cref="HttpGet.IsDone"/>) from a timed sequence and never blocks a frame.
/// </summary>
public interface IHttp
{
    /// <summary>
    /// Starts a GET of <paramref name="address"/>. A body longer than <paramref name="maxBytes"/> is
    /// cut off and the request fails; an answer with an HTTP error status is not a failure.
    /// </summary>
    HttpGet Get(string address, int maxBytes);
}
