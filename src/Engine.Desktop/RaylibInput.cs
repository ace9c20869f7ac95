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
/// Copies the mouse (as the touch pointer), the keyboard and the first gamepad into the engine's input, with the
/// presses and releases of the mouse's buttons that came between two frames.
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

    /// <summary>Writes this frame's device state; the world turns it into edges at the start of its step.</summary>
    public void Write(InputState input)
    {
        input.SetPointerPosition(GetMousePosition());
        for (int i = 0; i < MouseButtons.Length; i++)
        {
            var (button, device) = MouseButtons[i];
            input.SetPointerButton(button, IsMouseButtonDown(device));
            if (!_buttonEvents) continue;
            // Both, where both came: the model makes a press and release between two frames a click.
            MouseButtonEvents.Take((int)device, out bool pressed, out bool released);
            if (pressed) input.NotePointerPressed(button);
            if (released) input.NotePointerReleased(button);
        }
        input.AddScroll(GetMouseWheelMove());
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c is >= ' ' and < 0x10000) input.AddText((char)c);

        Array.Clear(_pressedNow);
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed())
            if (key > 0 && key < IndexOfDevice.Length && IndexOfDevice[key] >= 0) _pressedNow[IndexOfDevice[key]] = true;
        for (int i = 0; i < Keys.Length; i++)
        {
            _written[i] = KeyState(IsKeyDown(Keys[i].Device), _pressedNow[i], _written[i], ref _owed[i]);
            input.SetKey(Keys[i].Key, _written[i]);
        }

        bool pad = IsGamepadAvailable(Pad);
        input.GamepadConnected = pad;
        if (!pad)
        {
            for (int i = 0; i < PadButtons.Length; i++) input.SetGamepadButton(PadButtons[i].Button, false);
            for (int a = 0; a <= (int)EngineAxis.RightTrigger; a++) input.SetGamepadAxis((EngineAxis)a, 0f);
            return;
        }
        for (int i = 0; i < PadButtons.Length; i++)
            input.SetGamepadButton(PadButtons[i].Button, IsGamepadButtonDown(Pad, PadButtons[i].Device));
        // The engine's sticks have +Y up; the device reports +Y down.
        var left = Stick(RlAxis.LeftX, RlAxis.LeftY);
        var right = Stick(RlAxis.RightX, RlAxis.RightY);
        input.SetGamepadAxis(EngineAxis.LeftX, left.X);
        input.SetGamepadAxis(EngineAxis.LeftY, -left.Y);
        input.SetGamepadAxis(EngineAxis.RightX, right.X);
        input.SetGamepadAxis(EngineAxis.RightY, -right.Y);
        // Triggers rest at -1 and are pulled to +1; the engine wants 0..1.
        input.SetGamepadAxis(EngineAxis.LeftTrigger, (GetGamepadAxisMovement(Pad, RlAxis.LeftTrigger) + 1f) * 0.5f);
        input.SetGamepadAxis(EngineAxis.RightTrigger, (GetGamepadAxisMovement(Pad, RlAxis.RightTrigger) + 1f) * 0.5f);
    }

    private static Vector2 Stick(RlAxis x, RlAxis y)
    {
        var v = new Vector2(GetGamepadAxisMovement(Pad, x), GetGamepadAxisMovement(Pad, y));
        return v.LengthSquared() < StickDeadZone * StickDeadZone ? Vector2.Zero : v;
    }
}
