using System.Numerics;
using Raylib_cs;
using Stopline.Platform.Input;
using PadButton = Stopline.Platform.Input.GamepadButton;

namespace Stopline.Desktop.Input;

/// <summary>Reads the window's mouse, touch points, keyboard and first gamepad into the engine's input each frame.</summary>
internal sealed class WindowInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    {
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.C, KeyboardKey.C), (Key.H, KeyboardKey.H), (Key.P, KeyboardKey.P), (Key.Q, KeyboardKey.Q),
        (Key.E, KeyboardKey.E), (Key.R, KeyboardKey.R), (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12), (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
        (Key.D0, KeyboardKey.Zero), (Key.D1, KeyboardKey.One), (Key.D2, KeyboardKey.Two), (Key.D3, KeyboardKey.Three),
        (Key.D4, KeyboardKey.Four), (Key.D5, KeyboardKey.Five), (Key.D6, KeyboardKey.Six), (Key.D7, KeyboardKey.Seven),
        (Key.D8, KeyboardKey.Eight), (Key.D9, KeyboardKey.Nine),
        (Key.B, KeyboardKey.B), (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G), (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J),
        (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L), (Key.O, KeyboardKey.O), (Key.T, KeyboardKey.T), (Key.U, KeyboardKey.U),
        (Key.V, KeyboardKey.V), (Key.X, KeyboardKey.X), (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z),
    };

    private static readonly (PadButton Button, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    {
        (PadButton.South, Raylib_cs.GamepadButton.RightFaceDown), (PadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.West, Raylib_cs.GamepadButton.RightFaceLeft), (PadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight), (PadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (PadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (PadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (PadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (PadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (PadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    };

    private const int Pad = 0;
    private readonly TouchTracker _touches = new();
    private readonly bool _watchFocus;
    private bool _everFocused;

    /// <param name="watchFocus">
    /// False when no one sits at the window (a script, the demo mode or a screenshot drives it): the
    /// focus then always reads as kept, so another window coming up never pauses the game.
    /// </param>
    public WindowInput(bool watchFocus) => _watchFocus = watchFocus;

    /// <param name="leavePointer">True while a script drives the pointer: the real mouse is left out.</param>
    public void Read(InputState input, bool leavePointer)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        input.SetScreen(w, h);
        ReadFocus(input);

        var mouse = Raylib.GetMousePosition();
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!leavePointer)
        {
            input.SetPointerFromTop(mouse);
            input.SetButton(PointerButton.Left, left);
            input.SetButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
            input.SetButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        }

        _touches.Begin();
        int count = Raylib.GetTouchPointCount();
        // On a desktop the held mouse shows up as one touch point at the mouse: that is no finger.
        bool mouseEcho = count == 1 && left && Vector2.DistanceSquared(Raylib.GetTouchPosition(0), mouse) < 1f;
        if (!mouseEcho && !leavePointer)
            for (int i = 0; i < count; i++) _touches.Add(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        _touches.End(input.ScreenHeight);
        if (_touches.Touches.Count > 0 || input.TouchCount > 0) input.SetTouches(_touches.Touches);

        for (int i = 0; i < Keys.Length; i++) input.SetKey(Keys[i].Key, Raylib.IsKeyDown(Keys[i].Raylib));
        input.SetKey(Key.Shift, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));

        bool pad = Raylib.IsGamepadAvailable(Pad);
        input.GamepadConnected = pad;
        // The engine counts the stick's y upward; the window reports it downward.
        input.GamepadLeftY = pad ? -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY) : 0f;
        for (int i = 0; i < PadButtons.Length; i++)
            input.SetGamepadButton(PadButtons[i].Button, pad && Raylib.IsGamepadButtonDown(Pad, PadButtons[i].Raylib));
    }

    /// <summary>
    /// The window's focus. Until the window has had it once (a display without a window manager
    /// may never give it), it reads as kept.
    /// </summary>
    private void ReadFocus(InputState input)
    {
        if (!_watchFocus) return;
        bool focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        input.SetFocus(focused || !_everFocused);
    }

    /// <summary>A short rumble on the first gamepad, when one is connected.</summary>
    public static void Rumble()
    {
        if (Raylib.IsGamepadAvailable(Pad)) Raylib.SetGamepadVibration(Pad, 0.6f, 0.6f, 0.3f);
    }
}
