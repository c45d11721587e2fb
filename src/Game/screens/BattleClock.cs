using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// The battle's speed and its pause. Speed is how many of the battle's fixed steps a drawn frame
/// runs (x1, x2, x4, kept in the record), so a battle played fast is step for step the same battle;
/// outside a battle every frame runs at x1. A pause stops the game's clock (the world keeps taking
/// input and drawing, and every step that passes runs no time), shows a veil, and ends when the
/// player asks or the battle is over.
/// </summary>
public static class BattleClock
{
    public static readonly int[] Speeds = { 1, 2, 4 };
    /// <summary>The key of each speed, in the order of <see cref="Speeds"/>.</summary>
    public static readonly string[] SpeedKeys = { "1", "2", "4" };
    public const string VeilName = "PauseVeil";

    static bool InBattle(GameSession session) => session.Phases.Phase is GamePhase.Battle or GamePhase.AfterBattle;

    /// <summary>Steps a frame runs now: the battle's speed during one, else 1.</summary>
    public static int StepsPerFrame(World world)
    {
        var session = GameSession.Of(world);
        var user = session.data?.userData;
        return user != null && InBattle(session) ? user.MyPlayerData.battleSpeed : 1;
    }

    /// <summary>The next speed after the record's: x1, x2, x4, x1, ...</summary>
    public static void NextSpeed() => SetSpeed(Speeds[(Array.IndexOf(Speeds, DataManager.Instance.userData.MyPlayerData.battleSpeed) + 1) % Speeds.Length]);

    public static void SetSpeed(int speed)
    {
        if (Array.IndexOf(Speeds, speed) < 0) throw new ArgumentOutOfRangeException(nameof(speed), speed, "The battle's speeds are 1, 2 and 4.");
        DataManager.Instance.userData.SaveBattleSpeed(speed);
    }

    public static bool Paused(World world) => world.Clock.TimeScale == 0f;

    /// <summary>Pauses or resumes; a pause is only ever asked for in a battle.</summary>
    public static void SetPaused(World world, bool paused)
    {
        if (paused && !InBattle(GameSession.Of(world))) return;
        world.Clock.TimeScale = paused ? 0f : 1f;
        var veil = Veil(world);
        if (paused)
        {
            // Made once a world, and the language may have changed since.
            var texts = GameTexts.Current;
            veil.Find("PausedText").GetComponent<UiText>().Text = texts.Get(TextKeys.Battle.Paused);
            veil.Find("PausedHint").GetComponent<UiText>().Text = texts.Get(TextKeys.Battle.GoOn);
        }
        veil.SetActive(paused);
    }

    /// <summary>Once a frame: a pause ends with the battle (the result screen runs on its own time).</summary>
    public static void Keep(World world)
    {
        if (Paused(world) && !InBattle(GameSession.Of(world))) SetPaused(world, false);
    }

    // A dark veil over everything with one word, made the first time it is needed.
    static SceneObject Veil(World world)
    {
        var root = world.FindRoot(VeilName);
        if (root != null) return root;
        root = new SceneObject(VeilName);
        root.AddComponent<UiCanvas>().SortOrder = 900;
        var dim = new SceneObject("Dim");
        dim.SetParent(root, keepWorldPose: false);
        dim.AddComponent<UiRect>();
        var image = dim.AddComponent<UiImage>();
        image.Color = new Color(0.02f, 0.03f, 0.06f, 0.62f);
        image.RaycastTarget = false;
        var word = new SceneObject("PausedText");
        word.SetParent(root, keepWorldPose: false);
        word.AddComponent<UiRect>().Anchored(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(900, 160), new System.Numerics.Vector2(0, 60));
        var text = word.AddComponent<UiText>();
        text.FontSize = 110;
        text.Bold = true;
        var hint = new SceneObject("PausedHint");
        hint.SetParent(root, keepWorldPose: false);
        hint.AddComponent<UiRect>().Anchored(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(900, 70), new System.Numerics.Vector2(0, -60));
        var line = hint.AddComponent<UiText>();
        line.FontSize = 44;
        root.SetActive(false);
        world.Add(root);
        return root;
    }
}
