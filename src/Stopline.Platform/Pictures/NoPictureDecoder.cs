namespace Stopline.Platform.Pictures;

/// <summary>The decoder of runs that show no pictures (tests, tools): it decodes nothing.</summary>
public sealed class NoPictureDecoder : IPictureDecoder
{
    public static readonly NoPictureDecoder Instance = new();

    public Picture? Decode(byte[] bytes, PictureHeader header, out string problem)
    {
        problem = "this run has no picture decoder";
        return null;
    }
}
