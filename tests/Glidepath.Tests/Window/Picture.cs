/*
 * Decodes an image file through Raylib into a managed byte array, which the indexer then reads
 * pixel by pixel after the native image is gone.
 */
using Raylib_cs;

namespace Glidepath.Tests.Window;

/// <summary>A decoded screenshot: RGBA bytes, row by row from the top. Raylib's image loader needs no window.</summary>
internal sealed unsafe class Picture
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] _rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"the screenshot {path} did not decode");
            // Must come before the copy: the buffer size and the indexer both count on four bytes
            // per pixel, whatever format the file had.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Picture(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // In a picture 96 wide, (2, 1) starts at byte (96 + 2) * 4 = 392; alpha, at i + 3, is
            // left out.
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }
}
