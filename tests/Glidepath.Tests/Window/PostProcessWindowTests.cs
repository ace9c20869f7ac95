using System.Numerics;
using Glidepath.Desktop;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glidepath.Tests.Window;

/// <summary>
/// The smoothing pass over a small picture drawn in the test: a tilted white square on black, whose edges are
/// staircases, and a dark marked block (low alpha, as the outlined airplane leaves) away from it. The window is this
/// process's own hidden one, so the class runs alone.
/// </summary>
[Collection(WindowCollection.Name)]
public class PostProcessWindowTests
{
    private const int Width = 96, Height = 64;
    private const int GlZero = 0, GlOne = 1, GlFuncAdd = 0x8006;

    // The marked block: rows 24..39 read the same either way up, so the read-back's flip does not matter.
    private const int MarkLeft = 60, MarkRight = 79, MarkTop = 24, MarkBottom = 39;
    private static readonly Color MarkColour = new(40, 40, 40, 64);
    private static readonly Vector4 OutlineColour = new(1f, 0f, 0f, 1f);

    private static Color[,] Smooth(bool smooth)
    {
        GameProcess.RequireDisplay();
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(Width, Height, "post-process test");
        var post = new PostProcess();
        var screen = LoadRenderTexture(Width, Height);
        try
        {
            post.Load();
            BeginDrawing();
            post.Begin(Width, Height);
            ClearBackground(Color.Black);
            DrawRectanglePro(new Rectangle(22, 30, 26, 26), new Vector2(13, 13), 17f, Color.White);
            // Written as it is, alpha too, as the scene writes its marked copies.
            Rlgl.SetBlendFactorsSeparate(GlOne, GlZero, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
            BeginBlendMode(BlendMode.CustomSeparate);
            DrawRectangle(MarkLeft, MarkTop, MarkRight - MarkLeft + 1, MarkBottom - MarkTop + 1, MarkColour);
            EndBlendMode();
            post.Finish();
            BeginTextureMode(screen);
            post.Present(smooth, OutlineColour);
            EndTextureMode();
            EndDrawing();

            var image = LoadImageFromTexture(screen.Texture);
            var pixels = new Color[Width, Height];
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    pixels[x, y] = GetImageColor(image, x, y);
            UnloadImage(image);
            return pixels;
        }
        finally
        {
            UnloadRenderTexture(screen);
            post.Dispose();
            CloseWindow();
        }
    }

    private static bool Grey(Color c) => c.G is > 20 and < 235 && c.R == c.G && c.G == c.B;

    [WindowFact]
    public void SmoothingBlendsTheStaircasesAndLeavesFlatPartsAsTheyAre()
    {
        var plain = Smooth(smooth: false);
        var smoothed = Smooth(smooth: true);
        int plainGreys = 0, smoothedGreys = 0, changedFlat = 0, whites = 0;
        for (int y = 2; y < Height - 2; y++)
        {
            for (int x = 2; x < 50; x++)
            {
                if (Grey(plain[x, y])) plainGreys++;
                if (Grey(smoothed[x, y])) smoothedGreys++;
                if (plain[x, y].G == 255) whites++;
                // Five pixels across with one colour: nothing to smooth, so the pass must not touch it.
                bool flat = true;
                for (int d = -2; d <= 2; d++)
                    flat &= plain[x + d, y].G == plain[x, y].G && plain[x, y + d].G == plain[x, y].G;
                if (flat && smoothed[x, y].G != plain[x, y].G) changedFlat++;
            }
        }
        Assert.True(whites > 400, $"the square was not drawn ({whites} white pixels)");
        Assert.Equal(0, plainGreys);
        // The square's outline is about 100 pixels long; most of its steps get an in-between shade.
        Assert.True(smoothedGreys > 60, $"only {smoothedGreys} pixels along the square's edges were blended");
        Assert.Equal(0, changedFlat);
    }

    [WindowFact]
    public void TheMarkedBlockGetsAnOutlineTwoPixelsWideOnlyWhenSmoothed()
    {
        var smoothed = Smooth(smooth: true);
        var plain = Smooth(smooth: false);
        int row = (MarkTop + MarkBottom) / 2, column = (MarkLeft + MarkRight) / 2;
        // Distance outside the block along each arm -> outlined.
        var cases = new (int X, int Y, bool Outlined)[]
        {
            (MarkLeft - 1, row, true), (MarkLeft - 2, row, true), (MarkLeft - 3, row, false),
            (MarkRight + 1, row, true), (MarkRight + 2, row, true), (MarkRight + 3, row, false),
            (column, MarkTop - 1, true), (column, MarkTop - 2, true), (column, MarkTop - 3, false),
            (column, MarkBottom + 1, true), (column, MarkBottom + 2, true), (column, MarkBottom + 3, false),
            (MarkLeft, row, false), (column, row, false), (MarkRight, MarkBottom, false),
        };
        foreach (var (x, y, outlined) in cases)
        {
            var c = smoothed[x, y];
            bool red = c.R == 255 && c.G == 0 && c.B == 0;
            Assert.True(red == outlined, $"({x}, {y}) is {c} smoothed, expected {(outlined ? "the outline" : "no outline")}");
            Assert.False(plain[x, y].R == 255 && plain[x, y].G == 0, $"({x}, {y}) is outlined with smoothing off");
        }
        // Inside, the block keeps its colour, and the window gets an opaque picture whatever the mark.
        Assert.Equal(new Color(40, 40, 40, 255), smoothed[column, row]);
        Assert.Equal(new Color(40, 40, 40, 255), plain[column, row]);
    }
}
