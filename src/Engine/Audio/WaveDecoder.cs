/*
 * Turns the bytes of a RIFF/WAVE file into an AudioClip of float samples, from -1 up to just under
 * 1. Decode checks the header, then walks the chunks in file order, skipping those it does not
 * know. The format chunk has to come first, since its channel count and bit depth decide how the
 * data chunk is cut and converted by Samples. The first data chunk ends the walk, so whatever
 * follows it goes unread.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Reads WAV files: uncompressed PCM, 8 or 16 bits, mono or stereo.</summary>
public static class WaveDecoder
{
    const ushort PcmFormat = 1;
    const ushort ExtensibleFormat = 0xFFFE;

    /// <exception cref="FormatException">The data is not a WAV file of a kind read here; the message says why.</exception>
    public static AudioClip Decode(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        var span = data.AsSpan();
        // The length test must stay first: Tag indexes without a check of its own, and the second
        // call reads up to byte 11.
        if (span.Length < 12 || !Tag(span, 0, "RIFF") || !Tag(span, 8, "WAVE"))
            throw new FormatException("it is not a WAV file (no RIFF/WAVE header).");

        int channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int offset = 12;
        // A chunk header takes 8 bytes, so a shorter tail is ignored. A chunk at 12 with 5 bytes
        // of content has its body at 20, and the next header is looked for at 26.
        while (offset + 8 <= span.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(span[(offset + 4)..]);
            int body = offset + 8;
            // The size stays unsigned until it is known to fit in what remains; only then are the
            // casts to int below sure not to turn negative.
            if (size > span.Length - body) throw new FormatException($"its '{TagAt(span, offset)}' chunk runs past the end of the file.");
            var chunk = span.Slice(body, (int)size);

            if (Tag(span, offset, "fmt "))
            {
                if (chunk.Length < 16) throw new FormatException("its format chunk is too short.");
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                // The extensible form keeps the actual format code at byte 24 of the chunk. If the
                // chunk is too short to hold it, the code stays 0xFFFE and is refused next.
                if (format == ExtensibleFormat && chunk.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                if (format != PcmFormat) throw new FormatException($"its samples are in format {format}; only uncompressed PCM is read.");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (channels is < 1 or > 2) throw new FormatException($"it has {channels} channels; only mono and stereo are read.");
                if (bits is not (8 or 16)) throw new FormatException($"it has {bits}-bit samples; only 8 and 16 bits are read.");
                if (rate <= 0) throw new FormatException("its sample rate is 0.");
                haveFormat = true;
            }
            else if (Tag(span, offset, "data"))
            {
                if (!haveFormat) throw new FormatException("its data chunk comes before its format chunk.");
                // A trailing partial frame (a cut-off file) is dropped.
                int frameBytes = channels * bits / 8;
                // With 16-bit stereo a frame is 4 bytes, so 10 bytes of data are cut to 8 and give
                // 4 interleaved samples.
                return new AudioClip(name, Samples(chunk[..(chunk.Length - chunk.Length % frameBytes)], bits), rate, channels);
            }
            // Chunks are padded to an even length.
            offset = body + (int)size + (int)(size & 1);
        }
        throw new FormatException(haveFormat ? "it has no data chunk." : "it has no format chunk.");
    }

    static float[] Samples(ReadOnlySpan<byte> data, int bits)
    {
        // 8-bit samples are unsigned around 128: 0 becomes -1, 128 becomes 0 and 255 about 0.992.
        // The 16-bit ones below are signed.
        if (bits == 8)
        {
            var samples = new float[data.Length];
            for (int i = 0; i < samples.Length; i++) samples[i] = (data[i] - 128) / 128f;
            return samples;
        }
        var wide = new float[data.Length / 2];
        for (int i = 0; i < wide.Length; i++) wide[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
        return wide;
    }

    static bool Tag(ReadOnlySpan<byte> span, int at, string tag) =>
        span[at] == tag[0] && span[at + 1] == tag[1] && span[at + 2] == tag[2] && span[at + 3] == tag[3];

    static string TagAt(ReadOnlySpan<byte> span, int at) => new(new[] { (char)span[at], (char)span[at + 1], (char)span[at + 2], (char)span[at + 3] });
}
