/*
 * Reads the start of the shipped icon file and checks that it is a 256 by 256 PNG with an alpha
 * channel.
 */
using System.Buffers.Binary;
using Durak.Desktop.Startup;

namespace Durak.Desktop.Tests;

public sealed class WindowIconTests
{
    [Fact]
    public void The_window_icon_ships_where_the_window_looks_for_it_as_a_square_picture_with_transparency()
    {
        var path = new ResourcePaths(Resources.Root).WindowIcon;
        // 33 bytes cover the 8-byte signature and the whole 25-byte IHDR chunk; a shorter file
        // throws here.
        var header = File.ReadAllBytes(path).AsSpan(0, 33);

        // PNG signature, then the IHDR chunk: width, height, bit depth, colour type (6: RGBA).
        Assert.True(header[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }));
        // Width starts at 16, after the signature and the chunk's length and type.
        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        Assert.Equal((256, 256, 8, 6), (width, height, (int)header[24], (int)header[25]));
    }
}
