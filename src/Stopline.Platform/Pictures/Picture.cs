namespace Stopline.Platform.Pictures;

/// <summary>
/// A decoded picture the interface can show: its size and its pixels, four bytes each (red, green,
/// blue, alpha, not premultiplied), row after row from the top. The host makes a texture of it once.
/// </summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture has a size");
        if (pixels.Length != (long)width * height * 4) throw new ArgumentException($"{width} x {height} pixels need {width * height * 4} bytes, not {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
}
