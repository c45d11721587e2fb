namespace Engine;

/// <summary>
/// Makes every <see cref="MeshView"/> of its object and the object's children glow, swinging
/// smoothly between two colours at a frequency. The renderer blends <see cref="CurrentTint"/> onto
/// those views while the flash is on.
/// </summary>
public sealed class HighlightFlash : Component
{
    Color first, second;
    float frequency;
    double startTime;

    public bool IsOn { get; private set; }
    public Color First => first;
    public Color Second => second;
    /// <summary>Swings per second, from the first colour to the second and back.</summary>
    public float Frequency => frequency;

    /// <summary>Starts the flash at the first colour; a frequency of 0 or less holds the first colour.</summary>
    public void On(Color a, Color b, float frequency)
    {
        first = a;
        second = b;
        this.frequency = float.IsFinite(frequency) ? frequency : 0f;
        startTime = World?.Clock.UnscaledTime ?? 0;
        IsOn = true;
    }

    public void Off() => IsOn = false;

    /// <summary>
    /// The colour at a time in the world's unscaled seconds: the first colour when switched on, the
    /// second half a swing later, the first again after a whole one. Clear while off or disabled.
    /// </summary>
    public Color CurrentTint(double time)
    {
        if (!IsOn || !IsActiveAndEnabled) return Color.Clear;
        if (frequency <= 0f) return first;
        double phase = (time - startTime) * frequency;
        float t = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * phase));
        return Color.Lerp(first, second, t);
    }

    /// <summary>The tint over an object: that of the nearest flash which is on, on the object or above it; Clear when none.</summary>
    public static Color TintOf(SceneObject obj, double time)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var flash = o.GetComponent<HighlightFlash>();
            if (flash != null && flash.IsOn && flash.IsActiveAndEnabled) return flash.CurrentTint(time);
        }
        return Color.Clear;
    }
}
