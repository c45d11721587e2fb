namespace Engine;

public enum FillMethod { None, Horizontal, Radial }

/// <summary>Where a fill starts: Left or Right for horizontal fills; Bottom, Right, Top or Left for radial ones.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// A sprite, or a plain rectangle of <see cref="Color"/> when there is none, stretched over its
/// widget's rectangle; the colour tints the sprite. A fill shows only part of it, for bars and dials.
/// </summary>
public sealed class UiImage : Component
{
    float fillAmount = 1f;

    public Sprite Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    /// <summary>Radial fills sweep clockwise from their origin unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The shown part, kept within 0 to 1 (NaN counts as 0).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner rounding in canvas units, for panels and buttons drawn without a sprite.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Whether the pointer can land on this image (and so on the button or toggle it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;
}
