using System.Globalization;
using System.Numerics;

namespace Glidepath.Engine;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A line of text inside its rectangle; the font size is in reference units, scaled with the canvas. Text that would
/// not fit the rectangle is drawn smaller until it does (unless <see cref="shrinkToFit"/> is off), and an outline or a
/// shadow keeps it readable over whatever lies behind. A number shown
/// with <see cref="SetInteger(int, string)"/> is formatted into a buffer of the label's own, so a read-out that
/// changes every frame builds no string: whoever draws reads <see cref="ShownText"/> again when
/// <see cref="TextVersion"/> changes, and <see cref="Text"/> makes a string only when asked.
/// </summary>
public sealed class Label : Widget
{
    /// <summary>The authored text; a number shown since is read through <see cref="Text"/>, not here.</summary>
    public string text = "";
    public float fontSize = 48f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.MiddleCenter;
    public bool raycastTarget;
    /// <summary>Draw the text smaller where it would not fit its rectangle at <see cref="fontSize"/>, so it never spills.</summary>
    public bool shrinkToFit = true;
    /// <summary>Drawn round every letter; transparent for none.</summary>
    public Color outlineColor = Color.Clear;
    /// <summary>The outline's width in reference units.</summary>
    public float outlineWidth = 4f;
    /// <summary>Drawn once behind the text, offset; transparent for none.</summary>
    public Color shadowColor = Color.Clear;
    /// <summary>The shadow's offset in reference units, y up as in the layout.</summary>
    public Vector2 shadowOffset = new(4f, -4f);

    // Room for a prefix of this many characters on the stack; a longer one is formatted on the heap.
    private const int StackPrefix = 48;
    private const int MostDigits = 11; // "-2147483648"

    [NonSerialized] private char[]? _number;
    [NonSerialized] private int _numberLength;
    [NonSerialized] private bool _showsNumber;
    // The text field as last seen: a string written into the field directly shows from then on.
    [NonSerialized] private string? _seenText;
    [NonSerialized] private int _version;

    public string Text
    {
        get
        {
            Notice();
            if (_showsNumber)
            {
                // The same characters as a string: what shows does not change, so neither does the version.
                text = new string(_number!, 0, _numberLength);
                _seenText = text;
                _showsNumber = false;
            }
            return text;
        }
        set
        {
            value ??= "";
            Notice();
            bool same = !_showsNumber && string.Equals(text, value, StringComparison.Ordinal);
            text = value;
            _seenText = value;
            if (same) return;
            _showsNumber = false;
            _version++;
        }
    }

    /// <summary>The characters shown now; valid until the label next changes.</summary>
    public ReadOnlySpan<char> ShownText
    {
        get
        {
            Notice();
            return Shown;
        }
    }

    /// <summary>Changes whenever <see cref="ShownText"/> does.</summary>
    public int TextVersion
    {
        get
        {
            Notice();
            return _version;
        }
    }

    public float FontSize { get => fontSize; set => fontSize = value; }
    public Color Color { get => color; set => color = value; }
    public TextAlignment Alignment { get => alignment; set => alignment = value; }
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }
    public bool ShrinkToFit { get => shrinkToFit; set => shrinkToFit = value; }
    public Color OutlineColor { get => outlineColor; set => outlineColor = value; }
    public float OutlineWidth { get => outlineWidth; set => outlineWidth = value; }
    public Color ShadowColor { get => shadowColor; set => shadowColor = value; }
    public Vector2 ShadowOffset { get => shadowOffset; set => shadowOffset = value; }

    public override bool IsRaycastTarget => raycastTarget;

    /// <summary>Whether an outline is drawn: a visible colour and a width.</summary>
    public bool HasOutline => outlineColor.A > 0f && outlineWidth > 0f;

    /// <summary>Whether a shadow is drawn.</summary>
    public bool HasShadow => shadowColor.A > 0f;

    /// <summary>
    /// The part of <see cref="fontSize"/> to draw at, 0..1: 1 when the text fits <paramref name="rect"/>, else as much
    /// as lets it fit, its outline included. <paramref name="measured"/> is the text's size in pixels drawn at
    /// <see cref="fontSize"/> on a canvas of <paramref name="scale"/> pixels per unit (text scales in proportion).
    /// </summary>
    public float FitScale(Vector2 measured, PixelRect rect, float scale)
    {
        if (!shrinkToFit || measured.X <= 0f || measured.Y <= 0f) return 1f;
        // The outline shrinks with the text, so it is part of what must fit.
        float pad = HasOutline ? 2f * outlineWidth * scale : 0f;
        float fit = MathF.Min(rect.Width / (measured.X + pad), rect.Height / (measured.Y + pad));
        return float.IsNaN(fit) ? 1f : Math.Clamp(fit, 0f, 1f);
    }

    /// <summary>Shows a whole number in plain digits.</summary>
    public void SetInteger(int value) => SetInteger(value, "");

    /// <summary>Shows <paramref name="prefix"/> followed by a whole number in plain digits; builds no string.</summary>
    public void SetInteger(int value, string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        Notice();
        int room = prefix.Length + MostDigits;
        Span<char> formatted = prefix.Length <= StackPrefix ? stackalloc char[StackPrefix + MostDigits] : new char[room];
        prefix.AsSpan().CopyTo(formatted);
        value.TryFormat(formatted[prefix.Length..], out int digits, default, CultureInfo.InvariantCulture);
        formatted = formatted[..(prefix.Length + digits)];
        if (formatted.SequenceEqual(Shown)) return;
        if (_number == null || _number.Length < formatted.Length) _number = new char[Math.Max(16, room)];
        formatted.CopyTo(_number);
        _numberLength = formatted.Length;
        _showsNumber = true;
        _version++;
    }

    private ReadOnlySpan<char> Shown => _showsNumber ? _number.AsSpan(0, _numberLength) : text.AsSpan();

    // Content and older code write the field itself; a new string there is what shows.
    private void Notice()
    {
        if (ReferenceEquals(text, _seenText)) return;
        text ??= "";
        _seenText = text;
        _showsNumber = false;
        _version++;
    }

    /// <summary>0, 0.5 or 1 across the rectangle for the left, centre and right alignments.</summary>
    public float HorizontalFraction => (int)alignment % 3 * 0.5f;

    /// <summary>0, 0.5 or 1 down the rectangle for the upper, middle and lower alignments.</summary>
    public float VerticalFraction => (int)alignment / 3 * 0.5f;
}
