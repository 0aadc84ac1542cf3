/*
 * Encodes a Canvas as PNG bytes. Encode writes the signature and then three chunks through
 * WriteChunk; the picture data first goes through Filter, which replaces bytes with differences
 * from their neighbours, and then through Compress, which packs those small values well. PngReader
 * undoes these steps and shares Signature and Paeth, so a change to either affects both
 * directions.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace ShortFuse.ArtGen.Imaging;

/// <summary>
/// Writes 8-bit RGBA, non-interlaced PNG with only IHDR, IDAT and IEND: no time stamps or
/// text chunks, so the same pixels always give the same file.
/// </summary>
public static class PngWriter
{
    public static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static void Write(string path, Canvas canvas) => File.WriteAllBytes(path, Encode(canvas));

    public static byte[] Encode(Canvas canvas)
    {
        using var png = new MemoryStream();
        png.Write(Signature);

        // The last three bytes stay 0: the standard compression and filter methods, and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), canvas.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), canvas.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", Compress(Filter(canvas)));
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte[] Compress(byte[] raw)
    {
        using var packed = new MemoryStream();
        // The inner using closes the zlib stream before ToArray runs; without that the last block
        // and the checksum would be missing from the result.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(raw);
        }

        return packed.ToArray();
    }

    /// <summary>Per row, the filter with the smallest sum of absolute residues (the usual heuristic).</summary>
    private static byte[] Filter(Canvas canvas)
    {
        int stride = canvas.Width * 4;
        var rows = new byte[canvas.Height][];
        for (int y = 0; y < canvas.Height; y++)
        {
            var row = new byte[stride];
            for (int x = 0; x < canvas.Width; x++)
            {
                Rgba c = canvas.Get(x, y);
                row[x * 4] = c.R;
                row[x * 4 + 1] = c.G;
                row[x * 4 + 2] = c.B;
                row[x * 4 + 3] = c.A;
            }

            rows[y] = row;
        }

        // One extra byte per row holds the filter type. A 16 by 2 picture has a stride of 64 and
        // needs 65 * 2 = 130 bytes.
        var output = new byte[(stride + 1) * canvas.Height];
        var candidate = new byte[stride];
        var zero = new byte[stride];
        for (int y = 0; y < canvas.Height; y++)
        {
            byte[] cur = rows[y];
            byte[] prev = y > 0 ? rows[y - 1] : zero;
            long bestScore = long.MaxValue;
            int offset = y * (stride + 1);
            for (byte type = 0; type <= 4; type++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // a is the same channel of the pixel to the left, 4 bytes back, b the one
                    // above and c the one above left; outside the picture they are 0. They come
                    // from the unfiltered rows, because a reader has restored those bytes by the
                    // time it needs them.
                    int a = i >= 4 ? cur[i - 4] : 0;
                    int b = prev[i];
                    int c = i >= 4 ? prev[i - 4] : 0;
                    int predicted = type switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) >> 1,
                        _ => Paeth(a, b, c),
                    };
                    byte residue = (byte)(cur[i] - predicted);
                    candidate[i] = residue;
                    // Reads the byte as a signed difference: 250 stands for -6 and counts as 6,
                    // not 250.
                    score += residue < 128 ? residue : 256 - residue;
                }

                // Strictly smaller, so on a tie the lower filter type stays and the output is
                // repeatable.
                if (score < bestScore)
                {
                    bestScore = score;
                    output[offset] = type;
                    candidate.CopyTo(output, offset + 1);
                }
            }
        }

        return output;
    }

    /// <summary>
    /// Returns whichever of a, b and c is nearest to a + b - c. The tie order a, b, c is part of
    /// the format, and writer and reader must agree on it. For 100, 110 and 105 the estimate is
    /// 105, so c is returned.
    /// </summary>
    public static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);

        // The checksum covers the type and the data but not the length, so those two are joined in
        // one buffer. type must be four ASCII letters.
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++)
        {
            typed[i] = (byte)type[i];
        }

        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(typed));
        png.Write(word);
    }
}
