using Engine;

namespace Game.Tests;

/// <summary>
/// Points of the economic player's curve (tools/balance/Curve.cs, figures in the README),
/// fought on the shipped tables: a retuning that moves a wall onto them shows here.
/// </summary>
[Collection("Statics")]
public sealed class BalanceTests
{
    static UserData.PlayerData Board(string placements)
    {
        var record = new UserData.PlayerData { level = 1, m_ChessPiecesIconID1 = 1 };
        foreach (var p in placements.Split(' '))
        {
            var parts = p.Split(':');
            record.playerPosItems.Add(new UserData.PlayerPosItem { pos = int.Parse(parts[0]), id = int.Parse(parts[1]) });
        }
        return record;
    }

    [Theory]
    // The new player's one Sling Scout, before buying anything.
    [InlineData(1, 1, "1:1", true)]
    [InlineData(2, 1, "1:1", true)]
    // The first boss stops the board that cleared level 9 (Swordsman, Longbowman, Archer) ...
    [InlineData(1, 10, "3:13 13:3 12:2", false)]
    // ... and gives way to the one bought with the gold of a lost try.
    [InlineData(1, 10, "3:14 2:11 13:4 12:2", true)]
    // The last boss of the first sixty levels, with the board the curve has there.
    [InlineData(1, 60, "3:14 2:13 13:4 12:3 14:1", true)]
    // Group 2's gentler table is passed with a smaller board, which the common table stops.
    [InlineData(2, 60, "3:14 13:4 12:2", true)]
    [InlineData(1, 60, "3:14 13:4 12:2", false)]
    public void The_curves_boards_meet_the_levels_as_the_figures_say(int group, int level, string board, bool victory)
    {
        using var game = new GameFixture();
        PseudoUniqueId.StoreGroup(game.Store, group);
        _ = DataManager.Instance;

        var result = BattleSimulator.Run(level, Board(board));

        Assert.True(result.Decided, result.ToString());
        Assert.Equal(victory, result.Victory);
        Assert.Empty(result.Problems);
    }
}
