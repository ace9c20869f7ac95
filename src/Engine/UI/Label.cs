using System.Globalization;

namespace Glidepath.Engine;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A line of text inside its rectangle; the font size is in reference units, scaled with the canvas.</summary>
public sealed class Label : Widget
{
    public string text = "";
    public float fontSize = 48f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.MiddleCenter;
    public bool raycastTarget;

    [NonSerialized] private int _shownInteger;
    [NonSerialized] private string? _integerText;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public float FontSize { get => fontSize; set => fontSize = value; }
    public Color Color { get => color; set => color = value; }
    public TextAlignment Alignment { get => alignment; set => alignment = value; }
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    public override bool IsRaycastTarget => raycastTarget;

    /// <summary>Shows a whole number in plain digits; the text is only rebuilt when the number changes.</summary>
    public void SetInteger(int value)
    {
        if (_shownInteger == value && ReferenceEquals(text, _integerText)) return;
        text = _integerText = value.ToString(CultureInfo.InvariantCulture);
        _shownInteger = value;
    }

    /// <summary>0, 0.5 or 1 across the rectangle for the left, centre and right alignments.</summary>
    public float HorizontalFraction => (int)alignment % 3 * 0.5f;

    /// <summary>0, 0.5 or 1 down the rectangle for the upper, middle and lower alignments.</summary>
    public float VerticalFraction => (int)alignment / 3 * 0.5f;
}
