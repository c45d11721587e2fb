using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The regular and bold TTF fonts, with glyphs for every character the texts have used so far:
/// a character seen for the first time reloads both with it. Without a TTF on the machine it is
/// raylib's built-in font, said once in the log; a character the TTF has no glyph for is drawn
/// blank, and said once too.
/// </summary>
internal sealed unsafe class FontBook : IDisposable
{
    /// <summary>Pixel size the glyphs are rendered at; texts scale from it.</summary>
    public const int BaseSize = 96;

    static readonly string[] RegularPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        @"C:\Windows\Fonts\DejaVuSans.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
    };

    static readonly string[] BoldPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/Library/Fonts/DejaVuSans-Bold.ttf",
        @"C:\Windows\Fonts\DejaVuSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    };

    readonly string regularPath, boldPath;
    readonly bool[] known = new bool[char.MaxValue + 1];
    readonly List<int> codepoints = new();
    readonly HashSet<int> missing = new();
    Font regular, bold;
    bool loaded;

    public FontBook()
    {
        regularPath = FirstExisting(RegularPaths);
        boldPath = FirstExisting(BoldPaths) ?? regularPath;
        if (regularPath == null)
            Log.Warning("No TTF font found (DejaVuSans.ttf, from fonts-dejavu-core); texts use raylib's built-in font.");
        // Printable ASCII to begin with. Any other character reloads the fonts when a text first has
        // it (a few milliseconds), which beats carrying megabytes of glyphs that no text may use.
        for (int c = 32; c < 127; c++) Learn((char)c);
        Reload();
    }

    public Font Regular => regular;
    public Font Bold => bold;

    /// <summary>Makes sure the fonts have a glyph for every character of the text; true when they were reloaded.</summary>
    public bool Cover(string text)
    {
        if (regularPath == null) return false;
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (known[c] || char.IsSurrogate(c) || c < 32) continue;
            Learn(c);
            added = true;
        }
        if (!added) return false;
        // Glyphs already queued for drawing must reach the GPU before their texture goes.
        Rlgl.DrawRenderBatchActive();
        Reload();
        return true;
    }

    void Learn(char c)
    {
        known[c] = true;
        codepoints.Add(c);
    }

    void Reload()
    {
        Unload();
        if (regularPath == null)
        {
            regular = bold = Raylib.GetFontDefault();
            return;
        }
        var list = codepoints.ToArray();
        regular = LoadFont(regularPath, list);
        bold = boldPath == regularPath ? regular : LoadFont(boldPath, list);
        loaded = true;
    }

    Font LoadFont(string path, int[] list)
    {
        var font = Raylib.LoadFontEx(path, BaseSize, list, list.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // raylib keeps a CPU copy of every glyph for drawing text into images, which the game never does.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            // What the file lacks comes back as nothing at all: no advance, no picture.
            var glyph = font.Glyphs[i];
            if (glyph.AdvanceX == 0 && glyph.Image.Width == 0 && missing.Add(glyph.Value))
                Log.Warning($"The font {Path.GetFileName(path)} has no glyph for '{char.ConvertFromUtf32(glyph.Value)}' (U+{glyph.Value:X4}); texts show nothing in its place.");
            Raylib.UnloadImage(glyph.Image);
            font.Glyphs[i].Image = default;
        }
        return font;
    }

    static string FirstExisting(string[] paths)
    {
        foreach (var p in paths)
            if (File.Exists(p)) return p;
        return null;
    }

    void Unload()
    {
        if (!loaded) return;
        if (bold.Texture.Id != regular.Texture.Id) Raylib.UnloadFont(bold);
        Raylib.UnloadFont(regular);
        loaded = false;
    }

    public void Dispose() => Unload();
}
