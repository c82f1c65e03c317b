using Raylib_cs;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// A copy of the window's picture of the world, taken before the interface is drawn over it and
/// put back in a later frame in place of drawing the world again. Both ways are one copy of the
/// whole picture, pixel for pixel. Absent where GL cannot copy between pictures
/// (<see cref="Available"/>).
/// </summary>
internal sealed unsafe class SavedPicture : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const uint ColorBufferBit = 0x4000;
    private const int Nearest = 0x2600;
    private const uint Window = 0;

    private static readonly delegate* unmanaged<int, uint, void> BindFramebuffer = (delegate* unmanaged<int, uint, void>)GlEntryPoints.Find("glBindFramebuffer");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> BlitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)GlEntryPoints.Find("glBlitFramebuffer");

    private RenderTexture2D _copy;
    private bool _holds;

    public static bool Available { get; } = BindFramebuffer != null && BlitFramebuffer != null;

    /// <summary>Whether it holds a picture of the window at its present size.</summary>
    public bool Holds => _holds && _copy.Texture.Width == Raylib.GetRenderWidth() && _copy.Texture.Height == Raylib.GetRenderHeight();

    /// <summary>Copies the window's picture as drawn so far.</summary>
    public void Save()
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (_copy.Id == 0 || _copy.Texture.Width != width || _copy.Texture.Height != height)
        {
            Release();
            _copy = Raylib.LoadRenderTexture(width, height);
            if (_copy.Id == 0) return;
        }
        Copy(Window, _copy.Id, width, height);
        _holds = true;
    }

    /// <summary>Puts the saved picture back over the whole window.</summary>
    public void Restore() => Copy(_copy.Id, Window, _copy.Texture.Width, _copy.Texture.Height);

    /// <summary>What it holds is no longer the world's picture.</summary>
    public void Drop() => _holds = false;

    private static void Copy(uint from, uint to, int width, int height)
    {
        // Whatever raylib still holds for the picture goes first, in order.
        Rlgl.DrawRenderBatchActive();
        BindFramebuffer(ReadFramebuffer, from);
        BindFramebuffer(DrawFramebuffer, to);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        BindFramebuffer(ReadFramebuffer, Window);
        BindFramebuffer(DrawFramebuffer, Window);
    }

    private void Release()
    {
        if (_copy.Id != 0) Raylib.UnloadRenderTexture(_copy);
        _copy = default;
        _holds = false;
    }

    public void Dispose() => Release();
}
