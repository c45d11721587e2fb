using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// What a unit shows over its figure: the hit-point bar with its grade badge (built per side and
/// role with the template), the numbers that rise from it when it is hit, and, on a boss, a larger
/// figure, a crown, an aura and a longer bar. Looks only: the unit's collider, its points and
/// the timing of its clips stay as they are, so a battle goes the same with or without them.
/// Its parts are set up with the unit's template.
/// </summary>
public sealed class UnitMarks : Component
{
    public const float NumberRise = 70f;
    public const float NumberSeconds = 0.7f;

    /// <summary>The bar's world-space canvas, its size in world units a canvas unit whatever the unit's own scale, and its height over the feet in the figure's units.</summary>
    public SceneObject Canvas;
    public float CanvasWorldScale;
    public float CanvasHeight;
    /// <summary>The bar's frame and its width, plain and on a boss.</summary>
    public UiRect Frame;
    public float FrameWidth;
    public float BossFrameWidth;
    /// <summary>The pooled damage numbers: each a holder that rises, with its text and the text's shadow.</summary>
    public SceneObject[] Numbers = Array.Empty<SceneObject>();
    public UiText[] NumberTexts = Array.Empty<UiText>();
    public UiText[] NumberShadows = Array.Empty<UiText>();
    /// <summary>Where the numbers start, in canvas units.</summary>
    public Vector2[] NumberStarts = Array.Empty<Vector2>();
    /// <summary>The figure's joints, scaled up on a boss, and the boss's own parts (crown, aura).</summary>
    public SceneObject[] Joints = Array.Empty<SceneObject>();
    public SceneObject[] BossParts = Array.Empty<SceneObject>();
    /// <summary>The figure's clips, and the same clips posing it <see cref="BossScale"/> times larger.</summary>
    public AnimationController Controller;
    public AnimationController BossController;
    public float BossScale = 1f;

    // When each number set off, in the world's scaled seconds; the numbers rise here rather than
    // by tweens, whose pool would grow in mid-battle with the hits in flight.
    double[] started = Array.Empty<double>();
    int nextNumber, flying;

    public bool IsBoss { get; private set; }

    protected override void OnCreate()
    {
        // The roster has scaled the unit to its grade by now; the bar keeps one size for all.
        Canvas.LocalScale = new Vector3(CanvasWorldScale / Owner.LocalScale.X);
        started = new double[Numbers.Length];
    }

    // Each number rises, slowing, and is parked once it has risen.
    protected override void OnFrame()
    {
        if (flying == 0) return;
        double now = World.Clock.Time;
        for (int i = 0; i < Numbers.Length; i++)
        {
            var number = Numbers[i];
            if (!number.ActiveSelf) continue;
            float t = (float)((now - started[i]) / NumberSeconds);
            if (t >= 1f)
            {
                number.SetActive(false);
                flying--;
                continue;
            }
            var start = NumberStarts[i];
            number.LocalPosition = new Vector3(start.X, start.Y + NumberRise * t * (2f - t), 0f);
        }
    }

    /// <summary>Ready for a battle: no number in flight, and this unit's damage spelt out before any hit needs it.</summary>
    public void Ready(float damage)
    {
        DamageText(damage);
        for (int i = 0; i < Numbers.Length; i++) Numbers[i].SetActive(false);
        nextNumber = 0;
        flying = 0;
    }

    /// <summary>A number rises from the bar: the next of the pool, the oldest in flight when all are; none where nobody watches.</summary>
    public void ShowDamage(float damage)
    {
        if (!World.Watched) return;
        int i = nextNumber;
        nextNumber = (nextNumber + 1) % Numbers.Length;
        var text = DamageText(damage);
        NumberTexts[i].Text = text;
        NumberShadows[i].Text = text;
        var number = Numbers[i];
        if (!number.ActiveSelf) flying++;
        number.LocalPosition = new Vector3(NumberStarts[i], 0f);
        number.SetActive(true);
        started[i] = World.Clock.Time;
    }

    // Spelt out once a value for the whole game: a battle's hits make no strings.
    string DamageText(float damage)
    {
        var texts = GameSession.Of(World).damageTexts;
        int shown = (int)float.Round(damage);
        if (!texts.TryGetValue(shown, out var s)) texts.Add(shown, s = shown.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return s;
    }

    /// <summary>Shows the unit as a level's boss or as an ordinary unit; a pooled unit is made ordinary before each use.</summary>
    public void ShowBoss(bool boss)
    {
        if (boss == IsBoss) return;
        IsBoss = boss;
        float scale = boss ? BossScale : 1f;
        for (int i = 0; i < Joints.Length; i++) Joints[i].LocalScale = new Vector3(scale);
        GetComponent<AnimationMachine>().Controller = boss ? BossController : Controller;
        for (int i = 0; i < BossParts.Length; i++) BossParts[i].SetActive(boss);
        Frame.Size = new Vector2(boss ? BossFrameWidth : FrameWidth, Frame.Size.Y);
        Canvas.LocalPosition = new Vector3(0f, CanvasHeight * scale, 0f);
    }
}
