/*
 * Exercises PictureService.Decode from raw bytes to a Picture or a null with one logged error.
 * Good pictures go through the real Skia decoder and have their pixels checked. Bad ones go
 * through CountingDecoder where it matters whether the refusal came before the decoder or after
 * it. TestPictures makes valid files, which the tests then forge, cut or pad.
 */
using SkiaSharp;
using Stopline.Desktop.Pictures;
using Stopline.Platform.Logging;
using Stopline.Platform.Pictures;

namespace Stopline.Tests.Platform.Pictures;

/// <summary>Pictures from outside: the checks of size, signature and header before any decoder sees them, and the decode.</summary>
public sealed class PictureServiceTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the error counts below start
    /// from an empty log.
    /// </summary>
    private readonly LogBook _log = new();

    /// <summary>Counts what reaches the decoder and hands it on to the real one.</summary>
    private sealed class CountingDecoder : IPictureDecoder
    {
        private readonly SkiaPictureDecoder _real = new();
        public int Calls;

        public Picture? Decode(byte[] bytes, PictureHeader header, out string problem)
        {
            // Counted before the call, so a decode that fails still counts.
            Calls++;
            return _real.Decode(bytes, header, out problem);
        }
    }

    /// <summary>
    /// Overwrites the size in a PNG's header. The file starts with an 8-byte signature, then the
    /// first chunk's 4-byte length and 4-byte type, so width sits at byte 16 and height at byte 20,
    /// both big-endian. It works on a clone, which leaves the caller's array usable for other
    /// cases, and does not recompute the chunk's checksum.
    /// </summary>
    private static byte[] WithPngSize(byte[] png, uint width, uint height)
    {
        var forged = (byte[])png.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(forged.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(forged.AsSpan(20), height);
        return forged;
    }

    [Theory]
    [InlineData("png", 48, 32)]
    [InlineData("jpeg", 20, 12)]
    [InlineData("png", 1024, 1024)]
    public void A_png_or_jpeg_within_the_limits_decodes_to_its_pixels(string format, int width, int height)
    {
        var colour = new SKColor(200, 40, 30);
        var bytes = format == "png" ? TestPictures.Png(width, height, colour) : TestPictures.Jpeg(width, height, colour);
        var service = new PictureService(new SkiaPictureDecoder(), _log);

        var picture = service.Decode(bytes, "icon");

        Assert.NotNull(picture);
        Assert.Equal((width, height), (picture!.Width, picture.Height));
        // Byte index of the centre pixel, at four bytes a pixel with red first and alpha last. For
        // 48 x 32 it is (16 * 48 + 24) * 4 = 3168.
        int middle = ((height / 2) * width + width / 2) * 4;
        // A range rather than exactly 200, since JPEG is lossy and may shift the colour a little.
        Assert.InRange(picture.Pixels[middle], 190, 210);
        Assert.InRange(picture.Pixels[middle + 1], 30, 50);
        Assert.Equal(255, picture.Pixels[middle + 3]);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Each row is a label, the bytes and a part of the expected error. The width of 1025 is one
    /// past the largest size the decoding test accepts. The cut at 20 bytes ends after the width
    /// and before the height. The overlong row starts with a whole valid PNG, so its length is what
    /// gets it refused.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused()
    {
        var png = TestPictures.Png(8, 8, SKColors.Blue);
        return new TheoryData<string, byte[], string>
        {
            { "wider than 1024", TestPictures.Png(1025, 4, SKColors.Blue), "1025 x 4 pixels, more than 1024 x 1024" },
            { "a header claiming a huge size", WithPngSize(png, 40000, 40000), "40000 x 40000 pixels" },
            { "a header claiming no size", WithPngSize(png, 0, 8), "the size 0 x 8" },
            { "a GIF", "GIF89a\x01\x00\x01\x00"u8.ToArray(), "neither a PNG nor a JPEG" },
            { "a web page", "<html>not found</html>"u8.ToArray(), "neither a PNG nor a JPEG" },
            { "empty", Array.Empty<byte>(), "neither a PNG nor a JPEG" },
            { "a PNG cut inside its header", png[..20], "PNG header is missing" },
            { "a JPEG without a frame header", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x00, 0x00, 0xFF, 0xD9 }, "frame header is missing" },
            { "longer than 1 MiB", [.. png, .. new byte[PictureService.MaxBytes]], "more than the 1048576 allowed" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refused_bytes_never_reach_the_decoder(string what, byte[] bytes, string reason)
    {
        var decoder = new CountingDecoder();
        var service = new PictureService(decoder, _log);

        Assert.Null(service.Decode(bytes, what));

        Assert.Equal(0, decoder.Calls);
        // Assert.Single returns the one error, so this also fails if a refusal is logged twice.
        Assert.Contains(reason, Assert.Single(_log.Errors));
    }

    [Fact]
    public void A_header_that_disagrees_with_the_picture_gives_no_picture()
    {
        // The header says 4 x 4 where 8 x 8 pixels follow (the chunk's checksum no longer matches either).
        var forged = WithPngSize(TestPictures.Png(8, 8, SKColors.Red), 4, 4);
        var decoder = new CountingDecoder();

        Assert.Null(new PictureService(decoder, _log).Decode(forged, "icon"));

        // A size of 4 x 4 is within the limits, so the header checks let it through and the
        // mismatch comes to light only once the decoder has been called.
        Assert.Equal(1, decoder.Calls);
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void A_truncated_picture_is_refused_rather_than_shown_half_drawn()
    {
        var png = TestPictures.Png(64, 64, SKColors.Green);

        Assert.Null(new PictureService(new SkiaPictureDecoder(), _log).Decode(png[..(png.Length / 2)], "icon"));
        Assert.Single(_log.Errors);
    }
}
