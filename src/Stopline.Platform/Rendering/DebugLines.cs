using System.Numerics;

namespace Stopline.Platform.Rendering;

public readonly record struct DebugLine(Vector3 From, Vector3 To, Rgba Color);

/// <summary>Lines drawn for one frame only (route debugging); the buffer is reused every frame.</summary>
public sealed class DebugLines
{
    private readonly List<DebugLine> _lines = new(256);

    /// <summary>When false, lines are not even recorded.</summary>
    public bool Recording { get; set; }

    public IReadOnlyList<DebugLine> Lines => _lines;

    public void Add(Vector3 from, Vector3 to, Rgba color)
    {
        if (Recording) _lines.Add(new DebugLine(from, to, color));
    }

    internal void Clear() => _lines.Clear();
}
