using System.Numerics;
using Glidepath.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineAxis = Glidepath.Engine.GamepadAxis;
using EngineButton = Glidepath.Engine.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Glidepath.Desktop;

/// <summary>
/// Copies the mouse (as the touch pointer, with its wheel), the keyboard and the first gamepad into the engine's input,
/// with the presses and releases of the mouse's buttons that came between two frames.
/// </summary>
public sealed class RaylibInput
{
    private const int Pad = 0;
    private const float StickDeadZone = 0.12f;

    private static readonly (Key Key, KeyboardKey Device)[] Keys = BuildKeyTable();
    private static readonly int[] IndexOfDevice = BuildIndex();

    // Raylib keeps one up-or-down state per key a frame, so a key pressed and let go between two frames (a quick tap
    // on a slow frame), or let go and pressed again, would leave no edge. The frame's presses come from Raylib's
    // queue of them; what they need beyond this frame is owed to the next: +1 down, -1 up.
    private readonly bool[] _pressedNow = new bool[Keys.Length];
    private readonly bool[] _written = new bool[Keys.Length];
    private readonly sbyte[] _owed = new sbyte[Keys.Length];

    private static readonly (EngineButton Button, RlButton Device)[] PadButtons =
    {
        (EngineButton.South, RlButton.RightFaceDown),
        (EngineButton.East, RlButton.RightFaceRight),
        (EngineButton.West, RlButton.RightFaceLeft),
        (EngineButton.North, RlButton.RightFaceUp),
        (EngineButton.Start, RlButton.MiddleRight),
        (EngineButton.Back, RlButton.MiddleLeft),
        (EngineButton.DpadLeft, RlButton.LeftFaceLeft),
        (EngineButton.DpadRight, RlButton.LeftFaceRight),
        (EngineButton.DpadUp, RlButton.LeftFaceUp),
        (EngineButton.DpadDown, RlButton.LeftFaceDown),
    };

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) table.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) table.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) table.Add((Key.F1 + i, KeyboardKey.F1 + i));
        table.Add((Key.Left, KeyboardKey.Left));
        table.Add((Key.Right, KeyboardKey.Right));
        table.Add((Key.Up, KeyboardKey.Up));
        table.Add((Key.Down, KeyboardKey.Down));
        table.Add((Key.Space, KeyboardKey.Space));
        table.Add((Key.Enter, KeyboardKey.Enter));
        table.Add((Key.Escape, KeyboardKey.Escape));
        table.Add((Key.Tab, KeyboardKey.Tab));
        table.Add((Key.Backspace, KeyboardKey.Backspace));
        table.Add((Key.LeftShift, KeyboardKey.LeftShift));
        table.Add((Key.RightShift, KeyboardKey.RightShift));
        table.Add((Key.LeftControl, KeyboardKey.LeftControl));
        table.Add((Key.RightControl, KeyboardKey.RightControl));
        table.Add((Key.Delete, KeyboardKey.Delete));
        table.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        table.Add((Key.RightAlt, KeyboardKey.RightAlt));
        table.Add((Key.Home, KeyboardKey.Home));
        table.Add((Key.End, KeyboardKey.End));
        table.Add((Key.Minus, KeyboardKey.Minus));
        table.Add((Key.Equal, KeyboardKey.Equal));
        table.Add((Key.Period, KeyboardKey.Period));
        table.Add((Key.Comma, KeyboardKey.Comma));
        table.Add((Key.LeftBracket, KeyboardKey.LeftBracket));
        table.Add((Key.RightBracket, KeyboardKey.RightBracket));
        return table.ToArray();
    }

    private static int[] BuildIndex()
    {
        int most = 0;
        foreach (var (_, device) in Keys) most = Math.Max(most, (int)device);
        var index = new int[most + 1];
        Array.Fill(index, -1);
        for (int i = 0; i < Keys.Length; i++) index[(int)Keys[i].Device] = i;
        return index;
    }

    /// <summary>
    /// What the engine is told of key <paramref name="i"/> this frame, from its state now, whether it was pressed
    /// since the last frame and what was told last frame; <paramref name="owed"/> carries what the next frame must tell.
    /// </summary>
    internal static bool KeyState(bool down, bool pressed, bool toldDown, ref sbyte owed)
    {
        if (owed != 0)
        {
            bool paid = owed > 0;
            owed = (sbyte)(pressed && !paid ? +1 : 0); // a press that comes while an up is owed goes down the frame after
            return paid;
        }
        if (pressed && !down)
        {
            owed = -1; // pressed and let go since the last frame: down for this one frame
            return true;
        }
        if (pressed && toldDown)
        {
            owed = +1; // let go and pressed again: up for this frame, down again the next
            return false;
        }
        return down;
    }

    private static readonly (PointerButton Button, MouseButton Device)[] MouseButtons =
    {
        (PointerButton.Primary, MouseButton.Left),
        (PointerButton.Secondary, MouseButton.Right),
        (PointerButton.Middle, MouseButton.Middle),
    };

    private readonly bool _buttonEvents;

    /// <summary>Reads the devices of the open window.</summary>
    public RaylibInput()
    {
        _buttonEvents = MouseButtonEvents.Install(out string problem);
        if (!_buttonEvents) Log.Info($"A click shorter than a frame may be missed: {problem}");
    }

    // This frame's reading, so a second input can be told the same without asking the devices again (their queues of
    // presses empty as they are read).
    private Vector2 _pointerAt;
    private readonly bool[] _buttonDown = new bool[3];
    private readonly bool[] _buttonPressed = new bool[3];
    private readonly bool[] _buttonReleased = new bool[3];
    private float _wheel;
    private readonly char[] _typed = new char[32];
    private int _typedLength;
    private bool _pad;
    private readonly bool[] _padDown = new bool[PadButtons.Length];
    private readonly float[] _axes = new float[(int)EngineAxis.RightTrigger + 1];

    /// <summary>Reads this frame's device state and writes it; the world turns it into edges at the start of its step.</summary>
    public void Write(InputState input)
    {
        Read();
        WriteAgain(input);
    }

    /// <summary>Writes the reading of this frame's <see cref="Write"/> into another input (the host's own and the game's).</summary>
    public void WriteAgain(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.SetPointerPosition(_pointerAt);
        for (int i = 0; i < MouseButtons.Length; i++)
        {
            var button = MouseButtons[i].Button;
            input.SetPointerButton(button, _buttonDown[i]);
            // Both, where both came: the model makes a press and release between two frames a click.
            if (_buttonPressed[i]) input.NotePointerPressed(button);
            if (_buttonReleased[i]) input.NotePointerReleased(button);
        }
        input.SetPointerWheel(_wheel);
        for (int i = 0; i < _typedLength; i++) input.AddText(_typed[i]);
        for (int i = 0; i < Keys.Length; i++) input.SetKey(Keys[i].Key, _written[i]);
        input.GamepadConnected = _pad;
        for (int i = 0; i < PadButtons.Length; i++) input.SetGamepadButton(PadButtons[i].Button, _padDown[i]);
        for (int a = 0; a < _axes.Length; a++) input.SetGamepadAxis((EngineAxis)a, _axes[a]);
    }

    private void Read()
    {
        _pointerAt = GetMousePosition();
        for (int i = 0; i < MouseButtons.Length; i++)
        {
            var device = MouseButtons[i].Device;
            _buttonDown[i] = IsMouseButtonDown(device);
            _buttonPressed[i] = _buttonReleased[i] = false;
            if (_buttonEvents) MouseButtonEvents.Take((int)device, out _buttonPressed[i], out _buttonReleased[i]);
        }
        _wheel = GetMouseWheelMove();
        _typedLength = 0;
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c is >= ' ' and < 0x10000 && _typedLength < _typed.Length) _typed[_typedLength++] = (char)c;

        Array.Clear(_pressedNow);
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed())
            if (key > 0 && key < IndexOfDevice.Length && IndexOfDevice[key] >= 0) _pressedNow[IndexOfDevice[key]] = true;
        for (int i = 0; i < Keys.Length; i++)
            _written[i] = KeyState(IsKeyDown(Keys[i].Device), _pressedNow[i], _written[i], ref _owed[i]);

        _pad = IsGamepadAvailable(Pad);
        if (!_pad)
        {
            Array.Clear(_padDown);
            Array.Clear(_axes);
            return;
        }
        for (int i = 0; i < PadButtons.Length; i++) _padDown[i] = IsGamepadButtonDown(Pad, PadButtons[i].Device);
        // The engine's sticks have +Y up; the device reports +Y down.
        var left = Stick(RlAxis.LeftX, RlAxis.LeftY);
        var right = Stick(RlAxis.RightX, RlAxis.RightY);
        _axes[(int)EngineAxis.LeftX] = left.X;
        _axes[(int)EngineAxis.LeftY] = -left.Y;
        _axes[(int)EngineAxis.RightX] = right.X;
        _axes[(int)EngineAxis.RightY] = -right.Y;
        // Triggers rest at -1 and are pulled to +1; the engine wants 0..1.
        _axes[(int)EngineAxis.LeftTrigger] = (GetGamepadAxisMovement(Pad, RlAxis.LeftTrigger) + 1f) * 0.5f;
        _axes[(int)EngineAxis.RightTrigger] = (GetGamepadAxisMovement(Pad, RlAxis.RightTrigger) + 1f) * 0.5f;
    }

    private static Vector2 Stick(RlAxis x, RlAxis y)
    {
        var v = new Vector2(GetGamepadAxisMovement(Pad, x), GetGamepadAxisMovement(Pad, y));
        return v.LengthSquared() < StickDeadZone * StickDeadZone ? Vector2.Zero : v;
    }
}
