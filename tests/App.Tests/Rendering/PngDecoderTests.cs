/*
 * Checks PngDecoder from two sides, each through a temporary file deleted in a finally block. Four
 * pixel formats are exported by raylib and compared with the image still in memory, which is
 * native and has to be unloaded by hand. Broken bytes have to end in an exception that names the
 * file and the reason.
 */
using Engine.Rendering;
using Raylib_cs;

namespace Stickshot.App.Tests.Rendering;

/// <summary>PNG files written by raylib's encoder read back through our decoder, pixel for pixel.</summary>
public class PngDecoderTests
{
    [Theory]
    [InlineData(PixelFormat.UncompressedR8G8B8A8)]
    [InlineData(PixelFormat.UncompressedR8G8B8)]
    [InlineData(PixelFormat.UncompressedGrayscale)]
    [InlineData(PixelFormat.UncompressedGrayAlpha)]
    public void Decodes_what_raylib_encodes(PixelFormat format)
    {
        var path = Path.Combine(Path.GetTempPath(), $"stickshot-png-{format}-{Environment.ProcessId}.png");
        var image = Raylib.GenImageGradientLinear(37, 23, 45, new Raylib_cs.Color(250, 20, 60, 255), new Raylib_cs.Color(10, 200, 120, 90));
        // Four different channel values in the top-left corner reveal swapped channels or
        // unflipped rows; the loop meets this pixel at texture (0, 22).
        Raylib.ImageDrawPixel(ref image, 0, 0, new Raylib_cs.Color(1, 2, 3, 4));
        // Converts in place before the export, so the expected colours come from the same reduced
        // pixels as the file, not from the coloured gradient.
        Raylib.ImageFormat(ref image, format);
        try
        {
            Assert.True(Raylib.ExportImage(image, path));
            var tex = PngDecoder.LoadFile(path);
            Assert.Equal((37, 23), (tex.Width, tex.Height));
            for (int y = 0; y < 23; y++)
            for (int x = 0; x < 37; x++)
            {
                // raylib counts rows from the top, textures from the bottom.
                var want = Raylib.GetImageColor(image, x, 22 - y);
                var got = tex.GetPixel(x, y);
                // Bytes against floats scaled by 255: 0.6 absorbs rounding, while a channel off by
                // one whole step fails.
                Assert.True(Math.Abs(want.R - got.R * 255f) < 0.6f && Math.Abs(want.G - got.G * 255f) < 0.6f
                    && Math.Abs(want.B - got.B * 255f) < 0.6f && Math.Abs(want.A - got.A * 255f) < 0.6f,
                    $"pixel ({x}, {y}): raylib {want}, ours {got}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    public static TheoryData<byte[], string> BrokenFiles => new()
    {
        { "hello"u8.ToArray(), "not a PNG" },
        // A PNG's signature and then nothing that makes an image.
        { new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, 73, 72, 68, 82, 1, 2 }, "damaged" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_is_not_a_png_or_is_damaged_is_a_named_error(byte[] bytes, string why)
    {
        var path = Path.Combine(Path.GetTempPath(), $"stickshot-broken-png-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, bytes);
        try
        {
            // Throws accepts exactly this type, so an index or end-of-stream error escaping the
            // decoder fails the test.
            var e = Assert.Throws<InvalidDataException>(() => PngDecoder.LoadFile(path));
            Assert.Contains(path, e.Message);
            Assert.Contains(why, e.Message);
        }
        finally { File.Delete(path); }
    }
}
