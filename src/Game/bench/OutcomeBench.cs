using Engine;
using tarnwick;

namespace Game;

/// <summary>
/// Whether a battle nobody watches is the battle the game shows: for each level of the common
/// tables, a board of its own fought by <see cref="BattleSimulator"/> (undrawn) and by the game
/// itself, started from its home screen with its looks, sounds and damage numbers on; frame for
/// frame their <see cref="FrameHash"/> must agree.
/// </summary>
public static class OutcomeBench
{
    public sealed record Level(int Number, SimulationResult Simulated, ulong SimulatedHash, ulong GameHash, long GameFrames);

    /// <summary>Fights <paramref name="levels"/> levels from <paramref name="first"/> on both ways, each against a board drawn from a fixed seed.</summary>
    public static List<Level> Run(DataManager tables, int levels, int first = 1)
    {
        var random = new Random(1234 + first);
        var fought = new List<Level>(levels);
        for (int level = first; level < first + levels; level++)
        {
            var board = Board(random, level);
            var simulated = new FrameHash();
            var result = BattleSimulator.Run(level, board, watch: simulated, tables: tables);
            var shown = new FrameHash();
            InGame(board, shown);
            fought.Add(new Level(level, result, simulated.Value, shown.Value, shown.Frames));
        }
        return fought;
    }

    /// <summary>One to fifteen units of grades 1 to 5 of both kinds on cells drawn at random, every grade's card already seen.</summary>
    public static UserData.PlayerData Board(Random random, int level)
    {
        var board = new UserData.PlayerData { level = level, goldNum = 999, m_ChessPiecesIconID1 = 10, m_ChessPiecesIconID2 = 20 };
        int units = random.Next(1, 16);
        foreach (int cell in Enumerable.Range(1, 15).OrderBy(_ => random.Next()).Take(units))
        {
            int grade = random.Next(1, 6);
            board.playerPosItems.Add(new UserData.PlayerPosItem { pos = cell, id = random.Next(2) == 0 ? grade : 10 + grade });
        }
        return board;
    }

    /// <summary>The board's battle as the game fights it: its home screen comes up, the board settles, the start button is pressed.</summary>
    public static void InGame(UserData.PlayerData board, IBattleFrameWatch watch)
    {
        using var back = World.KeepCurrent();
        using var lines = Log.Only(new CaptureSink());
        var world = new World { Store = new MemoryStore() };
        world.Store.Set(UserData.StoreKey, JsonRecords.ToJson(board));
        PseudoUniqueId.StoreGroup(world.Store, 1);
        world.Resources.RootFolder = Path.Combine(AppContext.BaseDirectory, "Resources");
        world.LoadScene(GameBoot.Configure(world));
        var session = GameSession.Of(world);
        for (int settled = 0, f = 0; settled < HomeBench.SettlingFrames; f++)
        {
            if (f == HomeBench.LongestStart) throw new InvalidOperationException($"the home screen of level {board.level} did not come up");
            world.Tick(BattleSimulator.FrameSeconds);
            if (world.Panels.IsOpen<UIHomePanel>()) settled++;
        }
        world.Panels.GetOpen<UIHomePanel>().StartBattle();
        while (session.Phases.Phase == GamePhase.Battle)
        {
            watch.BeforeFrame();
            world.Tick(BattleSimulator.FrameSeconds);
            watch.AfterFrame(world);
        }
    }
}

/// <summary>How long the benchmark's runs of the game give its home screen to come up and settle.</summary>
public static class HomeBench
{
    /// <summary>A second at home: the board's units have found their cells.</summary>
    public const int SettlingFrames = 60;
    public const int LongestStart = 600;
}
