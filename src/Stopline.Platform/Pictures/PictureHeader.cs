using System.Buffers.Binary;

namespace Stopline.Platform.Pictures;

/// <summary>
/// What a picture file says about itself before any decoder sees it: its format by signature (PNG
/// or JPEG) and its size from its header (a PNG's first chunk, a JPEG's frame header). Read from
/// the bytes alone, without decoding anything.
/// </summary>
public readonly record struct PictureHeader(PictureFormat Format, int Width, int Height)
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The header of <paramref name="bytes"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static PictureHeader? Read(ReadOnlySpan<byte> bytes, out string problem)
    {
        if (bytes.StartsWith(PngSignature)) return ReadPng(bytes, out problem);
        if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF) return ReadJpeg(bytes, out problem);
        problem = "it is neither a PNG nor a JPEG picture";
        return null;
    }

    private static PictureHeader? ReadPng(ReadOnlySpan<byte> bytes, out string problem)
    {
        // Signature, then the IHDR chunk: length (13), type, width, height, ...
        if (bytes.Length < 8 + 8 + 13 || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            problem = "its PNG header is missing";
            return null;
        }
        uint width = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(16, 4));
        uint height = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(20, 4));
        return Sized(PictureFormat.Png, width, height, out problem);
    }

    private static PictureHeader? ReadJpeg(ReadOnlySpan<byte> bytes, out string problem)
    {
        int at = 2;
        while (at + 4 <= bytes.Length)
        {
            if (bytes[at] != 0xFF)
            {
                problem = "its JPEG segments are broken";
                return null;
            }
            byte marker = bytes[at + 1];
            if (marker == 0xFF) { at++; continue; } // fill byte
            if (marker is 0xD9 or 0xDA) break;       // end of picture or start of the data: no frame header came first
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) { at += 2; continue; } // markers without a length
            int length = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 2, 2));
            if (length < 2)
            {
                problem = "its JPEG segments are broken";
                return null;
            }
            bool frame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (frame)
            {
                if (at + 9 > bytes.Length) break;
                uint height = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 5, 2));
                uint width = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 7, 2));
                return Sized(PictureFormat.Jpeg, width, height, out problem);
            }
            at += 2 + length;
        }
        problem = "its JPEG frame header is missing";
        return null;
    }

    private static PictureHeader? Sized(PictureFormat format, uint width, uint height, out string problem)
    {
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
        {
            problem = $"its header gives the size {width} x {height}";
            return null;
        }
        problem = "";
        return new PictureHeader(format, (int)width, (int)height);
    }
}
