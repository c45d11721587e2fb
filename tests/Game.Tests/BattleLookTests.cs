/*
 * Checks what a player sees of a battle: which unit wears the boss's looks, how damage numbers
 * rise and are reused, how the bars differ and what the counters read. For the boss's looks, Row
 * writes a level into the shared tables, Place empties the roster and fields that level, and
 * AssertLooks compares one unit with the boss's or the ordinary values. Another test runs two
 * whole simulations and compares their Trace records, to show that those looks leave the fight as
 * it is.
 */
using System.Numerics;
using Engine;
using tarnwick;

namespace Game.Tests;

/// <summary>What the battle shows beside what it does: bosses, damage numbers, the bars' sides and the display's counts.</summary>
[Collection("Statics")]
public sealed class BattleLookTests
{
    /// <summary>
    /// A remainder alone would also accept 0 and -10, so the level must be above zero as well.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(15, false)]
    [InlineData(20, true)]
    [InlineData(110, true)]
    [InlineData(0, false)]
    [InlineData(-10, false)]
    public void A_level_has_a_boss_when_its_number_is_a_multiple_of_ten(int level, bool boss) =>
        Assert.Equal(boss, EnemyGridControl.IsBossLevel(level));

    /// <summary>
    /// Builds a level from pairs of position and role. It has to be in the tables before
    /// CreateEnemy reads that level.
    /// </summary>
    static LevelItem Row(int id, params (int Pos, int Role)[] enemies) => new()
    {
        id = id,
        monsterList = enemies.Select(e => new MonsterPosItem { pos = e.Pos, id = e.Role }).ToList(),
    };

    // The enemies of a level, placed as the return from a result places them.
    static List<ChessPiecesBaseControl> Place(BoardFixture f, int level)
    {
        // Emptying the roster first gives the earlier units back to the pool, so a second call can
        // field the same objects again.
        f.Roster.Init();
        EnemyGridControl.GetInstance.CreateEnemy(level);
        f.Tick(3);
        return f.Shown(f.Roster.m_ShowEnemys);
    }

    // How tall the figure stands now, from its feet to its head joint.
    static float HeadHeight(ChessPiecesBaseControl unit) => unit.Owner.Find("Head").Position.Y - unit.Owner.Position.Y;

    /// <summary>
    /// Both values of boss are checked in full: with false, a crown, aura, clip set or scale left
    /// over from the unit's time as a boss fails here.
    /// </summary>
    static void AssertLooks(ChessPiecesBaseControl unit, bool boss)
    {
        var what = $"{(boss ? "the boss" : "an ordinary enemy")}, role {unit.m_ID}";
        float scale = boss ? UnitLook.BossScale : 1f;
        Assert.True(boss == unit.Marks.IsBoss, what);
        Assert.True(boss == unit.Owner.Find("Head/Crown").ActiveSelf, what + ": the crown");
        Assert.True(boss == unit.Owner.Find("Aura").ActiveSelf, what + ": the aura");
        Assert.Equal(scale, unit.Owner.Find("Body").LocalScale.X);
        Assert.Same(boss ? UnitClips.WarriorBoss : UnitClips.Warrior, unit.GetComponent<AnimationMachine>().Controller);
        Assert.Equal(boss ? MarkLook.BossFrameWidth : MarkLook.FrameWidth, unit.Owner.Find(ChessPiecesBaseControl.BarPath).GetComponent<UiRect>().Size.X);
        Assert.Equal(BattleTemplates.BarHeight * scale, unit.Owner.Find("Canvas").LocalPosition.Y, 5);
        // What shots aim at and what they hit stay the ordinary unit's.
        Assert.Equal(UnitLook.HitPoint, unit.HitPoint.LocalPosition);
        Assert.Equal(Vector3.One * BattleTemplates.FigureScale / 3.2f, unit.Owner.LocalScale);
    }

    [Fact]
    public void The_highest_grade_of_a_boss_level_is_shown_as_the_boss_and_is_ordinary_again_when_the_pool_reuses_it()
    {
        using var f = new BoardFixture();
        var levels = DataManager.Instance.level_Config.levelItemDic;
        // A Brawler (grade 1), two Knights (grade 2: the first is the boss) and an Archer.
        levels[10] = Row(10, (1, 11), (2, 12), (3, 12), (12, 1));
        // Level 11 fields the boss's own role, so that the pool can hand back the very unit that
        // was marked.
        levels[11] = Row(11, (3, 12), (4, 12));

        var enemies = Place(f, 10).Where(e => e.m_TypeID == (int)PeopleType.Warrior).ToList();
        var boss = enemies.Single(e => e.Marks.IsBoss);
        // Positions count from 1 and cells from 0, so position 2 is cell 1. The Knight on position
        // 3 has the same grade and must lose the tie.
        Assert.Equal(f.EnemyCell(1).Owner.Position.X, boss.Owner.Position.X);
        AssertLooks(boss, boss: true);
        foreach (var other in enemies.Where(e => e != boss)) AssertLooks(other, boss: false);
        // Posed larger, breathing aside.
        float knightHeight = HeadHeight(enemies.Last());
        Assert.InRange(HeadHeight(boss) / knightHeight, UnitLook.BossScale - 0.03f, UnitLook.BossScale + 0.03f);

        var next = Place(f, 11);
        // Without the very same object in the new line-up, the checks below would look at other
        // units and prove nothing about reuse.
        Assert.Contains(boss, next);
        foreach (var knight in next) AssertLooks(knight, boss: false);
        // The height is compared with the Knight measured in the first line-up, and the ratio
        // falls from about BossScale back to 1.
        Assert.InRange(HeadHeight(boss) / knightHeight, 0.97f, 1.03f);
    }

    // Where every unit and shot in play stands and what it has left, frame by frame. The pools'
    // order is their own (the simulation's world keeps them from one battle to the next).
    sealed class Trace : IBattleFrameWatch
    {
        public readonly List<string> Frames = new();
        public void BeforeFrame() { }
        public void AfterFrame(World world)
        {
            var roster = PeopleCollection.GetInstance;
            // R writes a float so that it reads back exactly, so the smallest drift changes the
            // text. Inactive objects are skipped, an object without a ChessPiecesBaseControl
            // leaves its health blank, and the ordinal sort removes the pools' order.
            Frames.Add(string.Join(";", roster.m_PlayerPeoples.Concat(roster.m_EnemyPeoples).Concat(roster.m_Bullets)
                .Where(o => o.ActiveSelf)
                .Select(o => $"{o.Position.X:R},{o.Position.Z:R},{o.GetComponent<ChessPiecesBaseControl>()?.m_Hp:R}")
                .Order(StringComparer.Ordinal)));
        }
    }

    [Fact]
    public void A_boss_fights_exactly_as_the_same_unit_unmarked_would()
    {
        using var game = new GameFixture();
        // The group decides which tables are read, so it is stored before Data() is called.
        PseudoUniqueId.StoreGroup(game.Store, 1);
        var tables = game.Data();
        var levels = tables.level_Config.levelItemDic;
        // Level 11 fields level 10's enemies, boss and all, with no boss among them.
        levels[11] = Row(11, levels[10].monsterList.Select(m => (m.pos, m.id)).ToArray());
        // The level here does not choose the battle; the number given to Run does, which lets one
        // board fight levels 10 and 11.
        var board = new UserData.PlayerData { level = 1, m_ChessPiecesIconID1 = 4 };
        foreach (var (pos, id) in new[] { (1, 13), (2, 14), (3, 13), (11, 3), (12, 4), (13, 3) })
            board.playerPosItems.Add(new UserData.PlayerPosItem { pos = pos, id = id });

        var marked = new Trace();
        var plain = new Trace();
        var a = BattleSimulator.Run(10, board, watch: marked, tables: tables);
        var b = BattleSimulator.Run(11, board, watch: plain, tables: tables);

        // Two battles cut off at the frame limit could agree without an outcome, so the first must
        // be decided.
        Assert.True(a.Decided);
        Assert.Equal((a.Victory, a.Frames, a.Reward), (b.Victory, b.Frames, b.Reward));
        Assert.Equal(plain.Frames, marked.Frames);
    }

    [Fact]
    public void A_hit_shows_its_damage_rising_from_the_unit_in_its_sides_colour()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1"));
        var player = f.UnitOn(0);
        var enemy = f.Shown(f.Roster.m_ShowEnemys).Single();

        // SetHp takes the damage dealt, not the health left: 23 is shown as it is and 9.6 rounds
        // to 10.
        enemy.SetHp(23f);
        player.SetHp(9.6f);

        // Assert.Single returns the one active number, so it also proves that one hit shows no
        // second one.
        static UiText Shown(ChessPiecesBaseControl unit) =>
            Assert.Single(unit.Marks.Numbers, n => n.ActiveSelf).Find("Value").GetComponent<UiText>();
        var red = Shown(enemy);
        var blue = Shown(player);
        Assert.Equal(("23", "10"), (red.Text, blue.Text));
        Assert.True(red.Color.R > red.Color.B + 0.4f, $"the enemy's number is {red.Color}");
        Assert.True(blue.Color.B > blue.Color.R + 0.4f, $"the player's number is {blue.Color}");

        float start = red.Owner.Parent.LocalPosition.Y;
        // Half of the number's life at 60 frames a second. The check asks for only a third of the
        // full rise, which leaves room for a pace that is not even.
        f.Tick((int)(UnitMarks.NumberSeconds * 30));
        Assert.True(red.Owner.Parent.LocalPosition.Y > start + UnitMarks.NumberRise / 3, "the number does not rise");
        f.Tick((int)(UnitMarks.NumberSeconds * 30) + 2);
        Assert.DoesNotContain(enemy.Marks.Numbers, n => n.ActiveSelf);
    }

    [Fact]
    public void Hits_beyond_the_pool_take_the_oldest_number_and_every_damage_of_the_board_is_spelt_out_before_the_battle()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 2:11"));
        var enemy = f.Shown(f.Roster.m_ShowEnemys).Single();
        var texts = f.Session.damageTexts;
        // Each unit's own damage is ready before its first hit lands.
        foreach (var unit in f.Shown(f.Roster.m_ShowPlayers).Append(enemy))
            Assert.True(texts.ContainsKey((int)float.Round(unit.m_Hurt)), $"role {unit.m_ID} deals {unit.m_Hurt}, not spelt out");

        var canvas = enemy.Owner.Find("Canvas");
        // The count is taken before the hits and must not change: numbers are reused, and none is
        // created during the fight.
        int children = canvas.Children.Count;
        // One hit more than the pool holds, dealing 1, 2, 3 and 4, so that each text tells which
        // hit wrote it.
        for (int i = 1; i <= MarkLook.Numbers + 1; i++) enemy.SetHp(i);

        Assert.Equal(children, canvas.Children.Count);
        Assert.All(enemy.Marks.Numbers, n => Assert.True(n.ActiveSelf));
        // The fourth hit took the first number.
        Assert.Equal(new[] { "4", "2", "3" }, enemy.Marks.NumberTexts.Select(t => t.Text));
        // A number taken over while rising must start again from its own starting height, not go
        // on from where it was.
        Assert.Equal(enemy.Marks.NumberStarts[0].Y, enemy.Marks.Numbers[0].LocalPosition.Y);
    }

    [Fact]
    public void The_two_sides_bars_differ_in_frame_and_ends_and_every_unit_wears_its_grade()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:2 2:11 12:3"));
        var units = f.Shown(f.Roster.m_ShowPlayers).Concat(f.Shown(f.Roster.m_ShowEnemys)).ToList();
        // Keyed by side, so a later unit of the same side replaces the earlier; one bar per side
        // is enough for the comparison below.
        var frames = new Dictionary<ChessType, UiImage>();
        foreach (var unit in units)
        {
            var bar = unit.Owner.Find(ChessPiecesBaseControl.BarPath);
            Assert.Equal(unit.Grade.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.Find("Grade/Face/Numeral").GetComponent<UiText>().Text);
            frames[unit.m_ChessType] = bar.GetComponent<UiImage>();
            // One size on screen whatever the unit's own scale: the canvas makes up for it.
            Assert.Equal(MarkLook.CanvasWorldScale, unit.Owner.Find("Canvas").LossyScale.X, 6);
        }
        var (player, enemy) = (frames[ChessType.Player], frames[ChessType.Enemy]);
        // The usual luma weights, by which green counts most and blue least for how bright a
        // colour looks.
        float Lightness(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        Assert.True(Lightness(player.Color) > 0.8f && Lightness(enemy.Color) < 0.2f, $"frames {player.Color} and {enemy.Color}");
        Assert.True(player.CornerRadius > 0 && enemy.CornerRadius == 0, "the player's bar has round ends, the enemy's square ones");
        // Larger than the 40 x 4 pixels the bar used to be at 540 x 960.
        var size = player.GetComponent<UiRect>().Size * MarkLook.CanvasWorldScale;
        Assert.True(size.X > 0.55f && size.Y > 0.11f, $"the bar is {size} world units");
    }

    [Fact]
    public void The_display_shows_the_level_a_boss_level_says_so_and_each_sides_units_left_follow_the_fallen()
    {
        using var f = new HomePanelFixture();
        f.Click("StartFightBtn");
        var hud = f.Open<UIBattlePanel>();
        Assert.Equal("LEVEL 1", hud.LevelText.Text);
        Assert.False(hud.BossTag.ActiveSelf);
        var players = f.Board.Roster.m_ShowPlayers.Count;
        Assert.Equal((players.ToString(), "1"), (hud.PlayerCountText.Text, hud.EnemyCountText.Text));

        var enemy = f.Board.Shown(f.Board.Roster.m_ShowEnemys).Single();
        // Damage equal to full health fells the unit, and the count is read after one more frame.
        enemy.SetHp(enemy.m_MaxHp);
        f.Tick();
        Assert.Equal((players.ToString(), "0"), (hud.PlayerCountText.Text, hud.EnemyCountText.Text));

        // The level changes while the panel is closed, so the reopened one has to show the new
        // level and its boss tag.
        f.World.Panels.Close<UIBattlePanel>();
        DataManager.Instance.userData.MyPlayerData.level = 20;
        f.World.Panels.Open<UIBattlePanel>();
        hud = f.Open<UIBattlePanel>();
        Assert.Equal("LEVEL 20", hud.LevelText.Text);
        Assert.True(hud.BossTag.ActiveSelf);
    }
}
