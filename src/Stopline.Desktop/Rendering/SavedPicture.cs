using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// A copy of the window's picture of the world, taken before the interface is drawn over it and
/// put back in a later frame in place of drawing the world again, pixel for pixel. The copy is
/// read once into memory and kept in a texture laid out as software GL lays out the window
/// (blue, green, red, then alpha, top row first), so that putting it back is a plain memory copy.
/// Any other copy between the two, and the first one the window is read by, compiles a shader
/// that converts or turns the picture over, which takes tens of milliseconds.
/// Absent where GL cannot copy between pictures (<see cref="Available"/>).
/// </summary>
internal sealed unsafe class SavedPicture : IDisposable
{
    private const int Texture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int Bgra = 0x80E1;
    private const int UnsignedByte = 0x1401;
    private const int Framebuffer = 0x8D40;
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorAttachment0 = 0x8CE0;
    private const uint ColorBufferBit = 0x4000;
    private const int Nearest = 0x2600;
    private const uint Window = 0;

    private static readonly delegate* unmanaged<int, uint*, void> GenTextures = (delegate* unmanaged<int, uint*, void>)GlEntryPoints.Find("glGenTextures");
    private static readonly delegate* unmanaged<int, uint*, void> DeleteTextures = (delegate* unmanaged<int, uint*, void>)GlEntryPoints.Find("glDeleteTextures");
    private static readonly delegate* unmanaged<int, uint, void> BindTexture = (delegate* unmanaged<int, uint, void>)GlEntryPoints.Find("glBindTexture");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)GlEntryPoints.Find("glTexImage2D");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexSubImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)GlEntryPoints.Find("glTexSubImage2D");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, void*, void> ReadPixels =
        (delegate* unmanaged<int, int, int, int, int, int, void*, void>)GlEntryPoints.Find("glReadPixels");
    private static readonly delegate* unmanaged<int, uint*, void> GenFramebuffers = (delegate* unmanaged<int, uint*, void>)GlEntryPoints.Find("glGenFramebuffers");
    private static readonly delegate* unmanaged<int, uint*, void> DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)GlEntryPoints.Find("glDeleteFramebuffers");
    private static readonly delegate* unmanaged<int, uint, void> BindFramebuffer = (delegate* unmanaged<int, uint, void>)GlEntryPoints.Find("glBindFramebuffer");
    private static readonly delegate* unmanaged<int, int, int, uint, int, void> FramebufferTexture2D =
        (delegate* unmanaged<int, int, int, uint, int, void>)GlEntryPoints.Find("glFramebufferTexture2D");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> BlitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)GlEntryPoints.Find("glBlitFramebuffer");

    private uint _texture, _framebuffer;
    private void* _pixels, _spareRow;
    private int _width, _height;
    private bool _holds;

    public static bool Available { get; } = GenTextures != null && DeleteTextures != null && BindTexture != null && TexImage2D != null
        && TexSubImage2D != null && ReadPixels != null && GenFramebuffers != null && DeleteFramebuffers != null && BindFramebuffer != null
        && FramebufferTexture2D != null && BlitFramebuffer != null;

    /// <summary>Whether it holds a picture of the window at its present size.</summary>
    public bool Holds => _holds && _width == Raylib.GetRenderWidth() && _height == Raylib.GetRenderHeight();

    /// <summary>Copies the window's picture as drawn so far.</summary>
    public void Save()
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (width < 1 || height < 1) return;
        if (_framebuffer == 0 || width != _width || height != _height) Make(width, height);
        // Whatever raylib still holds for the picture goes first.
        Rlgl.DrawRenderBatchActive();
        ReadPixels(0, 0, width, height, Bgra, UnsignedByte, _pixels);
        TurnOver(width * 4, height);
        BindTexture(Texture2D, _texture);
        TexSubImage2D(Texture2D, 0, 0, 0, width, height, Bgra, UnsignedByte, _pixels);
        BindTexture(Texture2D, 0);
        _holds = true;
    }

    /// <summary>Puts the saved picture back over the whole window.</summary>
    public void Restore()
    {
        Rlgl.DrawRenderBatchActive();
        BindFramebuffer(ReadFramebuffer, _framebuffer);
        BindFramebuffer(DrawFramebuffer, Window);
        // The texture holds the picture upside down, as the window's rows lie in memory: turned over
        // on the way, it comes out right side up.
        BlitFramebuffer(0, _height, _width, 0, 0, 0, _width, _height, ColorBufferBit, Nearest);
        BindFramebuffer(Framebuffer, Window);
    }

    /// <summary>Swaps the read rows end for end: GL reads the bottom row first.</summary>
    private void TurnOver(int rowBytes, int rows)
    {
        var pixels = new Span<byte>(_pixels, rowBytes * rows);
        var spare = new Span<byte>(_spareRow, rowBytes);
        for (int top = 0, bottom = rows - 1; top < bottom; top++, bottom--)
        {
            var a = pixels.Slice(top * rowBytes, rowBytes);
            var b = pixels.Slice(bottom * rowBytes, rowBytes);
            a.CopyTo(spare);
            b.CopyTo(a);
            spare.CopyTo(b);
        }
    }

    /// <summary>What it holds is no longer the world's picture.</summary>
    public void Drop() => _holds = false;

    private void Make(int width, int height)
    {
        Release();
        uint texture, framebuffer;
        GenTextures(1, &texture);
        BindTexture(Texture2D, texture);
        // An unsized format given blue-first pixels takes their layout.
        TexImage2D(Texture2D, 0, Rgba, width, height, 0, Bgra, UnsignedByte, null);
        BindTexture(Texture2D, 0);
        GenFramebuffers(1, &framebuffer);
        BindFramebuffer(Framebuffer, framebuffer);
        FramebufferTexture2D(Framebuffer, ColorAttachment0, Texture2D, texture, 0);
        BindFramebuffer(Framebuffer, Window);
        _texture = texture;
        _framebuffer = framebuffer;
        _pixels = NativeMemory.Alloc((nuint)width * (nuint)height * 4);
        _spareRow = NativeMemory.Alloc((nuint)width * 4);
        _width = width;
        _height = height;
    }

    private void Release()
    {
        uint texture = _texture, framebuffer = _framebuffer;
        if (framebuffer != 0) DeleteFramebuffers(1, &framebuffer);
        if (texture != 0) DeleteTextures(1, &texture);
        if (_pixels != null) NativeMemory.Free(_pixels);
        if (_spareRow != null) NativeMemory.Free(_spareRow);
        _texture = _framebuffer = 0;
        _pixels = _spareRow = null;
        _holds = false;
    }

    public void Dispose() => Release();
}
