namespace Glidepath.Engine;

/// <summary>Anything with a fill amount in [0, 1] that a fill tween can drive, such as a UI image.</summary>
public interface IFillable
{
    float FillAmount { get; set; }
}
