/*
 * Turns encoded bytes into a Picture, or returns null with the reason in problem. The codec first
 * reads format and size, which must match the header before a pixel buffer is allocated and
 * filled.
 */
using SkiaSharp;
using Stopline.Platform.Pictures;

namespace Stopline.Desktop.Pictures;

/// <summary>
/// Decodes PNG and JPEG pictures with SkiaSharp into straight-alpha RGBA pixels. The decoder's own
/// reading of the format and size must agree with the header already checked.
/// </summary>
public sealed class SkiaPictureDecoder : IPictureDecoder
{
    public Picture? Decode(byte[] bytes, PictureHeader header, out string problem)
    {
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            if (codec == null)
            {
                problem = "the decoder does not know its format";
                return null;
            }
            // Any format but PNG and JPEG maps to null, so it fails the comparison with a PNG or
            // JPEG header below.
            var format = codec.EncodedFormat switch
            {
                SKEncodedImageFormat.Png => PictureFormat.Png,
                SKEncodedImageFormat.Jpeg => PictureFormat.Jpeg,
                var other => (PictureFormat?)null,
            };
            if (format != header.Format || codec.Info.Width != header.Width || codec.Info.Height != header.Height)
            {
                problem = $"the decoder reads it as {codec.EncodedFormat} {codec.Info.Width} x {codec.Info.Height}";
                return null;
            }
            var info = new SKImageInfo(header.Width, header.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            // Four bytes a pixel with no row padding: 100 x 50 takes 20,000 bytes.
            var pixels = new byte[info.BytesSize];
            unsafe
            {
                // Pinned so the garbage collector cannot move the array while native code writes
                // to it.
                fixed (byte* p = pixels)
                {
                    var result = codec.GetPixels(info, (IntPtr)p);
                    // Incomplete input counts as failure too, so a truncated file yields null, not
                    // a partly filled picture.
                    if (result != SKCodecResult.Success)
                    {
                        problem = result.ToString();
                        return null;
                    }
                }
            }
            problem = "";
            return new Picture(header.Width, header.Height, pixels);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or TypeInitializationException or DllNotFoundException)
        {
            // A native library that fails to load also ends here; exceptions outside the filter
            // reach the caller.
            problem = e.Message;
            return null;
        }
    }
}
