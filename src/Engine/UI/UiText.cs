namespace Engine;

public enum TextAlignX { Left, Center, Right }
public enum TextAlignY { Top, Middle, Bottom }

/// <summary>A line or block of text drawn inside its widget's rectangle.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 36;
    public Color Color { get; set; } = Color.White;
    public TextAlignX AlignX { get; set; } = TextAlignX.Center;
    public TextAlignY AlignY { get; set; } = TextAlignY.Middle;
    public bool Bold { get; set; }
}
