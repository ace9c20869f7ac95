using System.Numerics;

namespace Glidepath.Engine;

/// <summary>Keys the game knows about. The host maps device keys onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Left, Right, Up, Down,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    // For tools in the window (the level editor): later in the list, so the game's keys keep their numbers.
    Delete, LeftAlt, RightAlt, Home, End, Minus, Equal, Period, Comma, LeftBracket, RightBracket,
    Count,
}

public enum PointerButton
{
    Primary = 0,
    Secondary = 1,
    Middle = 2,
}

public enum GamepadAxis
{
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}

public enum GamepadButton
{
    South = 0,
    East = 1,
    West = 2,
    North = 3,
    Start = 4,
    Back = 5,
    DpadLeft = 6,
    DpadRight = 7,
    DpadUp = 8,
    DpadDown = 9,
}

/// <summary>
/// What the devices say this frame. The host (or a test) writes the current state; the world turns it into
/// pressed / released edges once per frame. Nothing in the engine reads devices directly.
/// Pointer coordinates are screen pixels with y down. Gamepad stick axes are in -1..1 with +Y up.
/// </summary>
public sealed class InputState
{
    private const int PointerButtons = 3;
    private const int GamepadAxes = 6;
    private const int GamepadButtons = 10;

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _keysPrev = new bool[(int)Key.Count];
    private readonly bool[] _keysNext = new bool[(int)Key.Count];
    private readonly bool[] _pointer = new bool[PointerButtons];
    private readonly bool[] _pointerPrev = new bool[PointerButtons];
    private readonly bool[] _pointerNext = new bool[PointerButtons];
    private readonly bool[] _pointerPressNoted = new bool[PointerButtons];
    private readonly bool[] _pointerReleaseNoted = new bool[PointerButtons];
    private readonly bool[] _pointerPressed = new bool[PointerButtons];
    private readonly bool[] _pointerReleased = new bool[PointerButtons];
    private readonly bool[] _pad = new bool[GamepadButtons];
    private readonly bool[] _padPrev = new bool[GamepadButtons];
    private readonly bool[] _padNext = new bool[GamepadButtons];
    private readonly float[] _axes = new float[GamepadAxes];
    private Vector2 _pointerNextPosition;
    private float _wheelNext;
    private float _rumbleSeconds;
    // Characters typed since the last frame, for text fields; a fixed buffer, so typing allocates nothing.
    private readonly char[] _text = new char[32];
    private readonly char[] _textNext = new char[32];
    private int _textLength, _textNextLength;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the mouse wheel turned since the last frame, in notches (away from the user positive).</summary>
    public float PointerWheel { get; private set; }

    public bool GamepadConnected { get; set; }

    // Writing side: the host or a test sets what the devices report.
    public void SetPointerPosition(Vector2 position) => _pointerNextPosition = position;
    public void SetPointerButton(PointerButton button, bool down) => _pointerNext[(int)button] = down;
    public void SetPointerWheel(float notches) => _wheelNext = notches;

    /// <summary>
    /// The device saw the button go down since the last frame, whatever it is now: a press and release that both
    /// fall between two frames (a touchpad's tap) still reach the frame as a press, and as its release.
    /// </summary>
    public void NotePointerPressed(PointerButton button) => _pointerPressNoted[(int)button] = true;

    /// <summary>The device saw the button go up since the last frame, whatever it is now (let go and pressed again).</summary>
    public void NotePointerReleased(PointerButton button) => _pointerReleaseNoted[(int)button] = true;
    public void SetKey(Key key, bool down) => _keysNext[(int)key] = down;
    public void SetGamepadButton(GamepadButton button, bool down) => _padNext[(int)button] = down;
    public void SetGamepadAxis(GamepadAxis axis, float value) => _axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>Adds a character typed since the last frame; past the buffer's length the rest of the frame's typing is dropped.</summary>
    public void AddText(char c)
    {
        if (_textNextLength < _textNext.Length) _textNext[_textNextLength++] = c;
    }

    /// <summary>Releases everything (used when the window loses focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keysNext);
        Array.Clear(_pointerNext);
        Array.Clear(_pointerPressNoted);
        Array.Clear(_pointerReleaseNoted);
        Array.Clear(_padNext);
        Array.Clear(_axes);
        _wheelNext = 0f;
        _textNextLength = 0;
    }

    /// <summary>
    /// Asks the host to rumble the gamepad for <paramref name="seconds"/>; requests of one frame add up to the
    /// longest. The host takes it after the frame; without a gamepad nothing happens.
    /// </summary>
    public void RequestRumble(float seconds)
    {
        if (seconds > _rumbleSeconds) _rumbleSeconds = seconds;
    }

    /// <summary>The rumble asked for since the last call (the host's side); false when none.</summary>
    public bool TakeRumble(out float seconds)
    {
        seconds = _rumbleSeconds;
        _rumbleSeconds = 0f;
        return seconds > 0f;
    }

    // Reading side: what game code and widgets see during the frame.
    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_keysPrev[(int)key];
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _keysPrev[(int)key];
    public bool GetPointer(PointerButton button = PointerButton.Primary) => _pointer[(int)button];
    /// <summary>Pressed since the last frame; with <see cref="GetPointer"/> false, it was let go again before this one.</summary>
    public bool GetPointerDown(PointerButton button = PointerButton.Primary) => _pointerPressed[(int)button];
    /// <summary>Let go since the last frame; with <see cref="GetPointer"/> true, it was pressed again before this one.</summary>
    public bool GetPointerUp(PointerButton button = PointerButton.Primary) => _pointerReleased[(int)button];
    public bool GetGamepadButton(GamepadButton button) => _pad[(int)button];
    public bool GetGamepadButtonDown(GamepadButton button) => _pad[(int)button] && !_padPrev[(int)button];

    /// <summary>The first key pressed this frame (in the order of <see cref="Key"/>), or <see cref="Key.None"/>.</summary>
    public Key FirstKeyDown()
    {
        for (int k = 1; k < (int)Key.Count; k++)
            if (_keys[k] && !_keysPrev[k]) return (Key)k;
        return Key.None;
    }
    public float GetGamepadAxis(GamepadAxis axis) => _axes[(int)axis];

    /// <summary>The characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> TypedText => _text.AsSpan(0, _textLength);

    /// <summary>
    /// Turns what was written into this frame's state and edges. The world does it at the start of each step; a host
    /// that reads the devices for itself (its own keys, a free camera) does it once a frame for an input of its own.
    /// </summary>
    public void Advance()
    {
        Array.Copy(_keys, _keysPrev, _keys.Length);
        Array.Copy(_keysNext, _keys, _keys.Length);
        Array.Copy(_pointer, _pointerPrev, _pointer.Length);
        Array.Copy(_pointerNext, _pointer, _pointer.Length);
        for (int b = 0; b < PointerButtons; b++)
        {
            bool down = _pointer[b], wasDown = _pointerPrev[b];
            bool pressed = (down && !wasDown) || _pointerPressNoted[b];
            bool released = (!down && wasDown) || _pointerReleaseNoted[b];
            // A press that is not down now was let go since; a release that is down now was pressed again since.
            _pointerPressed[b] = pressed || (released && down);
            _pointerReleased[b] = released || (pressed && !down);
        }
        Array.Clear(_pointerPressNoted);
        Array.Clear(_pointerReleaseNoted);
        Array.Copy(_pad, _padPrev, _pad.Length);
        Array.Copy(_padNext, _pad, _pad.Length);
        PointerPosition = _pointerNextPosition;
        PointerWheel = _wheelNext;
        _wheelNext = 0f;
        Array.Copy(_textNext, _text, _textNextLength);
        _textLength = _textNextLength;
        _textNextLength = 0;
    }
}

/// <summary>The current world's input, for game code.</summary>
public static class Input
{
    public static InputState State => World.Current.Input;
}
