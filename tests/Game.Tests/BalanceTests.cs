using Engine;

namespace Game.Tests;

/// <summary>
/// The shipped tables against the goals of the balance that are cheap to check (the figures are in
/// the README, printed by tools/balance/Curve.cs). TARNWICK_BALANCE_LEVELS sets how far the players
/// play (60; the tables hold 100).
/// </summary>
[Collection("Statics")]
public sealed class BalanceTests
{
    static readonly int Levels = int.TryParse(Environment.GetEnvironmentVariable("TARNWICK_BALANCE_LEVELS"), out int n) && n > 0 ? n : 60;

    // The group's tables and a new player's record, read as the game reads them.
    static (DataManager Tables, UserData.PlayerData Start) Load(int group) => EconomicPlayer.NewGame(GameFixture.ResourcesRoot, group);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void No_two_neighbouring_levels_field_the_same_enemies_in_the_same_cells(int group)
    {
        using var game = new GameFixture();
        var levels = Load(group).Tables.level_Config;

        for (int level = 2; level <= levels.levelItemDic.Count; level++)
        {
            var before = levels.GetLevelItem(level - 1).monsterList.Select(m => (m.pos, m.id)).ToHashSet();
            var now = levels.GetLevelItem(level).monsterList.Select(m => (m.pos, m.id));
            Assert.False(before.SetEquals(now), $"group {group}: level {level} repeats level {level - 1}");
        }
    }

    // The curve runner's players who take every free offer, the gold plainly and through the wheel,
    // each on a thread of its own: none meets a level it cannot win in five battles.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_economic_player_meets_no_wall(int group)
    {
        using var game = new GameFixture();
        var (tables, start) = Load(group);

        var walls = new[] { false, true }.AsParallel().Select(wheel =>
        {
            var player = new EconomicPlayer(tables, start, wheel, freeOffers: true);
            while (player.Level <= Levels)
            {
                var played = player.PlayLevel();
                string how = wheel ? "through the wheel" : "plainly";
                if (played.Result.Problems.Count > 0) return $"{how}: level {played.Level}: {string.Join("; ", played.Result.Problems)}";
                if (!played.Won) return $"{how}: level {played.Level}, not won in {played.Tries} battles";
            }
            return null;
        }).Where(wall => wall != null).ToList();

        Assert.Empty(walls);
    }

    // A free offer is taken only short of gold, and starts the kind's cooldown: at the start the
    // player spends the 999 gold on six units, then takes one of each kind free, and the next visit,
    // within the two minutes, takes none.
    [Fact]
    public void The_economic_player_takes_a_free_offer_only_when_one_is_ready()
    {
        using var game = new GameFixture();
        var (tables, start) = Load(1);
        var player = new EconomicPlayer(tables, start, wheel: false, freeOffers: true);

        var first = player.PlayLevel();
        var second = player.PlayLevel();

        Assert.Equal((6, 2), (first.Visits[0].Bought, first.Visits[0].Free));
        Assert.True(second.Seconds < tarnwick.UIHomePanel.FreeOfferSeconds, $"{second.Seconds} s");
        Assert.All(second.Visits, v => Assert.Equal(0, v.Free));
    }
}
