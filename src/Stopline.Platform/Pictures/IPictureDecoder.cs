namespace Stopline.Platform.Pictures;

/// <summary>
/// Turns picture bytes into pixels. It is handed only bytes whose header <see cref="PictureService"/>
/// has already checked; the host supplies the real one.
/// </summary>
public interface IPictureDecoder
{
    /// <summary>The picture, or null with the reason in <paramref name="problem"/>.</summary>
    Picture? Decode(byte[] bytes, PictureHeader header, out string problem);
}
