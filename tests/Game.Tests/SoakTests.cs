using Engine;

namespace Game.Tests;

/// <summary>
/// Many battles in a row on one scene and one store, buying and merging between them, as a long
/// session would: the pools and the scene stay the size the board makes them, nothing is logged as
/// an error, and the store's files do not grow with the number of saves.
/// </summary>
[Collection("Statics")]
public sealed class SoakTests
{
    const int Battles = 500;
    // Enough battles for the board to have filled and merged up to its top grades.
    const int WarmUp = 150;
    const int BoardCells = 15;

    [Fact]
    public void Five_hundred_battles_keep_the_pools_the_scene_and_the_store_bounded()
    {
        using var temp = new TempFolder();
        using var game = new BoardFixture();
        var store = new SqliteStore(temp.File("store.db"));
        game.World.Store = store;
        var data = DataManager.Instance;
        int roles = data.role_Config.roleItemDic.Count;
        int atWarmUp = 0, playerPoolAtWarmUp = 0;

        for (int battle = 1; battle <= Battles; battle++)
        {
            Buy(game, battle % 5 == 0 ? 11 : 1);
            MergeOnePair(game);
            store.Commit();

            game.StartBattle();
            game.FightToOutcome();
            game.Tick((int)(PeopleCollection.EndDelay * 60) + 2);
            Assert.Equal(battle, game.Results.Count);
            game.ReturnFromResult();
            game.Tick(2);
            Assert.True(store.Commit(), store.WriteFailure);

            var errors = game.Lines.Errors.ToList();
            Assert.True(errors.Count == 0, $"battle {battle} logged: {string.Join(" | ", errors)}");
            game.Lines.Clear();

            var roster = game.Roster;
            // Pools hold at most a board's worth of each role, the enemies of a level, and the shots those can fire at once.
            Assert.True(roster.m_PlayerPeoples.Count <= BoardCells * roles, $"battle {battle}: {roster.m_PlayerPeoples.Count} player units pooled");
            Assert.True(roster.m_EnemyPeoples.Count <= BoardCells * roles, $"battle {battle}: {roster.m_EnemyPeoples.Count} enemies pooled");
            Assert.True(roster.m_Bullets.Count <= BoardCells * roles, $"battle {battle}: {roster.m_Bullets.Count} shots pooled");
            Assert.True(roster.m_HitFireballs.Count <= BoardCells * roles, $"battle {battle}: {roster.m_HitFireballs.Count} impacts pooled");
            if (battle == WarmUp)
            {
                atWarmUp = CountObjects(game.World);
                playerPoolAtWarmUp = roster.m_PlayerPeoples.Count;
            }
        }

        // Once the board is full of top grades nothing new is made: the scene is as large as it was.
        Assert.Equal(playerPoolAtWarmUp, game.Roster.m_PlayerPeoples.Count);
        Assert.Equal(atWarmUp, CountObjects(game.World));
        long bytes = new FileInfo(store.FilePath).Length + LengthOrZero(store.FilePath + "-wal");
        Assert.True(bytes < 2_000_000, $"the store's files take {bytes} bytes after {Battles} battles");
        // And what is on disk is the record the game holds.
        store.Dispose();
        using var reopened = new SqliteStore(store.FilePath);
        Assert.Equal(JsonRecords.ToJson(game.Record()), reopened.Get(UserData.StoreKey));
    }

    // What the home screen's buy buttons do, without the screen.
    static void Buy(BoardFixture game, int roleId)
    {
        if (PlayerGridControl.GetInstance.FirstFree() == null) return;
        var role = DataManager.Instance.role_Config.GetRoleItem(roleId);
        var obj = game.Roster.CreateChessPieces(CreateChessPiecesType.Player, role.model, role.type, role.id,
            role.atk, role.def, role.hp, role.rewardGold, role.nextId, 0);
        obj.GetComponent<ChessPiecesBaseControl>().CreateEndSetOneselfChessGrid();
        game.Roster.SavePlayerPos();
        DataManager.Instance.userData.AddGoldNum(-1);
        game.Tick();
    }

    // Drags one unit onto another of its role that can still grow.
    static void MergeOnePair(BoardFixture game)
    {
        for (int a = 0; a < BoardCells; a++)
        {
            var first = game.UnitOn(a);
            if (first == null || first.m_UpGradeId == 0) continue;
            for (int b = a + 1; b < BoardCells; b++)
            {
                var second = game.UnitOn(b);
                if (second != null && second.m_ID == first.m_ID && second.m_TypeID == first.m_TypeID)
                {
                    game.Drag(b, a);
                    return;
                }
            }
        }
    }

    static int CountObjects(World world)
    {
        int count = 0;
        foreach (var root in world.Roots) count += CountTree(root);
        return count;
    }

    static int CountTree(SceneObject obj)
    {
        int count = 1;
        foreach (var child in obj.Children) count += CountTree(child);
        return count;
    }

    static long LengthOrZero(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;
}
