/*
 * Decodes PNG files for the tests and fails an assertion where the data breaks the expected form.
 * Decode walks the chunks, gathers the compressed IDAT bytes, inflates them once all chunks are
 * read, and then rebuilds the pixels row by row from the filtered bytes. Paeth and BitwiseCrc are
 * its helpers, and the finished object gives access to the pixels and the chunk names.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace ShortFuse.ArtGen.Tests;

/// <summary>
/// A strict, independent PNG reader for the subset the generator writes: checks the signature,
/// every chunk's CRC and the header, inflates IDAT and undoes the row filters.
/// </summary>
internal sealed class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private PngFile(int width, int height, byte[] rgba, List<string> chunks)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
        Chunks = chunks;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major RGBA bytes.</summary>
    public byte[] Rgba { get; }

    /// <summary>
    /// Chunk types in file order, repeated ones included.
    /// </summary>
    public List<string> Chunks { get; }

    public byte Alpha(int x, int y) => Rgba[(y * Width + x) * 4 + 3];

    public static PngFile Read(string path) => Decode(File.ReadAllBytes(path));

    public static PngFile Decode(byte[] data)
    {
        Assert.True(data.AsSpan(0, 8).SequenceEqual(Signature), "PNG signature");
        int pos = 8, width = 0, height = 0;
        var chunks = new List<string>();
        using var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC. The loop runs to
        // the end of the data, so IEND must close the file and not merely occur in it.
        while (pos < data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = Encoding.ASCII.GetString(data, pos + 4, 4);
            // The CRC covers the type and the data but not the length.
            var typeAndData = data.AsSpan(pos + 4, 4 + length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + length));
            Assert.True(stored == BitwiseCrc(typeAndData), $"CRC of chunk {type}");
            var body = data.AsSpan(pos + 8, length);
            chunks.Add(type);
            if (type == "IHDR")
            {
                Assert.Equal(13, length);
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.Equal([8, 6, 0, 0, 0], body[8..].ToArray()); // 8-bit RGBA, deflate, adaptive filters, no interlace
            }
            else if (type == "IDAT")
            {
                // The image may be split over several IDAT chunks. Together they form one zlib
                // stream, so they are joined before inflating.
                idat.Write(body);
            }

            pos += 12 + length;
        }

        Assert.Equal("IHDR", chunks[0]);
        Assert.Equal("IEND", chunks[^1]);
        Assert.True(width > 0 && height > 0);

        // Writing left the position at the end; without the rewind there would be nothing to
        // inflate.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.CopyTo(inflated);
        }

        byte[] raw = inflated.ToArray();
        int stride = width * 4;
        // Each row has one filter byte in front of its pixels: a 2x2 image inflates to (8 + 1) * 2
        // = 18 bytes.
        Assert.Equal((stride + 1) * height, raw.Length);
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            Assert.InRange(filter, (byte)0, (byte)4);
            for (int i = 0; i < stride; i++)
            {
                // The same channel of the pixel to the left, above, and above left, with 0 outside
                // the image. They are read from the decoded pixels, so rows and bytes must be
                // handled in ascending order.
                int a = i >= 4 ? pixels[y * stride + i - 4] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? pixels[(y - 1) * stride + i - 4] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    _ => Paeth(a, b, c),
                };
                // The cast keeps the low 8 bits, as PNG filters add modulo 256: 200 + 100 gives
                // 44.
                pixels[y * stride + i] = (byte)(raw[y * (stride + 1) + 1 + i] + predicted);
            }
        }

        return new PngFile(width, height, pixels, chunks);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
        {
            return a;
        }

        return pb <= pc ? b : c;
    }

    /// <summary>CRC-32 bit by bit, deliberately not the generator's table version.</summary>
    private static uint BitwiseCrc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                // Negating the low bit gives a mask of all ones or all zeros, so the polynomial is
                // applied only when the bit shifted out is 1.
                crc = (crc >> 1) ^ (0xEDB88320 & (uint)-(int)(crc & 1));
            }
        }

        return ~crc;
    }
}
