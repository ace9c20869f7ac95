namespace Glidepath.Engine;

/// <summary>One widget to draw, with its canvas, its rectangle on the screen and the canvas's scale factor.</summary>
public readonly record struct UIDrawItem(Widget Widget, Canvas Canvas, PixelRect Rect, float Scale);
