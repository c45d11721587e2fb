/*
 * Builds a whole WAV file in one array: a fixed 44-byte header, then each sample as a
 * little-endian 16-bit integer. The header fields sit at fixed offsets and must agree with each
 * other and with the mono 16-bit layout that the sample loop writes.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Writes WAV files: 16-bit PCM, mono, the kind <see cref="WaveDecoder"/> reads.</summary>
public static class WaveEncoder
{
    const int HeaderBytes = 44;

    /// <summary>The samples (from -1 to 1; beyond that they are clipped) as a WAV file.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is positive.");
        var bytes = new byte[HeaderBytes + samples.Length * 2];
        var span = bytes.AsSpan();
        Tag(span, 0, "RIFF");
        // The RIFF size leaves out the tag and the size field itself, hence 8 less than the file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        Tag(span, 8, "WAVE");
        Tag(span, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second: one channel of 2 bytes a sample, so 44100 gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Tag(span, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps 1 within a short; -1 becomes -32767. WaveDecoder divides by
            // 32768, so a full-scale sample reads back slightly below 1.
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + i * 2)..], (short)Math.Round(s * 32767f));
        }
        return bytes;
    }

    static void Tag(Span<byte> span, int at, string tag)
    {
        for (int i = 0; i < 4; i++) span[at + i] = (byte)tag[i];
    }
}
