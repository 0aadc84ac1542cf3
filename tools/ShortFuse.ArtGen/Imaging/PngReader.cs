/*
 * Decodes a PNG file into a Canvas. Read checks the signature, walks the chunks to take the size
 * and format from IHDR and to gather the IDAT bytes, then inflates them and rebuilds the picture
 * row by row. Unfilter turns each stored row back into colour bytes with the help of the row
 * above, so rows must be handled from top to bottom. The signature and the Paeth predictor come
 * from PngWriter.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace ShortFuse.ArtGen.Imaging;

/// <summary>Reads 8-bit RGB and RGBA PNG files that are not interlaced: the game's screenshots, for the contact sheets.</summary>
public static class PngReader
{
    public static Canvas Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(PngWriter.Signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        using var data = new MemoryStream();
        // A chunk has 12 bytes besides its body: length, type and checksum, 4 each. The body
        // therefore starts 8 bytes in.
        for (int pos = 8; pos + 12 <= bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var body = bytes.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Bytes 8, 9 and 12 of IHDR are the bit depth, the colour type and the interlace
                // method.
                channels = (body[8], body[9], body[12]) switch
                {
                    (8, 2, 0) => 3,
                    (8, 6, 0) => 4,
                    _ => throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA without interlacing is read"),
                };
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are pieces of one zlib stream that may be cut anywhere, so they
                // are joined before inflating.
                data.Write(body);
            }

            pos += 12 + length;
        }

        data.Position = 0;
        using var z = new ZLibStream(data, CompressionMode.Decompress);
        int stride = width * channels;
        // The row above the first one counts as all zeros, which a new array gives. The two
        // buffers then swap roles after each row.
        byte[] previous = new byte[stride], row = new byte[stride];
        var canvas = new Canvas(width, height);
        for (int y = 0; y < height; y++)
        {
            int filter = z.ReadByte();
            z.ReadExactly(row);
            Unfilter(filter, row, previous, channels, path);
            for (int x = 0; x < width; x++)
            {
                int i = x * channels;
                canvas.Set(x, y, new Rgba(row[i], row[i + 1], row[i + 2], channels == 4 ? row[i + 3] : (byte)255));
            }

            (previous, row) = (row, previous);
        }

        return canvas;
    }

    /// <summary>
    /// Works in place from left to right, so row[i - bpp] is already restored when it is needed.
    /// bpp is the bytes per pixel; the first pixel has no left neighbour and uses 0.
    /// </summary>
    private static void Unfilter(int filter, byte[] row, byte[] up, int bpp, string path)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int upLeft = i >= bpp ? up[i - bpp] : 0;
            // The cast wraps modulo 256, as the format needs: 200 + 100 gives 44.
            row[i] = (byte)(row[i] + filter switch
            {
                0 => 0,
                1 => left,
                2 => up[i],
                3 => (left + up[i]) / 2,
                4 => PngWriter.Paeth(left, up[i], upLeft),
                _ => throw new InvalidDataException($"{path}: unknown row filter {filter}"),
            });
        }
    }
}
