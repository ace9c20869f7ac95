using System.Globalization;
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Authoring.Editor;

/// <summary>A rectangle of the window in pixels, y down.</summary>
public readonly record struct Rect(float X, float Y, float W, float H)
{
    public float Right => X + W;

    public float Bottom => Y + H;

    public Vector2 Center => new(X + W * 0.5f, Y + H * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;

    public Rect Inset(float by) => new(X + by, Y + by, W - 2 * by, H - 2 * by);

    public static Rect FromCorners(Vector2 a, Vector2 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y));
}

/// <summary>What the editor's panels draw, as plain values the window turns into Raylib calls.</summary>
public enum GuiShape
{
    Fill,
    Outline,
    Text,
    Picture,
    ClipBegin,
    ClipEnd,
}

public readonly record struct GuiCommand(GuiShape Shape, Rect Rect, Color Color, string? Text = null, int Picture = -1);

/// <summary>
/// A small immediate-mode interface for the editor's panels, headless: each frame the panels ask for their buttons and
/// fields, read the pointer and the keys through the engine's input, and leave a list of rectangles and text for the
/// window to draw. Text is measured in a fixed-width font, so a test knows where each field lies as the window does.
/// Widgets are told apart by number; one field at a time takes typing.
/// </summary>
public sealed class EditorGui
{
    public const float RowHeight = 20f;
    public const float FontSize = 14f;

    /// <summary>Pixels one character takes (the window measures its font and says).</summary>
    public float CharWidth { get; set; } = 8.43f;

    public static readonly Color PanelColor = new(0.13f, 0.14f, 0.16f, 0.96f);
    public static readonly Color HeaderColor = new(0.2f, 0.22f, 0.26f, 1f);
    public static readonly Color FieldColor = new(0.08f, 0.09f, 0.1f, 1f);
    public static readonly Color HotColor = new(0.28f, 0.32f, 0.4f, 1f);
    public static readonly Color TextColor = new(0.9f, 0.91f, 0.93f, 1f);
    public static readonly Color DimText = new(0.58f, 0.6f, 0.64f, 1f);
    public static readonly Color Accent = new(0.98f, 0.66f, 0.15f, 1f);
    public static readonly Color SelectColor = new(0.22f, 0.42f, 0.7f, 1f);
    public static readonly Color ErrorColor = new(0.95f, 0.35f, 0.3f, 1f);

    private readonly List<GuiCommand> _commands = new(2048);
    private readonly List<GuiCommand> _overlay = new(256);
    private InputState? _input;
    private readonly char[] _typing = new char[256];
    private int _typingLength;
    private string? _typingText;

    public IReadOnlyList<GuiCommand> Commands => _commands;

    public Vector2 Pointer { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>The widget the pointer went down on, until it comes up; 0 for none.</summary>
    public int Active { get; private set; }

    /// <summary>The field taking typing; 0 for none.</summary>
    public int Focused { get; private set; }

    /// <summary>Some widget or panel took this frame's press: the view leaves it alone.</summary>
    public bool PressTaken { get; set; }

    /// <summary>A field takes the keys: shortcuts wait.</summary>
    public bool Typing => Focused != 0;

    private Vector2 _pressAt;
    private float _dragStartValue;
    private bool _dragMoved;

    public InputState Input => _input ?? throw new InvalidOperationException("the interface has no frame yet");

    public void Begin(InputState input)
    {
        _input = input;
        _commands.Clear();
        _overlay.Clear();
        Pointer = input.PointerPosition;
        PointerDown = input.GetPointer();
        PointerPressed = input.GetPointerDown();
        PointerReleased = input.GetPointerUp();
        PressTaken = false;
        if (PointerPressed) _pressAt = Pointer;
    }

    /// <summary>Ends the frame: the pop-up layer goes over everything else.</summary>
    public void End()
    {
        _commands.AddRange(_overlay);
        if (PointerReleased) Active = 0;
    }

    /// <summary>Draws on the pop-up layer from now until <see cref="EndOverlay"/>.</summary>
    public bool Overlaying { get; private set; }

    public void BeginOverlay() => Overlaying = true;

    public void EndOverlay() => Overlaying = false;

    private void Add(in GuiCommand c)
    {
        if (Overlaying) _overlay.Add(c);
        else _commands.Add(c);
    }

    public void Fill(Rect r, Color color) => Add(new GuiCommand(GuiShape.Fill, r, color));

    public void Outline(Rect r, Color color) => Add(new GuiCommand(GuiShape.Outline, r, color));

    public void Text(float x, float y, string text, Color color) => Add(new GuiCommand(GuiShape.Text, new Rect(x, y, TextWidth(text), FontSize), color, text));

    /// <summary>Text cut to the width it may take, with the cut shown.</summary>
    public void Text(Rect r, string text, Color color)
    {
        int fits = Math.Max(0, (int)(r.W / CharWidth));
        Add(new GuiCommand(GuiShape.Text, new Rect(r.X, r.Y + (r.H - FontSize) * 0.5f, r.W, FontSize), color, text.Length <= fits ? text : Cut(text, fits)));
    }

    private readonly Dictionary<(string, int), string> _cuts = new();

    private string Cut(string text, int fits)
    {
        if (fits <= 1) return "";
        if (!_cuts.TryGetValue((text, fits), out var cut))
        {
            if (_cuts.Count > 4096) _cuts.Clear();
            _cuts[(text, fits)] = cut = text[..(fits - 1)] + "~";
        }
        return cut;
    }

    public void Picture(Rect r, int picture) => Add(new GuiCommand(GuiShape.Picture, r, Color.White, null, picture));

    public void Clip(Rect r) => Add(new GuiCommand(GuiShape.ClipBegin, r, Color.White));

    public void Unclip() => Add(new GuiCommand(GuiShape.ClipEnd, default, Color.White));

    public float TextWidth(string text) => text.Length * CharWidth;

    /// <summary>The pointer went down on this rectangle this frame (and nothing else took the press).</summary>
    public bool Pressed(Rect r)
    {
        if (!PointerPressed || PressTaken || !r.Contains(Pointer)) return false;
        PressTaken = true;
        return true;
    }

    /// <summary>Takes this frame's press when it lands in a panel, so the view behind it does not see it.</summary>
    public void Block(Rect r)
    {
        if (PointerPressed && r.Contains(Pointer)) PressTaken = true;
    }

    public bool Hovered(Rect r) => r.Contains(Pointer);

    public bool Button(int id, Rect r, string label, bool highlighted = false)
    {
        bool hot = Hovered(r);
        Fill(r, highlighted ? SelectColor : hot ? HotColor : HeaderColor);
        Text(new Rect(r.X + 4, r.Y, r.W - 8, r.H), label, TextColor);
        if (Pressed(r))
        {
            Active = id;
            Unfocus();
        }
        return PointerReleased && Active == id && r.Contains(Pointer);
    }

    public bool Toggle(int id, Rect r, bool value, out bool changed)
    {
        var box = new Rect(r.X, r.Y + 3, r.H - 6, r.H - 6);
        Fill(box, FieldColor);
        Outline(box, Hovered(r) ? Accent : DimText);
        if (value) Fill(box.Inset(3), Accent);
        changed = false;
        if (Pressed(r))
        {
            Active = id;
            Unfocus();
        }
        if (PointerReleased && Active == id && r.Contains(Pointer))
        {
            changed = true;
            return !value;
        }
        return value;
    }

    /// <summary>
    /// A text field: click to type, Enter or a click elsewhere to keep, Esc to drop. True once with the text kept.
    /// </summary>
    public bool TextField(int id, Rect r, string value, out string edited)
    {
        edited = value;
        bool focused = Focused == id;
        Fill(r, FieldColor);
        Outline(r, focused ? Accent : Hovered(r) ? DimText : HeaderColor);
        if (Pressed(r) && !focused)
        {
            Focus(id, value);
            focused = true;
        }
        if (!focused)
        {
            Text(new Rect(r.X + 4, r.Y, r.W - 8, r.H), value, TextColor);
            return false;
        }
        bool done = TypeInto(out bool cancelled, r);
        string shown = TypingText;
        Text(new Rect(r.X + 4, r.Y, r.W - 8, r.H), shown, TextColor);
        float caret = r.X + 4 + MathF.Min(shown.Length * CharWidth, r.W - 10);
        Fill(new Rect(caret, r.Y + 3, 1.5f, r.H - 6), Accent);
        if (cancelled) return false;
        if (!done) return false;
        edited = shown;
        return true;
    }

    /// <summary>What has been typed into the focused field.</summary>
    public string TypingText => _typingText ??= new string(_typing, 0, _typingLength);

    /// <summary>Gives a field the keys, starting from <paramref name="text"/>.</summary>
    public void Focus(int id, string text)
    {
        Focused = id;
        _typingLength = Math.Min(text.Length, _typing.Length);
        text.CopyTo(0, _typing, 0, _typingLength);
        _typingText = null;
    }

    public void Unfocus() => Focused = 0;

    // Reads the frame's typing into the focused field; true when it is to be kept.
    private bool TypeInto(out bool cancelled, Rect r)
    {
        cancelled = false;
        var input = Input;
        foreach (char c in input.TypedText)
        {
            if (_typingLength >= _typing.Length) break;
            _typing[_typingLength++] = c;
            _typingText = null;
        }
        if (input.GetKeyDown(Key.Backspace) && _typingLength > 0)
        {
            _typingLength--;
            _typingText = null;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            cancelled = true;
            Unfocus();
            return false;
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Tab) || (PointerPressed && !r.Contains(Pointer)))
        {
            Unfocus();
            return true;
        }
        return false;
    }

    /// <summary>
    /// A number: drag sideways to change it by <paramref name="step"/> a pixel, or click and type. Returns true when it
    /// changed; <paramref name="dragging"/> says a drag is still going on (an edit is recorded when it ends).
    /// </summary>
    public bool NumberField(int id, Rect r, float value, string shown, float step, out float result, out bool dragging)
    {
        result = value;
        dragging = false;
        bool focused = Focused == id;
        if (focused)
        {
            if (TextField(id, r, shown, out string typed))
            {
                if (float.TryParse(typed, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed) && float.IsFinite(parsed))
                {
                    result = parsed;
                    return parsed != value;
                }
            }
            return false;
        }
        Fill(r, FieldColor);
        Outline(r, Active == id ? Accent : Hovered(r) ? DimText : HeaderColor);
        Text(new Rect(r.X + 4, r.Y, r.W - 8, r.H), shown, TextColor);
        if (Pressed(r))
        {
            Active = id;
            Unfocus();
            _dragStartValue = value;
            _dragMoved = false;
        }
        if (Active != id) return false;
        float dx = Pointer.X - _pressAt.X;
        if (MathF.Abs(dx) > 3f) _dragMoved = true;
        if (PointerReleased)
        {
            if (!_dragMoved) Focus(id, shown);
            return false;
        }
        if (!_dragMoved) return false;
        dragging = true;
        bool fine = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        result = _dragStartValue + dx * step * (fine ? 0.1f : 1f);
        return result != value;
    }

    /// <summary>The drag of a number field that started with <paramref name="id"/> is over this frame.</summary>
    public bool DragEnded(int id) => PointerReleased && Active == id;

    public static string Number(float value)
    {
        if (value == MathF.Round(value) && MathF.Abs(value) < 1e7f) return ((int)value).ToString(CultureInfo.InvariantCulture);
        return value.ToString("0.####", CultureInfo.InvariantCulture);
    }
}
