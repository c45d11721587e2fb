/*
 * Checks that WaveDecoder.Decode turns WAV bytes into the right samples, or throws a
 * FormatException that names the problem. Input is built in memory: Wav.Make gives a well-formed
 * file, while Bytes joins hand-picked pieces for headers and chunk orders that Make cannot
 * produce. Both rest on Wav.Format and Wav.Chunk, so a mistake in those two would shift nearly all
 * the cases at once.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests;

public class AudioWaveTests
{
    /// <summary>
    /// 8-bit samples are unsigned around 128, so 64 reads as (64 - 128) / 128 = -0.5; 16-bit ones
    /// are signed and divided by 32768. The top value thus stays just below 1. Keep four samples in
    /// each row, because the length check counts on it.
    /// </summary>
    public static TheoryData<string, int, int, byte[], float[]> Kinds => new()
    {
        // case, channels, bits, sample bytes, samples read
        { "8-bit mono", 1, 8, new byte[] { 0, 128, 255, 64 }, new[] { -1f, 0f, 127 / 128f, -0.5f } },
        { "8-bit stereo", 2, 8, new byte[] { 0, 255, 128, 192 }, new[] { -1f, 127 / 128f, 0f, 0.5f } },
        { "16-bit mono", 1, 16, Le16(-32768, 0, 32767, 16384), new[] { -1f, 0f, 32767 / 32768f, 0.5f } },
        { "16-bit stereo", 2, 16, Le16(-32768, 32767, -16384, 0), new[] { -1f, 32767 / 32768f, -0.5f, 0f } },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Pcm_samples_read_as_floats_from_minus_one_to_one(string kind, int channels, int bits, byte[] data, float[] expected)
    {
        var clip = WaveDecoder.Decode(Wav.Make(channels, 8000, bits, data), kind);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(expected, clip.Samples);
        // The four samples are shared among the channels: stereo has 2 frames, and 2 / 8000 is
        // 0.00025 seconds.
        Assert.Equal(4f / channels / 8000f, clip.Length, 6);
    }

    [Fact]
    public void Chunks_before_the_samples_are_skipped_with_their_padding()
    {
        // A "LIST" chunk of odd length (padded to even) between the format and the samples, as editors write.
        var clip = WaveDecoder.Decode(Wav.Make(1, 22050, 16, Le16(100, -100), extra: Wav.Chunk("LIST", new byte[] { 1, 2, 3 })), "tagged");
        // The chunk's length field says 3 but it takes up 4 bytes of data. A reader that stepped
        // only 3 would look for the next tag one byte early and miss the samples.
        Assert.Equal(new[] { 100 / 32768f, -100 / 32768f }, clip.Samples);
    }

    [Fact]
    public void The_extensible_header_of_plain_pcm_is_read()
    {
        // The 40-byte format of multi-channel tools: the sample kind is the first two bytes of a GUID at offset 24.
        var format = new byte[40];
        // Wav.Format returns a whole chunk, so its 8 bytes of tag and length are cut off before
        // the 16 format bytes are reused.
        Wav.Format(2, 44100, 16).AsSpan(8, 16).CopyTo(format);
        BinaryPrimitives.WriteUInt16LittleEndian(format, 0xFFFE);
        // The extension's own size: 40 bytes less the 16 basic ones and this 2-byte field.
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(16), 22);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(24), 1);
        var file = Bytes("RIFF", 0, "WAVE", Wav.Chunk("fmt ", format), Wav.Chunk("data", Le16(16384, -16384)));
        var clip = WaveDecoder.Decode(file, "wide");
        Assert.Equal((2, 44100), (clip.Channels, clip.SampleRate));
        Assert.Equal(new[] { 0.5f, -0.5f }, clip.Samples);

        // Only the kind inside the GUID changes while the outer tag stays 0xFFFE, so "format 3" in
        // the message shows that the inner value is the one judged.
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(24), 3);
        file = Bytes("RIFF", 0, "WAVE", Wav.Chunk("fmt ", format), Wav.Chunk("data", new byte[8]));
        Assert.Contains("format 3", Assert.Throws<FormatException>(() => WaveDecoder.Decode(file, "float")).Message);
    }

    [Fact]
    public void A_cut_off_last_frame_is_dropped()
    {
        // A stereo 16-bit frame is 4 bytes and the data is 7: one whole frame is kept, and the
        // lone sample 3 and the stray byte go.
        var clip = WaveDecoder.Decode(Wav.Make(2, 8000, 16, Le16(1, 2, 3).Concat(new byte[] { 9 }).ToArray()), "cut");
        Assert.Equal(new[] { 1 / 32768f, 2 / 32768f }, clip.Samples);
    }

    /// <summary>
    /// Each row breaks one thing. The "not riff" file still has WAVE at offset 8, so the first tag
    /// alone must reject it. The last row writes its data header by hand, because Wav.Chunk can
    /// only state the true length; here 1000 bytes are claimed and 8 follow.
    /// </summary>
    public static TheoryData<string, byte[], string> Malformed => new()
    {
        // case, file, a piece of the message
        { "empty", Array.Empty<byte>(), "not a WAV file" },
        { "not riff", Encoding.ASCII.GetBytes("OggS0000WAVEfmt "), "not a WAV file" },
        { "no format", Bytes("RIFF", 0, "WAVE", Wav.Chunk("data", new byte[4])), "before its format chunk" },
        { "no data", Bytes("RIFF", 0, "WAVE", Wav.Format(1, 8000, 16)), "no data chunk" },
        { "compressed", Bytes("RIFF", 0, "WAVE", Wav.Format(1, 8000, 16, format: 3), Wav.Chunk("data", new byte[4])), "format 3" },
        { "24-bit", Bytes("RIFF", 0, "WAVE", Wav.Format(1, 8000, 24), Wav.Chunk("data", new byte[6])), "24-bit" },
        { "six channels", Bytes("RIFF", 0, "WAVE", Wav.Format(6, 8000, 16), Wav.Chunk("data", new byte[12])), "6 channels" },
        { "zero rate", Bytes("RIFF", 0, "WAVE", Wav.Format(1, 0, 16), Wav.Chunk("data", new byte[2])), "sample rate is 0" },
        { "chunk past the end", Bytes("RIFF", 0, "WAVE", Wav.Format(1, 8000, 16), Encoding.ASCII.GetBytes("data"), Le32(1000), new byte[8]), "runs past the end" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_file_says_what_is_wrong(string kind, byte[] file, string part)
    {
        // Assert.Throws wants exactly this type, so an index or range error escaping from the
        // decoder fails the test.
        var e = Assert.Throws<FormatException>(() => WaveDecoder.Decode(file, kind));
        Assert.Contains(part, e.Message);
    }

    /// <summary>
    /// Keep values within -32768 to 32767; the cast to short keeps only the low 16 bits.
    /// </summary>
    static byte[] Le16(params int[] values)
    {
        var b = new byte[values.Length * 2];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), (short)values[i]);
        return b;
    }

    static byte[] Le32(int value)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        return b;
    }

    /// <summary>
    /// The size is written as given, not worked out from the rest, and the pieces are joined
    /// without padding.
    /// </summary>
    static byte[] Bytes(string riff, int size, string wave, params byte[][] rest) =>
        Encoding.ASCII.GetBytes(riff).Concat(Le32(size)).Concat(Encoding.ASCII.GetBytes(wave)).Concat(rest.SelectMany(r => r)).ToArray();
}

/// <summary>WAV files written by hand, so that tests own their input.</summary>
internal static class Wav
{
    /// <summary>
    /// The extra bytes go between format and data and must be whole chunks, padding included, or
    /// the data tag lands at the wrong offset.
    /// </summary>
    public static byte[] Make(int channels, int rate, int bits, byte[] samples, byte[] extra = null)
    {
        var body = Format(channels, rate, bits).Concat(extra ?? Array.Empty<byte>()).Concat(Chunk("data", samples)).ToArray();
        var head = new byte[12];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(head, 0);
        // The size counts what follows this field: 4 for "WAVE" plus the chunks. Four 8-bit mono
        // samples give 4 + 24 + 12 = 40 in a 48-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(4), 4 + body.Length);
        Encoding.ASCII.GetBytes("WAVE").CopyTo(head, 8);
        return head.Concat(body).ToArray();
    }

    /// <summary>A 16-bit mono file of silence lasting the given seconds at 1000 samples a second.</summary>
    public static byte[] Silence(float seconds) => Make(1, 1000, 16, new byte[(int)Math.Round(seconds * 1000) * 2]);

    /// <summary>
    /// Nothing is checked here, which lets tests write a zero rate or six channels. The result
    /// includes the chunk header, 24 bytes in all.
    /// </summary>
    public static byte[] Format(int channels, int rate, int bits, ushort format = 1)
    {
        var f = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(f, format);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(4), rate);
        // Bytes per second, then bytes per frame: 44100 Hz 16-bit stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), (ushort)bits);
        return Chunk("fmt ", f);
    }

    /// <summary>
    /// The tag must be four ASCII characters, hence the trailing space in "fmt ", since the length
    /// is written at offset 4.
    /// </summary>
    public static byte[] Chunk(string tag, byte[] data)
    {
        // An odd length gets one zero byte of padding, so 3 bytes of data make a 12-byte chunk,
        // while the length field below still says 3.
        var c = new byte[8 + data.Length + (data.Length & 1)];
        Encoding.ASCII.GetBytes(tag).CopyTo(c, 0);
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(4), data.Length);
        data.CopyTo(c, 8);
        return c;
    }
}
