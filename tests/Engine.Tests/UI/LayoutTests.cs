/*
 * Checks how the UI turns anchors, canvas scale, sorting and fill into pixels. Each test sets up
 * the canvas and widgets through the helpers of its base class, then compares rectangles worked
 * out by hand. Layout is given in reference units with y up, while the results are screen pixels
 * with y down, so vertical offsets change sign. Screen rects are read straight from a widget, but
 * the draw list is read after a frame or an explicit refresh.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.UI;

public sealed class LayoutTests : UITest
{
    /// <summary>
    /// Match 0 scales by width / 1080, match 1 by height / 1920, and 0.5 takes the geometric mean:
    /// 2160 x 1920 gives sqrt(2 x 1) = 1.4142, so 100 units become 141.4214 pixels. Between
    /// stretched anchors sizeDelta is added to their span: (1080 - 40) x 0.5 = 520.
    /// </summary>
    [Theory]
    // screen, match, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta => x, y, width, height (pixels, y down)
    [InlineData(1080, 1920, 0f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)]
    [InlineData(540, 960, 0f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 220f, 455f, 100f, 50f)]
    [InlineData(1080, 2340, 0f, 1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 200f, 100f, 860f, 30f, 200f, 100f)]
    [InlineData(1080, 2340, 1f, 1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 200f, 100f, 811.875f, 36.5625f, 243.75f, 121.875f)]
    [InlineData(540, 960, 0f, 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 10f, -40f, 200f, 10f, 855f, 520f, 100f)]
    [InlineData(2160, 1920, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 1009.2893f, 889.2893f, 141.4214f, 141.4214f)]
    public void Anchors_pivot_and_canvas_scale_place_a_rect_on_the_screen(
        int width, int height, float match,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        Screen(width, height);
        Canvas.matchWidthOrHeight = match;
        var image = Widget<Image>("Box", place: l =>
        {
            l.anchorMin = new Vector2(minX, minY);
            l.anchorMax = new Vector2(maxX, maxY);
            l.pivot = new Vector2(pivotX, pivotY);
            l.anchoredPosition = new Vector2(posX, posY);
            l.sizeDelta = new Vector2(sizeX, sizeY);
        });

        var rect = image.ScreenRect;
        Assert.Equal(x, rect.X, 3);
        Assert.Equal(y, rect.Y, 3);
        Assert.Equal(w, rect.Width, 3);
        Assert.Equal(h, rect.Height, 3);
    }

    /// <summary>
    /// The scale is the shorter side / 1080, and the room is the screen divided by it. For 1280 x
    /// 1024 that is 1024 / 1080, so the width holds 1350 units and the centred square starts at
    /// (1280 - 1024) / 2 = 128.
    /// </summary>
    [Theory]
    // screen => scale, room in reference units, and a 1080-unit square at the centre in pixels (x, y, side)
    [InlineData(540, 960, 0.5f, 1080f, 1920f, 0f, 210f, 540f)]
    [InlineData(360, 640, 1f / 3f, 1080f, 1920f, 0f, 140f, 360f)]
    [InlineData(1280, 720, 2f / 3f, 1920f, 1080f, 280f, 0f, 720f)]
    [InlineData(2560, 1440, 4f / 3f, 1920f, 1080f, 560f, 0f, 1440f)]
    [InlineData(1280, 1024, 1024f / 1080f, 1350f, 1080f, 128f, 0f, 1024f)]
    [InlineData(1000, 1000, 1000f / 1080f, 1080f, 1080f, 0f, 0f, 1000f)]
    public void Scaling_by_the_shorter_side_fits_a_square_of_the_references_short_side_on_every_screen(
        int width, int height, float scale, float roomX, float roomY, float x, float y, float side)
    {
        Screen(width, height);
        Canvas.scaleMode = CanvasScaleMode.ShorterSide;
        // If it were used, 1280 x 720 would scale by 720 / 1920 = 0.375 instead of 2/3.
        Canvas.matchWidthOrHeight = 1f; // not consulted
        var square = Widget<Image>("Square", place: l => l.sizeDelta = new Vector2(1080, 1080));

        Assert.Equal(scale, Canvas.ScaleFactor, 5);
        Assert.Equal(roomX, Canvas.Size.X, 2);
        Assert.Equal(roomY, Canvas.Size.Y, 2);
        var rect = square.ScreenRect;
        // Tuples compare exactly, so the pixels are rounded first to absorb float error.
        Assert.Equal((x, y, side, side), (MathF.Round(rect.X, 3), MathF.Round(rect.Y, 3), MathF.Round(rect.Width, 3), MathF.Round(rect.Height, 3)));
    }

    [Fact]
    public void Draw_list_follows_canvas_sorting_then_hierarchy_with_nested_rects_and_skips_hidden_widgets()
    {
        Screen(540, 960);
        var overlay = new GameObject(World, "Overlay").AddComponent<Canvas>();
        // Spans the top edge: 400 units high at scale 0.5 gives the 540 x 200 pixels expected
        // below.
        var panel = Widget<Image>("Panel", place: l =>
        {
            l.anchorMin = new Vector2(0, 1);
            l.anchorMax = new Vector2(1, 1);
            l.pivot = new Vector2(0.5f, 1);
            l.sizeDelta = new Vector2(0, 400);
        });
        var label = Widget<Label>("Title", panel.Transform, l =>
        {
            Stretch(l);
            // 100 units less each way leaves 50 on every side, or 25 pixels: 540 - 50 = 490 and
            // 200 - 50 = 150.
            l.sizeDelta = new Vector2(-100, -100);
        });
        var hidden = Widget<Image>("Hidden", panel.Transform);
        // Two ways to be left out of the list: an inactive object here, a disabled widget below.
        hidden.GameObject.SetActive(false);
        var off = Widget<Button>("Off", panel.Transform);
        off.Enabled = false;
        var top = Widget<Image>("Top", overlay.Transform);
        overlay.sortingOrder = 1;
        Canvas.sortingOrder = 0;
        var ui = World.Module<UIModule>();
        Frame();

        Assert.Equal(new Widget[] { panel, label, top }, ui.DrawList.Select(d => d.Widget));
        Assert.Equal(new PixelRect(0, 0, 540, 200), ui.DrawList[0].Rect);
        Assert.Equal(new PixelRect(25, 25, 490, 150), ui.DrawList[1].Rect);
        Assert.Equal(label.ScreenRect, ui.DrawList[1].Rect);
        Assert.Equal(0.5f, ui.DrawList[1].Scale);

        overlay.sortingOrder = -1;
        // Picks up the new sorting order without another frame; the overlay's widget now comes
        // first.
        ui.RefreshDrawList();
        Assert.Same(top, ui.DrawList[0].Widget);
    }

    /// <summary>
    /// Origin 0 is the left or bottom edge, 1 the right or top. A quarter of the 40-pixel height is
    /// 10, and with y down the bottom part starts at 30. 1.7 shows the whole image and -0.3 a width
    /// of 0.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Vertical, 0, 0.25f, 0f, 30f, 100f, 10f)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, 0f, 0f, 100f, 10f)]
    [InlineData(FillMethod.Horizontal, 0, 1.7f, 0f, 0f, 100f, 40f)]
    [InlineData(FillMethod.Horizontal, 0, -0.3f, 0f, 0f, 0f, 40f)]
    public void Fill_amount_is_clamped_and_shows_the_part_at_the_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var image = Widget<Image>("Gauge");
        image.imageType = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.FillAmount = amount;

        Assert.InRange(image.FillAmount, 0f, 1f);
        Assert.Equal(new PixelRect(x, y, w, h), image.VisibleRect(new PixelRect(0, 0, 100, 40)));
    }
}
