/*
 * Builds a complete WAV image in memory, header first and then the samples, which Write saves in
 * one call, replacing any existing file.
 */
using System.Buffers.Binary;

namespace ShortFuse.ArtGen.Audio;

/// <summary>Writes canonical 44-byte-header PCM WAV: 16-bit, mono.</summary>
public static class WavWriter
{
    public const int HeaderSize = 44;

    public static void Write(string path, Wave wave) => File.WriteAllBytes(path, Encode(wave));

    public static byte[] Encode(Wave wave)
    {
        int dataSize = wave.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        Span<byte> b = bytes;
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the tag and this field, 8 bytes: 100 samples give 36 + 200 =
        // 236.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], wave.FileRate);
        // Bytes per second at 2 bytes a sample, so it must follow FileRate: 44100 gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], wave.FileRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataSize);
        for (int i = 0; i < wave.Length; i++)
        {
            // Summed samples can pass full scale, and unclamped the cast to short could wrap; 1
            // becomes 32767 and -1 becomes -32767.
            double s = Math.Clamp(wave.Samples[i], -1.0, 1.0);
            BinaryPrimitives.WriteInt16LittleEndian(b[(HeaderSize + 2 * i)..], (short)Math.Round(s * 32767, MidpointRounding.AwayFromZero));
        }

        return bytes;
    }
}
