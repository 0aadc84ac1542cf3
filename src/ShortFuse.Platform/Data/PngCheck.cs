/*
 * Walks the chunks of a PNG held in memory and returns its pixel size, throwing a ContentException
 * at the first fault. After the signature, Read takes each chunk as a 4-byte big-endian length, a
 * 4-byte type, the body and a 4-byte checksum. The first chunk must be IHDR, whose fields Header
 * validates; later ones are tested for bounds and checksum, and IDAT is noted, until IEND ends the
 * walk. Bytes after IEND are not looked at.
 */
using System.Buffers.Binary;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>
/// Checks a PNG without decoding its pixels: the signature, a sound header within the size the
/// game can use, and every chunk whole (length inside the file, checksum right) up to the end
/// chunk, with image data present. Each fault is a content error naming the byte it is at.
/// </summary>
internal static class PngCheck
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// One entry per byte value, filled once when the type is initialised and only read afterwards,
    /// so calls can share it.
    /// </summary>
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static ImageInfo Read(byte[] bytes, string file)
    {
        if (bytes.Length < Signature.Length || !bytes.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new ContentException(file, "byte 0", "not a PNG image (no PNG signature); expected a PNG file");
        }
        int width = 0, height = 0;
        bool header = false, data = false;
        int pos = Signature.Length;
        // Ends only by returning at IEND or throwing; pos grows by at least 12 each round, so the
        // bounds test is reached if IEND never comes.
        while (true)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum around an empty body.
            if (pos + 12 > bytes.Length)
            {
                throw new ContentException(file, $"byte {pos}", "truncated: the image ends before its end chunk (IEND)");
            }
            uint length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            // The test above keeps the subtraction from going negative, and comparing unsigned
            // means a huge length is refused before the casts to int below. In a 45-byte file with
            // pos 8, up to 25 body bytes fit.
            if (length > (uint)(bytes.Length - pos - 12))
            {
                throw new ContentException(file, $"chunk {Quoted(type)} at byte {pos}",
                    $"truncated: the chunk should hold {length} bytes but the file ends first");
            }
            var body = bytes.AsSpan(pos + 8, (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos + 8 + (int)length));
            // The checksum covers the type and body but not the length field, hence the start at
            // pos + 4.
            if (Crc(bytes.AsSpan(pos + 4, 4 + (int)length)) != stored)
            {
                throw new ContentException(file, $"chunk {Quoted(type)} at byte {pos}", "the chunk's checksum is wrong: the file is damaged");
            }
            if (!header)
            {
                // Header indexes up to byte 12 of the body, so the length of exactly 13 must be
                // settled before it is called.
                if (type != "IHDR" || length != 13)
                {
                    throw new ContentException(file, $"byte {pos}", "the image does not begin with its header chunk (IHDR)");
                }
                (width, height) = Header(body, file, pos);
                header = true;
            }
            else if (type == "IDAT")
            {
                data = true;
            }
            else if (type == "IEND")
            {
                if (!data)
                {
                    throw new ContentException(file, $"byte {pos}", "the image has no image data (IDAT) before its end");
                }
                return new ImageInfo(file, width, height);
            }
            // An IHDR at byte 8 with 13 body bytes puts the next chunk at 8 + 12 + 13 = 33.
            pos += 12 + (int)length;
        }
    }

    private static (int Width, int Height) Header(ReadOnlySpan<byte> ihdr, string file, int pos)
    {
        uint width = BinaryPrimitives.ReadUInt32BigEndian(ihdr);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(ihdr[4..]);
        byte depth = ihdr[8], colour = ihdr[9];
        string place = $"chunk \"IHDR\" at byte {pos}";
        // Tested while still unsigned, so a side too large for int is refused instead of turning
        // negative in the cast at the end.
        if (width == 0 || height == 0 || width > ImageInfo.MaxSide || height > ImageInfo.MaxSide)
        {
            throw new ContentException(file, place, $"the image is {width}x{height} pixels; expected 1 to {ImageInfo.MaxSide} on each side");
        }
        // The allowed bit depths depend on the colour type: palette images (3) stop at 8 bits, and
        // truecolour (2) at 4 bits is refused.
        bool valid = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        // PNG defines only method 0 for compression and filter, and 0 or 1 for interlace.
        if (!valid || ihdr[10] != 0 || ihdr[11] != 0 || ihdr[12] > 1)
        {
            throw new ContentException(file, place, $"colour type {colour} at {depth} bits (compression {ihdr[10]}, filter {ihdr[11]}, interlace {ihdr[12]}) is not a valid PNG header");
        }
        return ((int)width, (int)height);
    }

    /// <summary>
    /// Chunk names are ASCII letters; anything else, including the '?' that ASCII decoding gives
    /// for bytes above 127, is kept out of the message.
    /// </summary>
    private static string Quoted(string type)
    {
        foreach (char c in type)
        {
            if (c is < 'A' or > 'z' or (> 'Z' and < 'a'))
            {
                return "(not a chunk name)";
            }
        }
        return "\"" + type + "\"";
    }

    /// <summary>
    /// Standard CRC-32, handled a byte at a time: the low byte of the running value picks the table
    /// entry. The starting value and the final inversion are both part of the result PNG stores.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc ^ 0xFFFFFFFF;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // This is the bit-reversed CRC-32 polynomial, so bits leave from the low end,
                // matching the right shift in Crc. For n = 128, seven shifts give 1 and the eighth
                // step gives 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
