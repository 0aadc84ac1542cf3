/*
 * Turns the bytes of a WAV file into a clip of 16-bit samples, or throws a ContentException that
 * names the file and the place. Read first walks the chunks, noting the format fields and where
 * the sound data lies, and judges them only after the walk, so the two chunks may come in either
 * order. Samples are converted last, when sizes and format are known to agree.
 */
using System.Buffers.Binary;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Audio;

/// <summary>RIFF/WAVE with PCM samples; unknown chunks are skipped.</summary>
internal static class WavReader
{
    private const int Pcm = 1;
    private const int Extensible = 0xFFFE;

    /// <summary>The sample rates sound output can play (it resamples between them); others are mistakes.</summary>
    public const int MinRate = 8000;

    public const int MaxRate = 96000;

    public static AudioClip Read(byte[] bytes, string name, string file)
    {
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE"))
        {
            throw new ContentException(file, "byte 0", "not a WAV file (no RIFF/WAVE header)");
        }

        int format = -1, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        int dataStart = -1, dataSize = 0;
        int pos = 12;
        // A chunk header takes 8 bytes, the tag and the size; fewer bytes left at the end are
        // ignored.
        while (pos + 8 <= bytes.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(pos + 4));
            int body = pos + 8;
            bool isData = Tag(bytes, pos, "data");
            // Checked for unknown chunks too. The loop condition keeps the subtraction from going
            // below 0, and passing this check means the size fits an int and the body lies inside
            // the array, which the reads and casts below rely on.
            if (size > (uint)(bytes.Length - body))
            {
                string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
                throw new ContentException(file, $"chunk \"{id}\" at byte {pos}",
                    isData
                        ? $"truncated: the sound data should be {size} bytes but only {bytes.Length - body} are there"
                        : $"truncated: the chunk should be {size} bytes but only {bytes.Length - body} are there");
            }
            if (Tag(bytes, pos, "fmt "))
            {
                if (size < 16)
                {
                    throw new ContentException(file, $"chunk \"fmt \" at byte {pos}", $"the format chunk is {size} bytes, at least 16 expected");
                }
                var fmt = bytes.AsSpan(body);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // Capped so that a huge unsigned rate cannot turn negative in the cast; the range
                // check below then rejects it.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The sub-format sits at bytes 24 to 39 of the chunk, hence the 40. A shorter
                // chunk keeps the extensible code and is refused as unsupported.
                if (format == Extensible && size >= 40)
                {
                    // The sub-format GUID starts with the plain format code.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
            }
            else if (isData && dataStart < 0)
            {
                // The first data chunk wins and later ones are skipped, whereas a later format
                // chunk overwrites an earlier one.
                dataStart = body;
                dataSize = (int)size;
            }
            // Chunks are padded to an even length.
            pos = (int)Math.Min((long)body + size + (size & 1), bytes.Length);
        }

        if (format < 0)
        {
            throw new ContentException(file, "", "no format (\"fmt \") chunk");
        }
        string place = "chunk \"fmt \"";
        if (format != Pcm)
        {
            throw new ContentException(file, place, $"format code {format} is not supported (only PCM, code 1)");
        }
        if (channels is not (1 or 2))
        {
            throw new ContentException(file, place, $"{channels} channels are not supported (mono or stereo)");
        }
        if (bits is not (8 or 16))
        {
            throw new ContentException(file, place, $"{bits}-bit samples are not supported (8 or 16)");
        }
        if (rate is < MinRate or > MaxRate)
        {
            throw new ContentException(file, place, $"the sample rate is {rate} Hz; expected {MinRate} to {MaxRate} Hz");
        }
        // Bytes for one sample of every channel: 16-bit stereo gives 2 * 16 / 8 = 4, 8-bit mono
        // gives 1.
        int frameBytes = channels * bits / 8;
        if (blockAlign != frameBytes)
        {
            throw new ContentException(file, place, $"block align {blockAlign} does not match {channels} channels of {bits} bits ({frameBytes})");
        }
        if (dataStart < 0)
        {
            throw new ContentException(file, "", "no sound data (\"data\") chunk");
        }
        // With 4-byte frames, 10 bytes would leave half a frame and are refused; 0 bytes pass and
        // give an empty clip.
        if (dataSize % frameBytes != 0)
        {
            throw new ContentException(file, $"chunk \"data\" at byte {dataStart - 8}",
                $"truncated: {dataSize} bytes is not a whole number of {frameBytes}-byte sample frames");
        }

        // Kept as 16-bit samples: an 8-bit one moves up to the same scale, which is exact.
        var samples = new short[dataSize / (bits / 8)];
        var src = bytes.AsSpan(dataStart, dataSize);
        if (bits == 8)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                // 8-bit samples are unsigned with silence at 128: 0 becomes -32768, 128 becomes 0
                // and 255 becomes 32512.
                samples[i] = (short)((src[i] - 128) << 8);
            }
        }
        else
        {
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(src[(i * 2)..]);
            }
        }
        return new AudioClip(name, samples, channels, rate);
    }

    /// <summary>
    /// Needs four bytes from the given position; callers check the length first.
    /// </summary>
    private static bool Tag(byte[] bytes, int at, string tag) =>
        bytes[at] == tag[0] && bytes[at + 1] == tag[1] && bytes[at + 2] == tag[2] && bytes[at + 3] == tag[3];
}
