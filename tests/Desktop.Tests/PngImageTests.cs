/*
 * Checks the PNG decoder against raylib: an image is drawn in memory, exported to a temporary file
 * and decoded again. The first test compares each pixel with the colours raylib reports for the
 * same image, and the second expects InvalidDataException from damaged bytes. Both write under a
 * fresh GUID name, so runs side by side do not collide, and free raylib's unmanaged images in a
 * finally block.
 */
using Raylib_cs;

namespace Wingrush.Desktop.Tests;

/// <summary>The window tests read raylib's screenshots with this decoder; check it on raylib's own PNG writer.</summary>
public class PngImageTests
{
    [Theory]
    [InlineData(PixelFormat.UncompressedR8G8B8A8)]
    [InlineData(PixelFormat.UncompressedR8G8B8)]
    public unsafe void Decodes_what_raylib_writes_pixel_for_pixel(PixelFormat format)
    {
        string path = Path.Combine(Path.GetTempPath(), $"wingrush-png-{Guid.NewGuid():N}.png");
        // Gradients, noise and flat areas make the writer use every row filter.
        var image = Raylib.GenImageGradientLinear(97, 61, 45, new Color(255, 0, 0, 255), new Color(0, 40, 255, 128));
        var noise = Raylib.GenImageWhiteNoise(30, 20, 0.5f);
        Raylib.ImageDraw(ref image, noise, new Rectangle(0, 0, 30, 20), new Rectangle(50, 30, 30, 20), Color.White);
        Raylib.ImageDrawRectangle(ref image, 5, 5, 20, 10, new Color(10, 200, 30, 255));
        // Converted after the drawing and before the export, so the file and the expected colours
        // share one format. Without an alpha channel LoadImageColors gives 255, so the gradient's
        // 128 end is compared as opaque.
        Raylib.ImageFormat(ref image, format);
        try
        {
            Assert.True(Raylib.ExportImage(image, path));
            var expected = Raylib.LoadImageColors(image);
            var png = PngImage.Load(path);
            Assert.Equal((97, 61), (png.Width, png.Height));
            for (int y = 0; y < 61; y++)
                for (int x = 0; x < 97; x++)
                {
                    var e = expected[y * 97 + x];
                    Assert.Equal((e.R, e.G, e.B, e.A), png[x, y]);
                }
            Raylib.UnloadImageColors(expected);
        }
        finally
        {
            Raylib.UnloadImage(image);
            Raylib.UnloadImage(noise);
            File.Delete(path);
        }
    }

    [Fact]
    public void A_truncated_file_is_an_error_not_a_picture()
    {
        string path = Path.Combine(Path.GetTempPath(), $"wingrush-png-{Guid.NewGuid():N}.png");
        var image = Raylib.GenImageColor(16, 16, Color.Red);
        try
        {
            Assert.True(Raylib.ExportImage(image, path));
            var bytes = File.ReadAllBytes(path);
            // The closing IEND chunk takes 12 bytes, so cutting 20 also reaches into the chunk
            // before it.
            Assert.Throws<InvalidDataException>(() => PngImage.Decode(bytes[..(bytes.Length - 20)]));
            Assert.Throws<InvalidDataException>(() => PngImage.Decode(new byte[] { 1, 2, 3 }));
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }
}
