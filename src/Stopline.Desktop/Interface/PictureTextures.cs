using Raylib_cs;
using Stopline.Platform.Pictures;

namespace Stopline.Desktop.Interface;

/// <summary>
/// The textures of the decoded pictures the interface shows, each made once from its pixels and
/// kept while it is in use. Pictures no image has drawn since the last scene load are let go then.
/// </summary>
internal sealed unsafe class PictureTextures : IDisposable
{
    private readonly Dictionary<Picture, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _gone = new();
    private long _frame;

    private struct Entry
    {
        public Texture2D Texture;
        public long LastDrawn;
    }

    public void BeginFrame() => _frame++;

    public Texture2D For(Picture picture)
    {
        if (_textures.TryGetValue(picture, out var entry))
        {
            entry.LastDrawn = _frame;
            _textures[picture] = entry;
            return entry.Texture;
        }
        Texture2D texture;
        fixed (byte* pixels = picture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures[picture] = new Entry { Texture = texture, LastDrawn = _frame };
        return texture;
    }

    /// <summary>Unloads the textures of pictures not drawn in the last frame.</summary>
    public void OnSceneLoaded()
    {
        _gone.Clear();
        foreach (var (picture, entry) in _textures)
            if (entry.LastDrawn < _frame) _gone.Add(picture);
        foreach (var p in _gone)
        {
            Raylib.UnloadTexture(_textures[p].Texture);
            _textures.Remove(p);
        }
        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values) Raylib.UnloadTexture(entry.Texture);
        _textures.Clear();
    }
}
