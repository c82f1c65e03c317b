using System.Numerics;

namespace Stopline.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen; position in pixels with the origin at the bottom-left corner.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

public enum Key
{
    None, W, A, S, D, C, H, P, Up, Down, Left, Right, Space, Enter, Escape, F11, F12, Tab, Backspace,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, Q, E, R, M, N, Shift,
    B, F, G, I, J, K, L, O, T, U, V, X, Y, Z,
}

public enum GamepadButton { South, East, West, North, Start, Select, LeftShoulder, RightShoulder, DpadUp, DpadDown, DpadLeft, DpadRight }

/// <summary>
/// The input of the current frame: pointer, touches, keys, gamepad and the screen size. The host
/// (or a test) writes it before each frame; the engine clears the one-frame edges after the frame.
/// Positions use pixels with the origin at the bottom-left corner and y growing upwards.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;
    private readonly bool[] _held = new bool[ButtonCount];
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _up = new bool[ButtonCount];
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<Key> _keysPressed = new();
    private readonly HashSet<Key> _keysReleased = new();
    private readonly List<Touch> _touches = new();
    private readonly HashSet<GamepadButton> _padPressed = new();
    private readonly HashSet<GamepadButton> _padHeld = new();

    public int ScreenWidth { get; set; } = 800;
    public int ScreenHeight { get; set; } = 480;

    /// <summary>Pointer position (origin bottom-left). On a touch screen, the first touch's position.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer position with the origin at the top-left corner (y down), as the interface uses it.</summary>
    public Vector2 PointerFromTop => new(PointerPosition.X, ScreenHeight - PointerPosition.Y);

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    public bool IsHeld(PointerButton b) => _held[(int)b];
    public bool WentDown(PointerButton b) => _down[(int)b];
    public bool WentUp(PointerButton b) => _up[(int)b];

    /// <summary>
    /// True while a dialog is up: the keys and the gamepad read as untouched by the scene's
    /// behaviours (the interface pass answers the dialog with the unfiltered reads).
    /// </summary>
    public bool KeysHeldBack { get; internal set; }

    public bool IsHeld(Key k) => !KeysHeldBack && _keysHeld.Contains(k);
    public bool WasPressed(Key k) => !KeysHeldBack && _keysPressed.Contains(k);
    public bool WasReleased(Key k) => !KeysHeldBack && _keysReleased.Contains(k);

    /// <summary>Whether the key went down this frame, also while a dialog holds the keys back.</summary>
    public bool WasPressedUnfiltered(Key k) => _keysPressed.Contains(k);

    public bool IsHeldUnfiltered(Key k) => _keysHeld.Contains(k);

    /// <summary>Whether any key went down this frame, also while a dialog holds the keys back.</summary>
    public bool AnyKeyPressed => _keysPressed.Count > 0;

    /// <summary>
    /// True while a gamepad is plugged in. One that goes away after it was used (a button pressed
    /// or the stick moved since it came) raises <see cref="GamepadUnplugged"/> for that frame.
    /// </summary>
    public bool GamepadConnected
    {
        get => _gamepadConnected;
        set
        {
            if (_gamepadConnected && !value && _gamepadInUse) GamepadUnplugged = true;
            if (!value) _gamepadInUse = false;
            _gamepadConnected = value;
        }
    }

    /// <summary>True in the frame a gamepad that was in use went away.</summary>
    public bool GamepadUnplugged { get; private set; }

    /// <summary>How far the stick must move before the gamepad counts as in use.</summary>
    private const float StickInUse = 0.25f;

    private bool _gamepadConnected;
    private bool _gamepadInUse;
    private float _gamepadLeftY;

    public float GamepadLeftY
    {
        get => KeysHeldBack ? 0f : _gamepadLeftY;
        set
        {
            _gamepadLeftY = value;
            if (MathF.Abs(value) > StickInUse) _gamepadInUse = true;
        }
    }

    /// <summary>True while the game's window has the keyboard focus (always, where there is no window).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>True in the frame the window lost the focus (another window came to the front).</summary>
    public bool FocusLost { get; private set; }

    public bool WasPressed(GamepadButton b) => !KeysHeldBack && _padPressed.Contains(b);
    public bool IsHeld(GamepadButton b) => !KeysHeldBack && _padHeld.Contains(b);
    public bool WasPressedUnfiltered(GamepadButton b) => _padPressed.Contains(b);

    // ---------------------------------------------------------------- written by the host

    public void SetScreen(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void SetPointer(Vector2 fromBottomLeft) => PointerPosition = fromBottomLeft;

    /// <summary>Sets the pointer from a top-left-origin position (window pixels).</summary>
    public void SetPointerFromTop(Vector2 fromTopLeft) => PointerPosition = new(fromTopLeft.X, ScreenHeight - fromTopLeft.Y);

    /// <summary>Records the button's state this frame; the down and up edges follow from the last frame.</summary>
    public void SetButton(PointerButton b, bool held)
    {
        int i = (int)b;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    public void SetKey(Key k, bool held)
    {
        bool was = _keysHeld.Contains(k);
        if (held && !was) { _keysHeld.Add(k); _keysPressed.Add(k); }
        else if (!held && was) { _keysHeld.Remove(k); _keysReleased.Add(k); }
    }

    /// <summary>A key tapped in this frame: pressed now, released at the end of the frame.</summary>
    public void TapKey(Key k)
    {
        _keysPressed.Add(k);
        _tapped.Add(k);
    }

    private readonly HashSet<Key> _tapped = new();

    /// <summary>Reports whether the window has the focus this frame; losing it raises <see cref="FocusLost"/>.</summary>
    public void SetFocus(bool focused)
    {
        if (HasFocus && !focused) FocusLost = true;
        HasFocus = focused;
    }

    public void SetGamepadButton(GamepadButton b, bool held)
    {
        if (held) _gamepadInUse = true;
        if (held && _padHeld.Add(b)) _padPressed.Add(b);
        else if (!held) _padHeld.Remove(b);
    }

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
        if (_touches.Count > 0) PointerPosition = _touches[0].Position;
    }

    public void ClearTouches() => _touches.Clear();

    /// <summary>Clears the one-frame edges; called by the engine at the end of every frame.</summary>
    public void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        if (_keysPressed.Count > 0) _keysPressed.Clear();
        if (_keysReleased.Count > 0) _keysReleased.Clear();
        if (_padPressed.Count > 0) _padPressed.Clear();
        _tapped.Clear();
        FocusLost = false;
        GamepadUnplugged = false;
    }
}
