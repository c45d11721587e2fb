using Tarnwick.Testing;

namespace Engine.Tests;

public class TextureDecodeTests
{
    [Fact]
    public void A_png_decodes_to_rgba_rows_from_the_top()
    {
        // 2 × 2: top row red, half-transparent green; bottom row blue, white.
        byte[] rgba =
        {
            255, 0, 0, 255, 0, 255, 0, 128,
            0, 0, 255, 255, 255, 255, 255, 255,
        };
        var texture = Texture.Decode(EncodedImages.Png(2, 2, rgba), "tiny");
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(rgba, texture.Pixels);
        Assert.Equal("tiny", texture.Name);
    }

    [Fact]
    public void A_jpeg_decodes_to_rgba()
    {
        var texture = Texture.Decode(EncodedImages.HalvesJpeg());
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
