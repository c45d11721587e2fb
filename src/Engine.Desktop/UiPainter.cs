using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Paints widgets as the canvas walk hands them over: images (sprites or plain colours, rounded,
/// with horizontal and radial fills), toggles' marks and texts. Geometry goes through raylib's
/// batch in the widget's own frame, so one path serves screen canvases and world-space ones.
/// </summary>
internal sealed unsafe class UiPainter : IUiVisitor
{
    const int ArcSteps = 8;
    const int RadialSteps = 72;
    const float PressedShade = 0.78f;
    const float PressedShrink = 0.96f;
    /// <summary>Advance from one line of text to the next, in font sizes.</summary>
    const float LineStep = 1.15f;
    static readonly Color ToggleMark = new(0.98f, 0.96f, 0.88f);

    /// <summary>A text's lines, each zero-terminated UTF-8, one after another in one buffer.</summary>
    sealed class TextLines
    {
        public string Source;
        public byte[] Utf8 = Array.Empty<byte>();
        public int[] Starts = Array.Empty<int>();
    }

    readonly struct WorldText
    {
        public WorldText(UiText text, Vector2 at, float pixels) { Text = text; At = at; Pixels = pixels; }
        public UiText Text { get; }
        public Vector2 At { get; }
        public float Pixels { get; }
    }

    readonly GpuCache gpu;
    readonly FontBook fonts;
    readonly ConditionalWeakTable<UiText, TextLines> encoded = new();
    readonly List<WorldText> worldTexts = new();
    readonly Vector2[] outline = new Vector2[4 * (ArcSteps + 1)];
    readonly uint whiteId = Rlgl.GetTextureIdDefault();

    Matrix4x4 post;
    bool inWorld;
    ViewCamera camera;
    int screenHeight;

    // The image being emitted: its full rectangle (for texture coordinates), transform and texture.
    Matrix4x4 full;
    UiBox uvRect;
    Vector2 uvMin, uvMax;

    /// <summary>Lines of text and images (panels, bars, icons) drawn since <see cref="ResetCounts"/>.</summary>
    public int Texts { get; private set; }
    public int Images { get; private set; }

    public void ResetCounts()
    {
        Texts = 0;
        Images = 0;
    }

    public UiPainter(GpuCache gpu, FontBook fonts)
    {
        this.gpu = gpu;
        this.fonts = fonts;
    }

    /// <summary>Screen canvases: virtual pixels with the origin bottom-left become drawn ones, top-left, <paramref name="scale"/> to a pixel.</summary>
    public void BeginScreen(int height, float scale)
    {
        inWorld = false;
        post = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(0, height, 0) * Matrix4x4.CreateScale(scale, scale, 1);
    }

    /// <summary>A world-space canvas, placed by the walk's transform followed by this one.</summary>
    public void BeginWorld(in Matrix4x4 billboard, ViewCamera viewCamera)
    {
        inWorld = true;
        post = billboard;
        camera = viewCamera;
        screenHeight = viewCamera.World.ScreenHeight;
    }

    // ---- images --------------------------------------------------------------------------------

    public void VisitImage(UiImage image, in UiFrame frame)
    {
        var color = image.Color;
        if (color.A <= 0f) return;
        var rect = frame.Rect;
        if (frame.Pressed)
        {
            color = new Color(color.R * PressedShade, color.G * PressedShade, color.B * PressedShade, color.A);
            rect = Shrink(rect, PressedShrink);
        }
        full = frame.Transform * post;
        uvRect = rect;
        uint texture = whiteId;
        uvMin = Vector2.Zero;
        uvMax = Vector2.One;
        var sprite = image.Sprite;
        if (sprite != null)
        {
            var gpuTexture = gpu.TextureOf(sprite.Texture);
            texture = gpuTexture.Id;
            float tw = sprite.Texture.Width, th = sprite.Texture.Height;
            // Texture rows run from the top; the widget's y runs up.
            uvMin = new Vector2(sprite.X / tw, (sprite.Y + sprite.Height) / th);
            uvMax = new Vector2((sprite.X + sprite.Width) / tw, sprite.Y / th);
        }

        Images++;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        var c = color.ToRl();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float radius = sprite == null ? image.CornerRadius : 0f;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                FillShape(Horizontal(rect, image.FillAmount, image.FillOrigin), radius);
                break;
            case FillMethod.Radial:
                Radial(rect, image.FillAmount, image.FillOrigin, image.FillClockwise, radius);
                break;
            default:
                FillShape(rect, radius);
                break;
        }
        Rlgl.End();

        var toggle = image.Owner.GetComponent<UiToggle>();
        if (toggle != null && toggle.IsOn) Mark(rect);
        Rlgl.SetTexture(0);
    }

    void Mark(UiBox rect)
    {
        uvRect = rect;
        uvMin = Vector2.Zero;
        uvMax = Vector2.One;
        Rlgl.SetTexture(whiteId);
        Rlgl.Begin(DrawMode.Quads);
        var c = ToggleMark.ToRl();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var inner = Shrink(rect, 0.55f);
        FillShape(inner, Math.Min(inner.Size.X, inner.Size.Y) * 0.25f);
        Rlgl.End();
    }

    static UiBox Shrink(UiBox rect, float by)
    {
        var size = rect.Size * by;
        return new UiBox(rect.Center - size * 0.5f, size);
    }

    static UiBox Horizontal(UiBox rect, float amount, FillOrigin origin)
    {
        float w = rect.Size.X * amount;
        float x = origin == FillOrigin.Right ? rect.Max.X - w : rect.Min.X;
        return new UiBox(new Vector2(x, rect.Min.Y), new Vector2(w, rect.Size.Y));
    }

    void FillShape(UiBox box, float radius)
    {
        if (box.Size.X <= 0f || box.Size.Y <= 0f) return;
        radius = Math.Min(radius, Math.Min(box.Size.X, box.Size.Y) * 0.5f);
        if (radius <= 0.5f)
        {
            Vector2 a = box.Min, b = new(box.Max.X, box.Min.Y), c = box.Max, d = new(box.Min.X, box.Max.Y);
            Triangle(a, b, c);
            Triangle(a, c, d);
            return;
        }
        // Corner arcs counter-clockwise from the lower right, fanned from the centre.
        int n = 0;
        Corner(ref n, new Vector2(box.Max.X - radius, box.Min.Y + radius), radius, -90f);
        Corner(ref n, new Vector2(box.Max.X - radius, box.Max.Y - radius), radius, 0f);
        Corner(ref n, new Vector2(box.Min.X + radius, box.Max.Y - radius), radius, 90f);
        Corner(ref n, new Vector2(box.Min.X + radius, box.Min.Y + radius), radius, 180f);
        var centre = box.Center;
        for (int i = 0; i < n; i++) Triangle(centre, outline[i], outline[(i + 1) % n]);
    }

    void Corner(ref int n, Vector2 centre, float radius, float startDegrees)
    {
        for (int i = 0; i <= ArcSteps; i++)
        {
            float a = (startDegrees + 90f * i / ArcSteps) * (float.Pi / 180f);
            outline[n++] = centre + new Vector2(float.Cos(a), float.Sin(a)) * radius;
        }
    }

    // A radius of half the size or more makes the image a disc (or an ellipse), and the sweep follows it.
    void Radial(UiBox box, float amount, FillOrigin origin, bool clockwise, float radius)
    {
        if (amount <= 0f) return;
        float start = origin switch
        {
            FillOrigin.Bottom => -90f,
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            _ => 180f,
        };
        float sweep = 360f * amount * (clockwise ? -1f : 1f);
        int steps = Math.Max(1, (int)float.Ceiling(RadialSteps * amount));
        var centre = box.Center;
        var half = box.Size * 0.5f;
        bool round = radius > 0f && radius >= Math.Min(half.X, half.Y);
        var previous = OnEdge(centre, half, start, round);
        for (int i = 1; i <= steps; i++)
        {
            var next = OnEdge(centre, half, start + sweep * i / steps, round);
            Triangle(centre, previous, next);
            previous = next;
        }
    }

    // Where the ray from the centre at the angle leaves the rectangle, so that a full fill covers it.
    static Vector2 OnEdge(Vector2 centre, Vector2 half, float degrees, bool round)
    {
        float a = degrees * (float.Pi / 180f);
        var d = new Vector2(float.Cos(a), float.Sin(a));
        if (round) return centre + d * half;
        float tx = Math.Abs(d.X) < 1e-6f ? float.MaxValue : half.X / Math.Abs(d.X);
        float ty = Math.Abs(d.Y) < 1e-6f ? float.MaxValue : half.Y / Math.Abs(d.Y);
        return centre + d * Math.Min(tx, ty);
    }

    // A quad with its last corner twice: raylib keeps a textured batch in quads, and a
    // triangle batch would drop the texture.
    void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        Vertex(a);
        Vertex(b);
        Vertex(c);
        Vertex(c);
    }

    void Vertex(Vector2 local)
    {
        var size = uvRect.Size;
        float fx = size.X == 0f ? 0f : (local.X - uvRect.Min.X) / size.X;
        float fy = size.Y == 0f ? 0f : (local.Y - uvRect.Min.Y) / size.Y;
        Rlgl.TexCoord2f(uvMin.X + (uvMax.X - uvMin.X) * fx, uvMin.Y + (uvMax.Y - uvMin.Y) * fy);
        var p = Vector3.Transform(new Vector3(local, 0f), full);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---- texts ---------------------------------------------------------------------------------

    public void VisitText(UiText text, in UiFrame frame)
    {
        var s = text.Text;
        if (string.IsNullOrEmpty(s) || text.Color.A <= 0f) return;
        fonts.Cover(s);
        var m = frame.Transform * post;
        float scale = new Vector3(m.M11, m.M12, m.M13).Length();
        if (scale <= 0f) return;

        if (inWorld)
        {
            // Text in the world is drawn flat on the screen after the scene, at its projected place and size.
            var centre = Vector3.Transform(new Vector3(frame.Rect.Center, 0f), m);
            var screen = camera.WorldToScreen(centre);
            if (screen.Z <= camera.Near) return;
            float pixelsPerUnit = screenHeight / (2f * screen.Z * float.Tan(camera.FieldOfView * (float.Pi / 360f)));
            worldTexts.Add(new WorldText(text, new Vector2(screen.X, screenHeight - screen.Y), text.FontSize * scale * pixelsPerUnit));
            return;
        }

        var font = text.Bold ? fonts.Bold : fonts.Regular;
        var lines = LinesOf(text);
        int count = lines.Starts.Length;
        // In the widget's own units: a line is the font size high.
        float size = text.FontSize, step = size * LineStep;
        float height = size + step * (count - 1);
        var rect = frame.Rect;
        float top = text.AlignY switch
        {
            TextAlignY.Top => rect.Max.Y,
            TextAlignY.Bottom => rect.Min.Y + height,
            _ => rect.Min.Y + (rect.Size.Y + height) * 0.5f,
        };
        float pixels = size * scale;
        float angle = float.Atan2(m.M12, m.M11) * (180f / float.Pi);
        var color = text.Color.ToRl();
        fixed (byte* p = lines.Utf8)
        {
            for (int i = 0; i < count; i++)
            {
                var line = (sbyte*)p + lines.Starts[i];
                float width = Raylib.MeasureTextEx(font, line, pixels, Spacing(pixels)).X / scale;
                float x = text.AlignX switch
                {
                    TextAlignX.Left => rect.Min.X,
                    TextAlignX.Right => rect.Max.X - width,
                    _ => rect.Min.X + (rect.Size.X - width) * 0.5f,
                };
                var at = Vector3.Transform(new Vector3(x, top - step * i, 0f), m);
                Texts++;
                Raylib.DrawTextPro(font, line, new Vector2(at.X, at.Y), Vector2.Zero, angle, pixels, Spacing(pixels), color);
            }
        }
    }

    /// <summary>Draws the texts of world-space canvases gathered during the scene, <paramref name="scale"/> drawn pixels to a virtual one; call outside 3D mode.</summary>
    public void FlushWorldTexts(float scale)
    {
        for (int t = 0; t < worldTexts.Count; t++)
        {
            var w = worldTexts[t];
            var font = w.Text.Bold ? fonts.Bold : fonts.Regular;
            var lines = LinesOf(w.Text);
            int count = lines.Starts.Length;
            float pixels = w.Pixels * scale, step = pixels * LineStep;
            float height = pixels + step * (count - 1);
            var color = w.Text.Color.ToRl();
            fixed (byte* p = lines.Utf8)
            {
                // Each line centred on the projected point.
                for (int i = 0; i < count; i++)
                {
                    var line = (sbyte*)p + lines.Starts[i];
                    float width = Raylib.MeasureTextEx(font, line, pixels, Spacing(pixels)).X;
                    var origin = new Vector2(width * 0.5f, height * 0.5f - step * i);
                    Texts++;
                    Raylib.DrawTextPro(font, line, w.At * scale, origin, 0f, pixels, Spacing(pixels), color);
                }
            }
        }
        worldTexts.Clear();
    }

    static float Spacing(float pixels) => pixels * 0.02f;

    // The lines of a text as zero-terminated UTF-8, encoded again only when the text changes.
    TextLines LinesOf(UiText text)
    {
        var entry = encoded.GetValue(text, static _ => new TextLines());
        var s = text.Text;
        if (ReferenceEquals(entry.Source, s)) return entry;
        entry.Source = s;
        var parts = s.Split('\n');
        var utf8 = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        var starts = new int[parts.Length];
        int at = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            starts[i] = at;
            // The line break's own byte becomes the terminator of the line before it.
            at += Encoding.UTF8.GetBytes(parts[i].AsSpan().TrimEnd('\r'), utf8.AsSpan(at)) + 1;
        }
        entry.Utf8 = utf8;
        entry.Starts = starts;
        return entry;
    }
}
