using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// A floating on-screen stick: a press anywhere in its rectangle puts the base there, dragging moves the knob.
/// Axes run -1..1, right and up positive, full deflection at <see cref="radius"/>. While no pointer holds it,
/// the steering keys (the arrows unless changed, and A/D beside them), W/S and the up and down arrows give full
/// deflection, and otherwise the gamepad's left stick passes through as is
/// (a dead zone, if any, is the game's business).
/// </summary>
public sealed class Joystick : Widget
{
    /// <summary>Distance of full deflection from the base centre, in reference units.</summary>
    public float radius = 150f;
    /// <summary>How far the knob travels, as a fraction of <see cref="radius"/>.</summary>
    public float handleRange = 1f;
    public bool keyboardInput = true;
    public bool gamepadInput = true;
    /// <summary>The keys that push the stick fully left and right; the player may choose others.</summary>
    public Key leftKey = Key.Left;
    public Key rightKey = Key.Right;

    [NonSerialized] private Vector2 _axes;
    [NonSerialized] private Vector2 _baseCenter;
    [NonSerialized] private Vector2 _knob;
    [NonSerialized] private float _pixelRadius;

    public float Radius { get => radius; set => radius = value; }
    public float HandleRange { get => handleRange; set => handleRange = value; }

    public float Horizontal => _axes.X;
    public float Vertical => _axes.Y;
    public Vector2 Direction => _axes;

    /// <summary>Held by the pointer: the base and the knob are to be drawn.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Where the press landed, in screen pixels (valid while held).</summary>
    public Vector2 BaseCenter => _baseCenter;

    /// <summary>The knob's centre in screen pixels, never farther from the base than the handle range allows.</summary>
    public Vector2 KnobPosition => _knob;

    /// <summary>Full deflection distance in screen pixels, for drawing the base.</summary>
    public float PixelRadius => _pixelRadius;

    public override bool IsRaycastTarget => true;

    internal override bool HandlesPointer => true;

    protected override void OnEnable() => GameObject.World.Module<UIModule>().Add(this);

    protected override void OnDisable()
    {
        GameObject.World.Module<UIModule>().Remove(this);
        Release();
    }

    internal override void PointerDown(Vector2 position, PixelRect rect)
    {
        var canvas = Canvas;
        _pixelRadius = radius * (canvas == null ? 1f : canvas.ScaleFactor);
        IsHeld = true;
        _baseCenter = position;
        Drag(position);
    }

    internal override void PointerDrag(Vector2 position, bool over) => Drag(position);

    internal override void PointerUp(Vector2 position, bool over) => Release();

    internal override void PointerCancel() => Release();

    private void Drag(Vector2 position)
    {
        if (_pixelRadius <= 0f)
        {
            _axes = Vector2.Zero;
            _knob = _baseCenter;
            return;
        }
        var delta = position - _baseCenter;
        // Screen y runs down; the axis runs up.
        var input = new Vector2(delta.X, -delta.Y) / _pixelRadius;
        float length = input.Length();
        if (length > 1f) input /= length;
        _axes = input;
        var knobOffset = input * (_pixelRadius * handleRange);
        _knob = _baseCenter + new Vector2(knobOffset.X, -knobOffset.Y);
    }

    private void Release()
    {
        IsHeld = false;
        _axes = Vector2.Zero;
        _knob = _baseCenter;
    }

    /// <summary>Keyboard and gamepad, once per frame while no pointer holds the stick.</summary>
    internal void ReadDevices(InputState input)
    {
        if (IsHeld) return;
        float x = 0f, y = 0f;
        if (keyboardInput)
        {
            // A and D stay beside the chosen keys unless one of them was chosen for the other side.
            if (input.GetKey(rightKey) || (input.GetKey(Key.D) && leftKey != Key.D)) x += 1f;
            if (input.GetKey(leftKey) || (input.GetKey(Key.A) && rightKey != Key.A)) x -= 1f;
            if (input.GetKey(Key.Up) || input.GetKey(Key.W)) y += 1f;
            if (input.GetKey(Key.Down) || input.GetKey(Key.S)) y -= 1f;
        }
        if (gamepadInput)
        {
            if (x == 0f) x = input.GetGamepadAxis(GamepadAxis.LeftX);
            if (y == 0f) y = input.GetGamepadAxis(GamepadAxis.LeftY);
        }
        _axes = new Vector2(x, y);
    }
}
