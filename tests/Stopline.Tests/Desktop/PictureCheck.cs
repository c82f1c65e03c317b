using Raylib_cs;

namespace Stopline.Tests.Desktop;

/// <summary>A decoded PNG (through raylib's image loader, which needs no window) with a few questions about it.</summary>
internal sealed class PictureCheck
{
    private readonly Color[] _pixels;

    private PictureCheck(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static PictureCheck Load(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable picture");
        try
        {
            var pixels = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                    pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            return new PictureCheck(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public Color At(int x, int y) => _pixels[y * Width + x];

    /// <summary>Distinct colours, each channel rounded to 16 levels so anti-aliasing noise does not count.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        foreach (var c in _pixels) set.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | c.B >> 4);
        return set.Count;
    }

    /// <summary>How many pixels of the rectangle (fractions of the picture) are within a tolerance of the colour.</summary>
    public int Count(Func<Color, bool> match, float x0 = 0, float y0 = 0, float x1 = 1, float y1 = 1)
    {
        int n = 0;
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
            for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
                if (match(At(x, y))) n++;
        return n;
    }

    /// <summary>Mean x (as a fraction of the width) of the pixels that match.</summary>
    public float MeanX(Func<Color, bool> match)
    {
        double sum = 0;
        int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (match(At(x, y))) { sum += x; n++; }
        return n == 0 ? float.NaN : (float)(sum / n / Width);
    }

    /// <summary>A reddish, bluish or other hue test: the channel clearly dominates the others.</summary>
    public static bool Reddish(Color c) => c.R > 120 && c.R > c.G * 2 && c.R > c.B * 2;
    public static bool Bluish(Color c) => c.B > 120 && c.B > c.R * 2 && c.B > c.G * 1.5;
}
