using System.Buffers.Binary;
using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Tests;

public sealed class IcoWriterTests
{
    [Fact]
    public void Each_size_is_listed_and_stored_as_a_bottom_up_bgra_bitmap_with_a_mask_where_it_is_clear()
    {
        var small = new Canvas(2, 2);
        small.Set(0, 0, Rgba.Hex(0x112233));
        var large = new Canvas(256, 256);
        large.Set(255, 0, Rgba.Hex(0xAABBCC, 0x80));

        byte[] ico = IcoWriter.Encode([small, large]);

        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        var (first, second) = (Entry(ico, 0), Entry(ico, 1));
        Assert.Equal((2, 32), (first.Width, first.Bits));
        Assert.Equal((0, 32), (second.Width, second.Bits)); // 256 is written as 0
        Assert.Equal(first.Offset + first.Length, second.Offset);
        Assert.Equal(ico.Length, second.Offset + second.Length);

        // 2x2: the top row is stored last, so the set pixel (0, 0) is the third of four
        var bmp = ico.AsSpan(first.Offset, first.Length);
        Assert.Equal(4, BinaryPrimitives.ReadInt32LittleEndian(bmp[8..])); // twice the height: colours and mask
        Assert.Equal(new byte[] { 0x33, 0x22, 0x11, 0xFF }, bmp.Slice(40 + 2 * 4, 4).ToArray());
        // the mask rows are 4 bytes: the bottom row is clear in both pixels, the top row only in the second
        Assert.Equal(new byte[] { 0xC0, 0, 0, 0, 0x40, 0, 0, 0 }, bmp.Slice(40 + 16, 8).ToArray());

        var big = ico.AsSpan(second.Offset, second.Length);
        int topRight = 40 + (255 * 256 + 255) * 4;
        Assert.Equal(new byte[] { 0xCC, 0xBB, 0xAA, 0x80 }, big.Slice(topRight, 4).ToArray());
    }

    private static (int Width, int Bits, int Length, int Offset) Entry(byte[] ico, int i)
    {
        var e = ico.AsSpan(6 + 16 * i, 16);
        return (e[0], BinaryPrimitives.ReadUInt16LittleEndian(e[6..]), BinaryPrimitives.ReadInt32LittleEndian(e[8..]), BinaryPrimitives.ReadInt32LittleEndian(e[12..]));
    }
}
