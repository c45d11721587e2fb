using System.Buffers.Binary;

namespace Game.Tests;

/// <summary>
/// How wide the window draws a line of text, from the advance widths in the TTF file it draws
/// with, measured as raylib measures: each glyph's advance at the font's base size, rounded down
/// to whole pixels, scaled to the text's size, plus the painter's spacing between glyphs. A
/// character the font lacks counts as none wide, as raylib draws it.
/// </summary>
sealed class FontWidths
{
    const int BaseSize = 96;
    const float Spacing = 0.02f;
    public const string Folder = "/usr/share/fonts/truetype/dejavu/";

    public static readonly Lazy<FontWidths> Regular = new(() => new FontWidths(Folder + "DejaVuSans.ttf"));
    public static readonly Lazy<FontWidths> Bold = new(() => new FontWidths(Folder + "DejaVuSans-Bold.ttf"));

    readonly Dictionary<int, int> advances = new();

    FontWidths(string path)
    {
        Assert.True(File.Exists(path), $"{path} is missing: tools/setup installs fonts-dejavu-core, the font the window draws with");
        var font = File.ReadAllBytes(path);
        var tables = new Dictionary<string, int>();
        int count = U16(font, 4);
        for (int i = 0; i < count; i++)
            tables[System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4)] = (int)U32(font, 12 + 16 * i + 8);
        int hhea = tables["hhea"], hmtx = tables["hmtx"];
        int ascent = S16(font, hhea + 4), descent = S16(font, hhea + 6), metrics = U16(font, hhea + 34);
        float scale = (float)BaseSize / (ascent - descent);
        foreach (var (codepoint, glyph) in Glyphs(font, tables["cmap"]))
        {
            int g = Math.Min(glyph, metrics - 1);
            advances[codepoint] = (int)(U16(font, hmtx + 4 * g) * scale);
        }
    }

    /// <summary>The widest line of the text, in the units of its font size.</summary>
    public float Width(string text, float fontSize)
    {
        float widest = 0;
        foreach (var line in text.Split('\n'))
        {
            int sum = 0, glyphs = 0;
            for (int i = 0; i < line.Length; i++)
            {
                int c = char.ConvertToUtf32(line, i);
                if (char.IsHighSurrogate(line[i])) i++;
                sum += advances.GetValueOrDefault(c);
                glyphs++;
            }
            widest = float.Max(widest, sum * fontSize / BaseSize + (glyphs - 1) * fontSize * Spacing);
        }
        return widest;
    }

    /// <summary>Whether the font has a glyph for the character.</summary>
    public bool Has(char c) => advances.ContainsKey(c);

    // The Unicode subtable of the character map (format 4): code point to glyph.
    static IEnumerable<(int, int)> Glyphs(byte[] font, int cmap)
    {
        int subtables = U16(font, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int at = cmap + 4 + 8 * i;
            if (U16(font, at) != 3 || U16(font, at + 2) != 1) continue;
            int table = cmap + (int)U32(font, at + 4);
            int segments = U16(font, table + 6) / 2;
            int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                int start = U16(font, starts + 2 * s), end = U16(font, ends + 2 * s), delta = S16(font, deltas + 2 * s), offset = U16(font, offsets + 2 * s);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(font, offsets + 2 * s + offset + 2 * (c - start));
                    if (offset != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    if (glyph != 0) yield return (c, glyph);
                }
            }
            yield break;
        }
        throw new InvalidDataException("The font has no Unicode character map.");
    }

    static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
    static int S16(byte[] b, int at) => BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(at));
    static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
}
