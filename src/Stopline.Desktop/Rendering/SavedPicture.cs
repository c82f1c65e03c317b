using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// A copy of the window's picture, with its depth where asked for, taken midway through a frame
/// and put back in a later one in place of drawing what it holds again, pixel for pixel. The copy
/// is read once into memory and kept in textures laid out as software GL lays out the window
/// (blue, green, red, then alpha; top row first), so that putting it back is a plain memory copy.
/// Any other copy between the two, and the first one the window is read by, compiles a shader
/// that converts or turns the picture over, which takes tens of milliseconds.
/// Absent where GL cannot copy between pictures (<see cref="Available"/>), and the depth where
/// the window's depth is not 24 bits with 8 of stencil (<see cref="DepthAvailable"/>).
/// </summary>
internal sealed unsafe class SavedPicture : IDisposable
{
    private const int Texture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int Bgra = 0x80E1;
    private const int UnsignedByte = 0x1401;
    private const int DepthStencil = 0x84F9;
    private const int Depth24Stencil8 = 0x88F0;
    private const int UnsignedInt248 = 0x84FA;
    private const int Framebuffer = 0x8D40;
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorAttachment0 = 0x8CE0;
    private const int DepthStencilAttachment = 0x821A;
    private const int Depth = 0x1801;
    private const int Stencil = 0x1802;
    private const int DepthSize = 0x8216;
    private const int StencilSize = 0x8217;
    private const uint ColorBufferBit = 0x4000;
    private const uint DepthAndStencilBits = 0x100 | 0x400;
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
    private static readonly delegate* unmanaged<int, int, int, int*, void> GetAttachmentParameter =
        (delegate* unmanaged<int, int, int, int*, void>)GlEntryPoints.Find("glGetFramebufferAttachmentParameteriv");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> BlitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)GlEntryPoints.Find("glBlitFramebuffer");

    private readonly bool _withDepth;
    private uint _color, _depth, _framebuffer;
    private void* _pixels, _spareRow;
    private int _width, _height;
    private bool _holds;

    /// <param name="withDepth">Whether the depth (and stencil) is kept too; only where <see cref="DepthAvailable"/>.</param>
    public SavedPicture(bool withDepth = false) => _withDepth = withDepth;

    public static bool Available { get; } = GenTextures != null && DeleteTextures != null && BindTexture != null && TexImage2D != null
        && TexSubImage2D != null && ReadPixels != null && GenFramebuffers != null && DeleteFramebuffers != null && BindFramebuffer != null
        && FramebufferTexture2D != null && BlitFramebuffer != null;

    /// <summary>Whether the window's depth can be kept: 24 bits with 8 of stencil, as a texture of that layout is (window's thread, once its GL is up).</summary>
    public static bool DepthAvailable()
    {
        if (!Available || GetAttachmentParameter == null) return false;
        int depth = 0, stencil = 0;
        BindFramebuffer(Framebuffer, Window);
        GetAttachmentParameter(Framebuffer, Depth, DepthSize, &depth);
        GetAttachmentParameter(Framebuffer, Stencil, StencilSize, &stencil);
        return depth == 24 && stencil == 8;
    }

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
        Keep(_color, Bgra, UnsignedByte);
        if (_withDepth) Keep(_depth, DepthStencil, UnsignedInt248);
        _holds = true;
    }

    /// <summary>Reads one layer of the window into memory, turns it over, and puts it in its texture.</summary>
    private void Keep(uint texture, int format, int type)
    {
        ReadPixels(0, 0, _width, _height, format, type, _pixels);
        TurnOver(_width * 4, _height);
        BindTexture(Texture2D, texture);
        TexSubImage2D(Texture2D, 0, 0, 0, _width, _height, format, type, _pixels);
        BindTexture(Texture2D, 0);
    }

    /// <summary>Puts the saved picture back over the whole window.</summary>
    public void Restore() => Restore(0, 0, _width, _height);

    /// <summary>Puts the saved picture back over a rectangle of the window, given from its top left corner.</summary>
    public void Restore(int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        BindFramebuffer(ReadFramebuffer, _framebuffer);
        BindFramebuffer(DrawFramebuffer, Window);
        // The textures hold the picture upside down, as the window's rows lie in memory: turned
        // over on the way, it comes out right side up.
        int bottom = _height - y - height;
        BlitFramebuffer(x, y + height, x + width, y, x, bottom, x + width, bottom + height, ColorBufferBit, Nearest);
        if (_withDepth) BlitFramebuffer(x, y + height, x + width, y, x, bottom, x + width, bottom + height, DepthAndStencilBits, Nearest);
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

    /// <summary>What it holds is no longer the picture it stood for.</summary>
    public void Drop() => _holds = false;

    private void Make(int width, int height)
    {
        Release();
        // An unsized format given blue-first pixels takes their layout.
        _color = MakeTexture(width, height, Rgba, Bgra, UnsignedByte);
        if (_withDepth) _depth = MakeTexture(width, height, Depth24Stencil8, DepthStencil, UnsignedInt248);
        uint framebuffer;
        GenFramebuffers(1, &framebuffer);
        BindFramebuffer(Framebuffer, framebuffer);
        FramebufferTexture2D(Framebuffer, ColorAttachment0, Texture2D, _color, 0);
        if (_withDepth) FramebufferTexture2D(Framebuffer, DepthStencilAttachment, Texture2D, _depth, 0);
        BindFramebuffer(Framebuffer, Window);
        _framebuffer = framebuffer;
        // Both layouts take four bytes a pixel.
        _pixels = NativeMemory.Alloc((nuint)width * (nuint)height * 4);
        _spareRow = NativeMemory.Alloc((nuint)width * 4);
        _width = width;
        _height = height;
    }

    private static uint MakeTexture(int width, int height, int internalFormat, int format, int type)
    {
        uint texture;
        GenTextures(1, &texture);
        BindTexture(Texture2D, texture);
        TexImage2D(Texture2D, 0, internalFormat, width, height, 0, format, type, null);
        BindTexture(Texture2D, 0);
        return texture;
    }

    private void Release()
    {
        uint color = _color, depth = _depth, framebuffer = _framebuffer;
        if (framebuffer != 0) DeleteFramebuffers(1, &framebuffer);
        if (color != 0) DeleteTextures(1, &color);
        if (depth != 0) DeleteTextures(1, &depth);
        if (_pixels != null) NativeMemory.Free(_pixels);
        if (_spareRow != null) NativeMemory.Free(_spareRow);
        _color = _depth = _framebuffer = 0;
        _pixels = _spareRow = null;
        _holds = false;
    }

    public void Dispose() => Release();
}
