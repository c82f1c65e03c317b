using System.Numerics;
using Stopline.Platform.Input;

namespace Stopline.Desktop.Scripting;

public enum ScriptAction { Throttle, Press, Key, Drag }

/// <summary>One timed input event of a script; <see cref="Line"/> is its line number in the file.</summary>
public sealed record ScriptEvent(double At, ScriptAction Action, int Line)
{
    public float Value { get; init; }
    public string Name { get; init; } = "";
    public Key Key { get; init; }
    public Vector2 From { get; init; }
    public Vector2 To { get; init; }
    public float Duration { get; init; }
}
