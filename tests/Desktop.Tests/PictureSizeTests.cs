using Durak.Engine.Raylib.Rendering;
using RL = Raylib_cs.Raylib;

namespace Durak.Desktop.Tests;

// A picture's size comes from its header long before its pixels are decoded; layouts rely on it.
public sealed unsafe class PictureSizeTests
{
    [Fact]
    public void The_header_of_every_shipped_picture_gives_the_size_decoding_gives()
    {
        var files = Directory.GetFiles(Path.Combine(Resources.Root, "Images"), "*.png", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            Assert.True(RaylibTextureLoader.TryReadSize(bytes, out var width, out var height), file);
            var image = RL.LoadImageFromMemory(".png", bytes);
            try
            {
                Assert.Equal((image.Width, image.Height), (width, height));
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
    }

    public static TheoryData<string, int, int> Headers => new()
    {
        // Start of image, an APP0 segment, then a baseline frame of 640×480.
        { "FFD8 FFE0 0010 4A46494600 0101 00 0001 0001 0000 FFC0 0011 08 01E0 0280 03 012200 021101 031101", 640, 480 },
        // A progressive frame after a comment, with fill bytes before its marker.
        { "FFD8 FFFE 0005 414243 FFFF FFC2 0011 08 0020 0040 03 012200 021101 031101", 64, 32 },
        { "89504E470D0A1A0A 0000000D 49484452 00000002 00000003 0806000000", 2, 3 },
        // Not a picture, a header cut short, a JPEG whose segments run out before a frame.
        { "3C3F786D6C", 0, 0 },
        { "89504E470D0A1A0A 0000000D 494844", 0, 0 },
        { "FFD8 FFE0 0010 4A46494600 0101", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void Sizes_are_read_from_png_and_jpeg_headers_and_anything_else_is_refused(string hex, int width, int height)
    {
        var bytes = Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));
        var found = RaylibTextureLoader.TryReadSize(bytes, out var w, out var h);
        Assert.Equal(width > 0, found);
        Assert.Equal((width, height), found ? (w, h) : (0, 0));
    }
}
