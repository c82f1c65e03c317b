using Stopline.Platform.Logging;

namespace Stopline.Platform.Pictures;

/// <summary>
/// Makes pictures from bytes the game got from outside. Before a decoder sees them the bytes must
/// be at most <see cref="MaxBytes"/> long, a PNG or a JPEG by their signature, and at most
/// <see cref="MaxSide"/> pixels a side by their header; the decoded picture must have that size.
/// Whatever is refused is reported on the log and answered with null.
/// </summary>
public sealed class PictureService
{
    public const int MaxBytes = 1024 * 1024;
    public const int MaxSide = 1024;

    private readonly IPictureDecoder _decoder;
    private readonly ILog _log;

    public PictureService(IPictureDecoder decoder, ILog log)
    {
        _decoder = decoder;
        _log = log;
    }

    /// <summary>The picture in <paramref name="bytes"/>; <paramref name="what"/> names them on the log.</summary>
    public Picture? Decode(byte[] bytes, string what)
    {
        var problem = Check(bytes, out var header);
        if (problem == null)
        {
            var picture = _decoder.Decode(bytes, header, out var decodeProblem);
            if (picture == null) problem = "it could not be decoded: " + decodeProblem;
            else if (picture.Width != header.Width || picture.Height != header.Height)
                problem = $"it decoded to {picture.Width} x {picture.Height}, not the {header.Width} x {header.Height} of its header";
            else return picture;
        }
        _log.Error($"picture {what} refused: {problem}");
        return null;
    }

    /// <summary>Why the bytes are refused before decoding, or null with their header when they may be decoded.</summary>
    public static string? Check(byte[] bytes, out PictureHeader header)
    {
        header = default;
        if (bytes.Length > MaxBytes) return $"it is {bytes.Length} bytes long, more than the {MaxBytes} allowed";
        var read = PictureHeader.Read(bytes, out var problem);
        if (read == null) return problem;
        header = read.Value;
        if (header.Width > MaxSide || header.Height > MaxSide)
            return $"it is {header.Width} x {header.Height} pixels, more than {MaxSide} x {MaxSide}";
        return null;
    }
}
