using System.Numerics;
using Engine;
using tarnwick;

namespace Game.Tests;

/// <summary>
/// The battle in the real window, looked at in its pixels. The window steps by the time each frame
/// took, so its battle drifts from a headless one; the script waits for the first gold of the
/// battle (the first hit on an enemy) and the same script run headless says where everything
/// stands at that moment, within a frame or two.
/// </summary>
[Collection("Statics")]
public sealed class WindowBattleTests
{
    // Shooters on both sides: level 4 fields three behind four warriors; the player's two stand at the side, so
    // that the enemy's shots and its warriors take two ways to them, and far enough that the first hit on a
    // warrior comes while the enemy's first shots still fly.
    const int Level = 4;

    static UserData.PlayerData Record(long lastLogin)
    {
        var record = new UserData.PlayerData
        {
            level = Level,
            goldNum = 999,
            lastLoginTime = lastLogin,
            CreateShooterTimes = -1,
            CreateWarriorTimes = -1,
            m_ChessPiecesIconID1 = 3,
            m_ChessPiecesIconID2 = 0,
            isSound = false,
            isShake = false,
            firstStepsDone = (int)UserData.FirstStep.All,
        };
        foreach (var (pos, id) in new[] { (6, 3), (11, 3) })
            record.playerPosItems.Add(new UserData.PlayerPosItem { pos = pos, id = id });
        return record;
    }

    // Frames from the first gold to the pictures: at once and just after, while the player's next shot flies clear
    // of the warriors, and later, once the enemy's first shots have left the warriors behind.
    static readonly int[] AfterGold = { 1, 5, 7, 20, 40 };

    static string Script(string home, params string[] pictures)
    {
        var lines = new List<string> { "waitfor StartFightBtn", "wait 30", "screenshot " + home, "key Space", $"waitfor {UIBattlePanel.PlateName} 900" };
        for (int i = 0; i < pictures.Length; i++)
        {
            lines.Add("wait " + (AfterGold[i] - (i == 0 ? 0 : AfterGold[i - 1])));
            lines.Add("screenshot " + pictures[i]);
        }
        return string.Join("\n", lines) + "\n";
    }

    /// <summary>A shot in flight, and whether nothing else is drawn near it (a unit, its bar and numbers, a plate, another shot).</summary>
    sealed record Shot(ChessType Side, Vector2 Pixel, bool Clear = true);
    sealed record Number(ChessType Side, Vector2 Pixel, float Pixels, string Text, Color Color);
    sealed record Moment(List<Shot> Shots, List<Number> Numbers);

    /// <summary>
    /// The same script headless, on a picture of the window's size: where the shots and numbers are
    /// from the first gold on, frame by frame. Each of the window's pictures is one of them, about
    /// <see cref="AfterGold"/> frames on; which one, its pixels say.
    /// </summary>
    static List<Moment> Replay(int width, int height)
    {
        using var game = new GameFixture();
        PseudoUniqueId.StoreGroup(game.Store, 1);
        game.Store.Set(UserData.StoreKey, JsonRecords.ToJson(Record(Utils.GetTimeSeconds(game.Dates.UtcNow))));
        game.World.ScreenWidth = width;
        game.World.ScreenHeight = height;
        var moments = new List<Moment>();
        var runner = new ScriptRunner(game.World, Script("home"), name => ScriptPoints.Resolve(game.World, name), _ => { });
        game.World.Input.Source = runner;
        game.Boot(0);
        for (int frame = 0; frame < 3000 && !runner.Finished && !runner.Failed; frame++) game.Tick();
        Assert.True(runner.Finished, runner.Error ?? "the headless run never saw the battle's first gold");
        moments.Add(Look(game.World));
        while (moments.Count <= 3 * AfterGold[^1])
        {
            game.Tick();
            moments.Add(Look(game.World));
        }
        return moments;
    }

    // How far in pixels a shot must be from anything else drawn for its own pixels to be read.
    const float Room = 26;

    static Moment Look(World world)
    {
        var camera = ViewCamera.FindMain(world);
        Vector2 Pixel(Vector3 at)
        {
            var s = camera.WorldToScreen(at);
            return new Vector2(s.X, s.Y);
        }
        var roster = PeopleCollection.GetInstance;
        var units = roster.m_ShowPlayers.Concat(roster.m_ShowEnemys).Select(u => u.GetComponent<ChessPiecesBaseControl>()).ToList();

        // A world canvas is drawn facing the camera: its x along the camera's right, its y along its up.
        var forward = Vector3.Normalize(camera.Owner.Forward);
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.Normalize(camera.Owner.Up)));
        var up = Vector3.Cross(right, forward);
        var numbers = new List<Number>();
        // Each unit from its feet to over its bar, where its numbers rise.
        var spans = new List<(Vector2 From, Vector2 To)>();
        foreach (var unit in units)
        {
            var canvas = unit.Owner.Find("Canvas");
            float scale = canvas.LossyScale.X;
            spans.Add((Pixel(unit.Owner.Position), Pixel(canvas.Position + up * (UnitMarks.NumberRise + 60) * scale)));
            for (int i = 0; i < unit.Marks.Numbers.Length; i++)
            {
                var holder = unit.Marks.Numbers[i];
                if (!holder.ActiveSelf) continue;
                var at = canvas.Position + (right * holder.LocalPosition.X + up * holder.LocalPosition.Y) * scale;
                var text = unit.Marks.NumberTexts[i];
                float perUnit = world.ScreenHeight / (2f * camera.WorldToScreen(at).Z * float.Tan(camera.FieldOfView * float.Pi / 360f));
                numbers.Add(new Number(unit.m_ChessType, Pixel(at), text.FontSize * scale * perUnit, text.Text, text.Color));
            }
        }
        var plates = world.Panels.GetOpen<UIBattlePanel>().m_RewardTextList.Where(t => t.Owner.ActiveSelf).Select(t => t.GetComponent<UiRect>().GetScreenRect()).ToList();
        var flying = roster.m_Bullets.Where(b => b.ActiveSelf).Select(b => (b.GetComponent<BulletControl>().m_FiredBy, Pixel(b.Position))).ToList();
        var shots = flying.Select(f => new Shot(f.Item1, f.Item2,
            spans.All(u => ToSegment(f.Item2, u.From, u.To) > Room)
            && plates.All(p => f.Item2.X < p.Min.X - Room || f.Item2.X > p.Max.X + Room || f.Item2.Y < p.Min.Y - Room || f.Item2.Y > p.Max.Y + Room)
            && flying.All(o => o.Item2 == f.Item2 || Vector2.Distance(o.Item2, f.Item2) > Room))).ToList();
        return new Moment(shots, numbers);
    }

    static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() == 0 ? 0 : float.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    // A pixel at engine screen coordinates (origin bottom-left); picture rows run from the top.
    static Color PixelOf(Texture picture, Vector2 at)
    {
        int x = Math.Clamp((int)at.X, 0, picture.Width - 1);
        int y = Math.Clamp(picture.Height - 1 - (int)at.Y, 0, picture.Height - 1);
        int i = (y * picture.Width + x) * 4;
        return Color.FromBytes(picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2]);
    }

    static IEnumerable<Vector2> Around(Vector2 centre, float radius)
    {
        for (float dy = -radius; dy <= radius; dy++)
            for (float dx = -radius; dx <= radius; dx++)
                if (dx * dx + dy * dy <= radius * radius) yield return centre + new Vector2(dx, dy);
    }

    static float Distance(Color a, Color b) => float.Abs(a.R - b.R) + float.Abs(a.G - b.G) + float.Abs(a.B - b.B);

    [WindowFact]
    public void The_two_sides_shots_differ_in_colour_and_a_unit_hit_shows_its_damage()
    {
        using var temp = new TempFolder();
        string home = temp.File("home.png");
        var shots = AfterGold.Select(k => temp.File($"gold+{k}.png")).ToArray();
        using (var store = new SqliteStore(Path.Combine(temp.Path, "store.db")))
        {
            PseudoUniqueId.StoreGroup(store, 1);
            store.Set(UserData.StoreKey, JsonRecords.ToJson(Record(Utils.GetTimeSeconds(DateTime.UtcNow))));
        }
        var script = temp.File("script.txt");
        File.WriteAllText(script, Script(home, shots));
        var run = WindowRun.Start(new[] { "--script", script, "--data-dir", temp.Path });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");

        var before = Texture.Decode(File.ReadAllBytes(home), "home.png");
        var pictures = shots.Select(f => Texture.Decode(File.ReadAllBytes(f), f)).ToList();
        var moments = Replay(before.Width, before.Height);
        var report = new List<string>();
        var seen = new Dictionary<ChessType, List<Color>> { [ChessType.Player] = new(), [ChessType.Enemy] = new() };
        Moment first = null;
        foreach (var during in pictures)
        {
            bool Changed(Vector2 p) => Distance(PixelOf(during, p), PixelOf(before, p)) > 0.3f;
            // The moment whose shots the picture shows: most of their pixels changed since the home screen.
            var moment = moments.Where(m => m.Shots.Count > 0).MaxBy(m => m.Shots.Average(s => Around(s.Pixel, 4).Count(Changed)));
            first ??= moment;
            // A clear shot's pixels: those near where it is that changed since the home screen, as they were drawn.
            foreach (var shot in moment.Shots.Where(s => s.Clear))
            {
                var changed = Around(shot.Pixel, 6).Where(Changed).Select(p => PixelOf(during, p)).ToList();
                var mean = new Color(changed.DefaultIfEmpty().Average(c => c.R), changed.DefaultIfEmpty().Average(c => c.G), changed.DefaultIfEmpty().Average(c => c.B));
                report.Add($"{shot.Side} shot at {shot.Pixel}: {changed.Count} pixels changed, on average {mean}");
                if (changed.Count >= 8) seen[shot.Side].Add(mean);
            }
        }
        string said = string.Join("\n", report);
        var (player, enemy) = (seen[ChessType.Player], seen[ChessType.Enemy]);
        Assert.True(player.Count > 0 && enemy.Count > 0, $"shots seen clear of the rest: {player.Count} of the player's, {enemy.Count} of the enemy's\n{said}");
        // The player's light blue, the enemy's red darkened by its rim: apart in hue and in lightness.
        Assert.All(player, c => Assert.True(c.B > c.R + 0.1f && Lightness(c) > 0.6f, $"a player's shot drawn {c}\n{said}"));
        Assert.All(enemy, c => Assert.True(c.R > c.B + 0.1f && Lightness(c) < 0.45f, $"an enemy's shot drawn {c}\n{said}"));

        // The enemy hit first shows its damage in red figures where its number should be.
        var number = first.Numbers.First(n => n.Side == ChessType.Enemy);
        var box = new Vector2(number.Pixels * 0.4f * number.Text.Length, number.Pixels * 0.5f);
        int Figures(Texture picture)
        {
            int n = 0;
            for (float y = -box.Y; y <= box.Y; y++)
                for (float x = -box.X; x <= box.X; x++)
                    if (Distance(PixelOf(picture, number.Pixel + new Vector2(x, y)), number.Color) < 0.35f) n++;
            return n;
        }
        Assert.True(Figures(pictures[0]) >= 10 && Figures(before) <= 2,
            $"'{number.Text}' at {number.Pixel}, {number.Pixels} pixels high: {Figures(pictures[0])} pixels of its colour, {Figures(before)} before the battle");
    }

    static float Lightness(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
}
