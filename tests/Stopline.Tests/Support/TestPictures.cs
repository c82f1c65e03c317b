using SkiaSharp;
using Stopline.Platform.Http;

namespace Stopline.Tests.Support;

/// <summary>Pictures made for a test, encoded as a server would send them, and a wait for a download.</summary>
public static class TestPictures
{
    public static byte[] Png(int width, int height, SKColor colour) => Encode(width, height, colour, SKEncodedImageFormat.Png);

    public static byte[] Jpeg(int width, int height, SKColor colour) => Encode(width, height, colour, SKEncodedImageFormat.Jpeg);

    private static byte[] Encode(int width, int height, SKColor colour, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        bitmap.Erase(colour);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 90);
        return data.ToArray();
    }

    /// <summary>
    /// Waits (in real time, at most <paramref name="seconds"/>) until the request is done. The bound
    /// only stops a hung test: a loaded machine may take seconds to answer on the loopback.
    /// </summary>
    public static HttpGet Await(HttpGet get, double seconds = 90)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!get.IsDone && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(get.IsDone, $"no answer from {get.Address} within {seconds} s");
        return get;
    }
}
