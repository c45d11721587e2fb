using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests;

public class TextureDecodeTests
{
    // A 16 × 8 baseline JPEG: the left half red (220, 30, 30), the right half blue (30, 30, 220).
    const string HalvesJpeg = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAIABADAREAAhEBAxEB/8QAHwAAAQUBAQEBAQEAAAAAAAAAAAECAwQFBgcICQoL/8QAtRAAAgEDAwIEAwUFBAQAAAF9AQIDAAQRBRIhMUEGE1FhByJxFDKBkaEII0KxwRVS0fAkM2JyggkKFhcYGRolJicoKSo0NTY3ODk6Q0RFRkdISUpTVFVWV1hZWmNkZWZnaGlqc3R1dnd4eXqDhIWGh4iJipKTlJWWl5iZmqKjpKWmp6ipqrKztLW2t7i5usLDxMXGx8jJytLT1NXW19jZ2uHi4+Tl5ufo6erx8vP09fb3+Pn6/8QAHwEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoL/8QAtREAAgECBAQDBAcFBAQAAQJ3AAECAxEEBSExBhJBUQdhcRMiMoEIFEKRobHBCSMzUvAVYnLRChYkNOEl8RcYGRomJygpKjU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVmZ2hpanN0dXZ3eHl6goOEhYaHiImKkpOUlZaXmJmaoqOkpaanqKmqsrO0tba3uLm6wsPExcbHyMnK0tPU1dbX2Nna4uPk5ebn6Onq8vP09fb3+Pn6/9oADAMBAAIRAxEAPwD5br+fz/Xw+c6/38P8Rz//2Q==";

    [Fact]
    public void A_png_decodes_to_rgba_rows_from_the_top()
    {
        // 2 × 2: top row red, half-transparent green; bottom row blue, white.
        byte[] rgba =
        {
            255, 0, 0, 255, 0, 255, 0, 128,
            0, 0, 255, 255, 255, 255, 255, 255,
        };
        var texture = Texture.Decode(Png(2, 2, rgba), "tiny");
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(rgba, texture.Pixels);
        Assert.Equal("tiny", texture.Name);
    }

    [Fact]
    public void A_jpeg_decodes_to_rgba()
    {
        var texture = Texture.Decode(Convert.FromBase64String(HalvesJpeg));
        Assert.Equal((16, 8), (texture.Width, texture.Height));
        AssertNear((220, 30, 30, 255), Pixel(texture, 2, 3));
        AssertNear((30, 30, 220, 255), Pixel(texture, 13, 3));
    }

    public static TheoryData<int, int, int, int> JpegCases => new()
    {
        // width, height, colour of the left 8 columns, colour of the rest (as 0xRRGGBB)
        { 16, 8, 0xDC1E1E, 0x1E1EDC },
        { 12, 5, 0x000000, 0xFFFFFF },
        { 9, 9, 0x808080, 0x20C040 },
    };

    [Theory]
    [MemberData(nameof(JpegCases))]
    public void A_jpeg_made_here_decodes_to_its_colours_and_size(int width, int height, int left, int right)
    {
        var texture = Texture.Decode(Jpeg.TwoColours(width, height, left, right), "made");
        Assert.Equal((width, height), (texture.Width, texture.Height));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int c = x < 8 ? left : right;
                AssertNear((c >> 16, (c >> 8) & 255, c & 255, 255), Pixel(texture, x, y), tolerance: 3);
            }
    }

    [Theory]
    [InlineData("empty", new byte[0])]
    [InlineData("text", new byte[] { (byte)'h', (byte)'e', (byte)'l', (byte)'l', (byte)'o' })]
    [InlineData("cut-off png", new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0 })]
    public void Data_that_is_no_image_throws_a_clear_error(string name, byte[] data)
    {
        var e = Assert.Throws<FormatException>(() => Texture.Decode(data, name));
        Assert.Contains(name, e.Message);
    }

    static (int, int, int, int) Pixel(Texture t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    static void AssertNear((int R, int G, int B, int A) expected, (int R, int G, int B, int A) actual, int tolerance = 12)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && expected.A == actual.A, $"expected about {expected}, got {actual}");
    }

    /// <summary>An 8-bit RGBA PNG with unfiltered rows, written by hand so that the test owns its input.</summary>
    internal static byte[] Png(int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA

        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 });
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static void Chunk(Stream png, string type, byte[] data)
    {
        var four = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        png.Write(four);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        png.Write(four);
    }

    static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}

/// <summary>
/// Baseline JPEGs written by hand, so that tests own their input: 4:4:4 YCbCr, quantisers of 1, and
/// every 8 × 8 block of one colour, which leaves only the DC coefficient of each block to code.
/// </summary>
internal static class Jpeg
{
    // The usual DC code lengths for categories 0 to 11; the only AC symbol used is the end of block.
    static readonly byte[] DcBits = { 0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0 };
    static readonly byte[] DcValues = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };
    static readonly byte[] AcBits = { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
    static readonly byte[] AcValues = { 0x00 };

    /// <summary>Columns 0 to 7 in one colour, the rest in another (0xRRGGBB).</summary>
    public static byte[] TwoColours(int width, int height, int left, int right)
    {
        var o = new MemoryStream();
        o.Write(new byte[] { 0xFF, 0xD8 });
        Segment(o, 0xDB, new byte[] { 0 }.Concat(Enumerable.Repeat((byte)1, 64)).ToArray());
        Segment(o, 0xC0, new byte[] { 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x11, 0, 2, 0x11, 0, 3, 0x11, 0 });
        Segment(o, 0xC4, new byte[] { 0x00 }.Concat(DcBits).Concat(DcValues).Concat(new byte[] { 0x10 }).Concat(AcBits).Concat(AcValues).ToArray());
        Segment(o, 0xDA, new byte[] { 3, 1, 0x00, 2, 0x00, 3, 0x00, 0, 63, 0 });

        var dc = Codes(DcBits, DcValues);
        var eob = Codes(AcBits, AcValues)[0];
        var bits = new BitWriter(o);
        var previous = new int[3];
        int columns = (width + 7) / 8, rows = (height + 7) / 8;
        for (int by = 0; by < rows; by++)
            for (int bx = 0; bx < columns; bx++)
            {
                var ycc = YCbCr(bx == 0 ? left : right);
                for (int k = 0; k < 3; k++)
                {
                    // A flat block's DC coefficient is 8 times its level shifted by 128.
                    int value = (int)Math.Round(8 * (ycc[k] - 128));
                    int diff = value - previous[k];
                    previous[k] = value;
                    int category = diff == 0 ? 0 : 32 - int.LeadingZeroCount(Math.Abs(diff));
                    bits.Write(dc[category]);
                    if (category > 0) bits.Write((diff >= 0 ? diff : diff + (1 << category) - 1, category));
                    bits.Write(eob);
                }
            }
        bits.Flush();
        o.Write(new byte[] { 0xFF, 0xD9 });
        return o.ToArray();
    }

    static double[] YCbCr(int rgb)
    {
        double r = rgb >> 16, g = (rgb >> 8) & 255, b = rgb & 255;
        return new[]
        {
            0.299 * r + 0.587 * g + 0.114 * b,
            -0.168736 * r - 0.331264 * g + 0.5 * b + 128,
            0.5 * r - 0.418688 * g - 0.081312 * b + 128,
        };
    }

    /// <summary>Canonical Huffman codes, in the order of the values.</summary>
    static (int Code, int Length)[] Codes(byte[] counts, byte[] values)
    {
        var codes = new (int, int)[values.Length];
        int code = 0, i = 0;
        for (int length = 1; length <= 16; length++, code <<= 1)
            for (int n = 0; n < counts[length - 1]; n++) codes[i++] = (code++, length);
        return codes;
    }

    static void Segment(Stream o, byte marker, byte[] body)
    {
        o.Write(new byte[] { 0xFF, marker, (byte)((body.Length + 2) >> 8), (byte)(body.Length + 2) });
        o.Write(body);
    }

    sealed class BitWriter
    {
        readonly Stream o;
        int buffer, count;

        public BitWriter(Stream o) { this.o = o; }

        public void Write((int Code, int Length) c)
        {
            for (int i = c.Length - 1; i >= 0; i--)
            {
                buffer = (buffer << 1) | ((c.Code >> i) & 1);
                if (++count == 8) Emit();
            }
        }

        /// <summary>The last byte is filled with ones, as the format asks.</summary>
        public void Flush()
        {
            while (count != 0) Write((1, 1));
        }

        void Emit()
        {
            o.WriteByte((byte)buffer);
            if (buffer == 0xFF) o.WriteByte(0); // a data byte of 0xFF is followed by 0 so it is not read as a marker
            buffer = 0;
            count = 0;
        }
    }
}
