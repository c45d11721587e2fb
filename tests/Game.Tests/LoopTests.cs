/*
 * Plays one whole round through the widgets a player would use, from a fresh record to the home
 * panel at level 2. HomePanelFixture carries the clicks, drags and waits, and each step starts
 * from the state the previous one left, so the order cannot change. Panels are looked up again
 * after every wait, because null is how a closed one shows.
 */
using Engine;
using tarnwick;

namespace Game.Tests;

[Collection("Statics")]
public sealed class LoopTests
{
    [Fact]
    public void A_new_player_buys_merges_unlocks_fights_wins_takes_the_gold_and_is_home_at_level_2()
    {
        using var f = new HomePanelFixture();
        Assert.Equal(("LEVEL 1", "999"), (f.Home.lvText.Text, f.Home.GoldNumText.Text));

        f.Click("ArcherBtn");
        Assert.Equal("1 1 - - - - - - - - - - - - -", f.Board.Board());
        f.Board.Drag(1, 0);

        var card = f.Open<UIRoleShowPanel>();
        Assert.Equal("Acolyte", card.RoleNameText.Text);
        f.Click("CloseBtn");
        f.Wait(UIRoleShowPanel.FlySeconds);
        Assert.Null(f.Open<UIRoleShowPanel>());
        Assert.Equal(2, f.Player.m_ChessPiecesIconID1);

        f.Click("StartFightBtn");
        Assert.NotNull(f.Open<UIBattlePanel>());
        f.Board.FightToOutcome();
        long earned = DataManager.Instance.m_EnemyHurtFoldReward;
        Assert.True(earned > 0);
        Assert.Equal(Utils.GetNumString(earned), f.Open<UIBattlePanel>().GoldNumText.Text);
        f.Wait(PeopleCollection.EndDelay);

        Assert.Null(f.Open<UIBattlePanel>());
        var result = f.Open<UIBattleEndPanel>();
        Assert.True(result.mPrivateData.isVictory);
        Assert.Equal(earned, result.mPrivateData.rewardGold);
        Assert.Equal(2, f.Player.level);
        // Read after the level has risen but before the thanks click, since the reward is paid
        // only afterwards: the final figure must be this plus earned.
        long gold = f.Player.goldNum;
        f.Click("ThanksBtn");
        f.Wait(UIBattleEndPanel.BackDelay);

        Assert.Null(f.Open<UIBattleEndPanel>());
        Assert.Equal(("LEVEL 2", Utils.GetNumString(gold + earned)), (f.Home.lvText.Text, f.Home.GoldNumText.Text));
        Assert.Equal("2 - - - - - - - - - - - - - -", f.Board.Board());
        // Saved positions count from 1 and board cells from 0, so role 2 on cell 0 reads 1:2.
        Assert.Equal("1:2", f.Board.Saved());
        Assert.Equal(4, f.Board.Roster.m_ShowEnemys.Count);
        var stored = JsonRecords.FromJson<UserData.PlayerData>(f.World.Store.Get(UserData.StoreKey));
        Assert.Equal((2, gold + earned, 2), (stored.level, stored.goldNum, stored.playerPosItems[0].id));
        Assert.True(GameDataListeningMgr.m_IsCanStartGame);
        Assert.False(GameDataListeningMgr.m_IsPlayGame);
    }
}
