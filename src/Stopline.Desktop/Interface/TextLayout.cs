using Raylib_cs;
using Stopline.Platform.Ui;

namespace Stopline.Desktop.Interface;

/// <summary>
/// A text prepared for drawing: its lines as native UTF-8 and their widths at the font's raster
/// size. It is rebuilt only when the text object's string changes (compared by reference).
/// </summary>
internal sealed unsafe class TextLayout : IDisposable
{
    private IntPtr[] _lines = Array.Empty<IntPtr>();
    private float[] _widths = Array.Empty<float>();

    public string Source { get; private set; } = "";
    public UiText Owner { get; }
    public int LineCount { get; private set; }

    public TextLayout(UiText owner) => Owner = owner;

    public void Update(string text, FontSet fonts)
    {
        if (ReferenceEquals(text, Source) && (LineCount > 0 || text.Length == 0)) return;
        Free();
        Source = text;
        var parts = text.Replace("\r", "").Split('\n');
        _lines = new IntPtr[parts.Length];
        _widths = new float[parts.Length];
        float size = fonts.Font.BaseSize;
        for (int i = 0; i < parts.Length; i++)
        {
            _lines[i] = FontSet.AllocText(parts[i]);
            _widths[i] = Raylib.MeasureTextEx(fonts.Font, (sbyte*)_lines[i], size, size * fonts.SpacingPerUnit).X / size;
        }
        LineCount = parts.Length;
    }

    public sbyte* Line(int i) => (sbyte*)_lines[i];

    /// <summary>Width of line <paramref name="i"/> at a letter height of one pixel.</summary>
    public float UnitWidth(int i) => _widths[i];

    private void Free()
    {
        foreach (var p in _lines) FontSet.FreeText(p);
        _lines = Array.Empty<IntPtr>();
        LineCount = 0;
    }

    public void Dispose() => Free();
}
