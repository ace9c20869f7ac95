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

    /// <summary>How many recently shown numbers a label keeps the text of.</summary>
    public const int RecentNumbers = 8;

    [NonSerialized] private RecentNumber[]? _recent;
    [NonSerialized] private int _nextRecent;

    private readonly record struct RecentNumber(int Value, string Prefix, string Text);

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

    /// <summary>Shows a whole number in plain digits.</summary>
    public void SetInteger(int value) => SetInteger(value, "");

    /// <summary>
    /// Shows <paramref name="prefix"/> followed by a whole number in plain digits. The texts of the last few numbers
    /// are kept, so a read-out that moves between a few values (or stands still) builds no new string.
    /// </summary>
    public void SetInteger(int value, string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        var recent = _recent ??= new RecentNumber[RecentNumbers];
        for (int i = 0; i < recent.Length; i++)
        {
            var r = recent[i];
            if (r.Text == null || r.Value != value || !string.Equals(r.Prefix, prefix, StringComparison.Ordinal)) continue;
            text = r.Text;
            return;
        }
        string built = prefix + value.ToString(CultureInfo.InvariantCulture);
        recent[_nextRecent] = new RecentNumber(value, prefix, built);
        _nextRecent = (_nextRecent + 1) % recent.Length;
        text = built;
    }

    /// <summary>0, 0.5 or 1 across the rectangle for the left, centre and right alignments.</summary>
    public float HorizontalFraction => (int)alignment % 3 * 0.5f;

    /// <summary>0, 0.5 or 1 down the rectangle for the upper, middle and lower alignments.</summary>
    public float VerticalFraction => (int)alignment / 3 * 0.5f;
}
