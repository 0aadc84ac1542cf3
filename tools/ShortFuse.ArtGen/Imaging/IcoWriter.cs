using System.Buffers.Binary;

namespace ShortFuse.ArtGen.Imaging;

/// <summary>
/// Writes a Windows icon file holding several sizes of one picture, each as an uncompressed
/// 32-bit bitmap with its transparency mask, so the same pixels always give the same bytes.
/// </summary>
public static class IcoWriter
{
    private const int DirectorySize = 6, EntrySize = 16, BitmapHeaderSize = 40;

    public static void Write(string path, IReadOnlyList<Canvas> images) => File.WriteAllBytes(path, Encode(images));

    public static byte[] Encode(IReadOnlyList<Canvas> images)
    {
        var bitmaps = images.Select(Bitmap).ToList();
        var ico = new byte[DirectorySize + EntrySize * images.Count + bitmaps.Sum(b => b.Length)];
        var span = ico.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        int offset = DirectorySize + EntrySize * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            var image = images[i];
            if (image.Width != image.Height || image.Width > 256)
            {
                throw new ArgumentException($"icon pictures are squares of at most 256 px, not {image.Width}x{image.Height}", nameof(images));
            }

            var entry = span.Slice(DirectorySize + EntrySize * i, EntrySize);
            entry[0] = (byte)image.Width; // 256 is written as 0
            entry[1] = (byte)image.Height;
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], bitmaps[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            bitmaps[i].CopyTo(span[offset..]);
            offset += bitmaps[i].Length;
        }

        return ico;
    }

    /// <summary>The header, the BGRA rows bottom up, then the 1-bit mask (set where clear), rows padded to 4 bytes.</summary>
    private static byte[] Bitmap(Canvas image)
    {
        int n = image.Width;
        int maskStride = (n + 31) / 32 * 4;
        var bmp = new byte[BitmapHeaderSize + n * n * 4 + maskStride * n];
        var span = bmp.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, BitmapHeaderSize);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], n);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], n * 2); // the colours and the mask
        BinaryPrimitives.WriteUInt16LittleEndian(span[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], bmp.Length - BitmapHeaderSize);
        int mask = BitmapHeaderSize + n * n * 4;
        for (int row = 0; row < n; row++)
        {
            int y = n - 1 - row;
            for (int x = 0; x < n; x++)
            {
                Rgba c = image.Get(x, y);
                int at = BitmapHeaderSize + (row * n + x) * 4;
                (bmp[at], bmp[at + 1], bmp[at + 2], bmp[at + 3]) = (c.B, c.G, c.R, c.A);
                if (c.A == 0)
                {
                    bmp[mask + row * maskStride + x / 8] |= (byte)(0x80 >> (x % 8));
                }
            }
        }

        return bmp;
    }
}
