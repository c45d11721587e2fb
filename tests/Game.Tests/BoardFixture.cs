using System.Numerics;
using Engine;
using Game;
using Ostrel.Native;

namespace Game.Tests;

/// <summary>
/// The game scene on a headless world with small tables of its own: roles 1-3 and 10 are
/// shooters (1 → 2 → 3, 3 at the top), 11 → 12 warriors; level 1 is one warrior, level 2 four
/// strong warriors, level 3 two shooters.
/// </summary>
sealed class BoardFixture : IDisposable
{
    public const string Roles = """
        {"array":[
          {"id":1,"name":"Archer","icon":"r1","model":"Shooter1","star":1,"type":1,"atk":20,"def":0,"hp":100,"rewardGold":2,"nextId":2},
          {"id":2,"name":"Ranger","icon":"r2","model":"Shooter2","star":2,"type":1,"atk":40,"def":0,"hp":200,"rewardGold":4,"nextId":3},
          {"id":3,"name":"Sniper","icon":"r3","model":"Shooter3","star":3,"type":1,"atk":80,"def":0,"hp":400,"rewardGold":8,"nextId":0},
          {"id":10,"name":"Marksman","icon":"r10","model":"Shooter10","star":5,"type":1,"atk":300,"def":0,"hp":900,"rewardGold":20,"nextId":0},
          {"id":11,"name":"Brawler","icon":"r11","model":"Warrior1","star":1,"type":2,"atk":10,"def":0,"hp":100,"rewardGold":7,"nextId":12},
          {"id":12,"name":"Knight","icon":"r12","model":"Warrior2","star":2,"type":2,"atk":50,"def":0,"hp":1000,"rewardGold":5,"nextId":0}
        ]}
        """;

    public const string Levels = """
        {"array":[
          {"id":1,"monsterList":[{"pos":3,"id":11}]},
          {"id":2,"monsterList":[{"pos":1,"id":12},{"pos":2,"id":12},{"pos":3,"id":12},{"pos":4,"id":12}]},
          {"id":3,"monsterList":[{"pos":1,"id":1},{"pos":5,"id":1}]}
        ]}
        """;

    public readonly World World;
    public readonly ManualInput Input = new();
    public readonly CaptureSink Lines = new();
    public readonly List<int> UnlockedRoles = new();
    public readonly List<(bool Victory, long Reward)> Results = new();
    public readonly List<bool> OverflowReports = new();
    public readonly TapticRecorder Taptics = new();

    /// <summary>
    /// A scene up and running, the player's record as given (a new player when null). With the
    /// screens, the game's own screens take the board's hooks and the battle's rewards; without,
    /// stand-ins record them.
    /// </summary>
    public BoardFixture(string playerRecord = null, bool withScreens = false)
    {
        ResetStatics();
        World = new World { Store = new MemoryStore() };
        World.Input.Source = Input;
        Log.AddSink(Lines);
        // Group 1 reads "Config/", where the fixture's tables stand.
        PseudoUniqueId.StoreGroup(World.Store, 1);
        World.Resources.RegisterText("Config/role_config", Roles);
        World.Resources.RegisterText("Config/level_config", Levels);
        World.Resources.RegisterText(GameTexts.AssetPath, File.ReadAllText(Path.Combine(GameFixture.ResourcesRoot, GameTexts.AssetPath + ".json")));
        SystemLanguage.Locale = "en_US.UTF-8";
        World.Resources.InitLoader();
        GameSounds.Register(World.Resources);
        if (playerRecord != null) World.Store.Set(UserData.StoreKey, playerRecord);
        DataManager.Instance.InitUserData();
        GameDataListeningMgr.m_OffsetValue = GameSession.UnitOnCell;
        GameDataListeningMgr.Init();
        JavaBridge.Runtime = new DesktopJavaRuntime(Taptics);
        World.Events.Register((int)MEventType.PlayerOverflow, (_, p) => OverflowReports.Add((bool)p[0]));
        if (withScreens)
        {
            ScreenLayouts.Register(World.Resources);
            tarnwick.LoopScreens.Connect(World);
        }
        else
        {
            Session.ShowNewRole = UnlockedRoles.Add;
            Session.ShowBattleEnd = (victory, reward) => Results.Add((victory, reward));
        }
        GameScenes.Register(World);
        World.LoadScene(GameScenes.GameScene);
        Tick(2);
    }

    /// <summary>A record with these units, as "pos:id" pairs.</summary>
    public static string Record(string placements, int level = 1, int iconId1 = 1, int iconId2 = 0)
    {
        var items = string.Join(",", placements.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p =>
        {
            var parts = p.Split(':');
            return $"{{\"pos\":{parts[0]},\"id\":{parts[1]}}}";
        }));
        return $"{{\"level\":{level},\"goldNum\":999,\"lastLoginTime\":0,\"CreateShooterTimes\":-1,\"CreateWarriorTimes\":-1," +
               $"\"m_ChessPiecesIconID1\":{iconId1},\"m_ChessPiecesIconID2\":{iconId2},\"isSound\":true,\"isShake\":true,\"playerPosItems\":[{items}]}}";
    }

    public static void ResetStatics() => World.ResetStatics();

    public void Dispose() => ResetStatics();

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Tick(1f / 60f);
    }

    public GameSession Session => GameSession.Of(World);
    public GamePhase Phase => Session.Phases.Phase;
    public PeopleCollection Roster => PeopleCollection.GetInstance;
    public ChessGridControl PlayerCell(int index) => PlayerGridControl.GetInstance.Cells[index];
    public ChessGridControl EnemyCell(int index) => EnemyGridControl.GetInstance.Cells[index];
    public ChessPiecesBaseControl UnitOn(int cell) => PlayerCell(cell).m_CurrentChessPieces?.GetComponent<ChessPiecesBaseControl>();
    public ViewCamera Camera => ViewCamera.FindMain(World);
    public UserData.PlayerData Record() => DataManager.Instance.userData.MyPlayerData;

    /// <summary>The saved placements as "pos:id" pairs, in saved order.</summary>
    public string Saved() => string.Join(" ", Record().playerPosItems.Select(p => $"{p.pos}:{p.id}"));

    /// <summary>Which role stands on each player cell, "-" for none, as the cells say.</summary>
    public string Board() => string.Join(" ", Enumerable.Range(0, 15).Select(i => UnitOn(i)?.m_ID.ToString() ?? "-"));

    public List<ChessPiecesBaseControl> Shown(List<SceneObject> list) => list.Select(o => o.GetComponent<ChessPiecesBaseControl>()).ToList();

    public Vector2 PixelOf(ChessPiecesBaseControl unit)
    {
        var s = Camera.WorldToScreen(unit.HitPoint.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses on the unit and holds it there for a frame.</summary>
    public void PickUp(ChessPiecesBaseControl unit)
    {
        var p = PixelOf(unit);
        Input.Press(p.X, p.Y);
        Tick();
    }

    /// <summary>Moves the held pointer over a ground point and holds it there while the unit settles under it.</summary>
    public void HoldOver(Vector3 ground, int frames = 15)
    {
        var p = MouseControl.PointerOver(Camera, ground);
        Input.Move(p.X, p.Y);
        Tick(frames);
    }

    public void Release()
    {
        Input.Release();
        Tick();
    }

    /// <summary>From the unit on one player cell to another cell, and let go.</summary>
    public void Drag(int fromCell, int toCell)
    {
        PickUp(UnitOn(fromCell));
        HoldOver(PlayerCell(toCell).Owner.Position);
        Release();
    }

    /// <summary>What the start-battle button does.</summary>
    public void StartBattle() => Roster.BeginBattle();

    /// <summary>Runs frames until the battle is decided; fails after a simulated minute.</summary>
    public int FightToOutcome()
    {
        for (int frame = 1; frame <= 3600; frame++)
        {
            Tick();
            if (!GameDataListeningMgr.m_IsPlayGame) return frame;
        }
        throw new Xunit.Sdk.XunitException("The battle was not decided within a minute.");
    }

    /// <summary>What the result screen does to the board, from its opening to its close, without the screen.</summary>
    public void ReturnFromResult()
    {
        if (Phase == GamePhase.AfterBattle) Session.Phases.Go(GamePhase.Result);
        Roster.Init();
        PlayerGridControl.GetInstance.FightEndFindChessPos();
        EnemyGridControl.GetInstance.CreateEnemy(Record().level);
        Session.Phases.Go(GamePhase.Home);
    }

    /// <summary>The phases a battle goes through to its result, without fighting it: for tests of the result screen itself.</summary>
    public void SkipToResult()
    {
        Session.Phases.Go(GamePhase.Battle);
        Session.Phases.Go(GamePhase.AfterBattle);
        Session.Phases.Go(GamePhase.Result);
    }

    /// <summary>Keeps the strength of every vibration the desktop's stand-in vibrator was asked for.</summary>
    public sealed class TapticRecorder : IVibrationOutput
    {
        public readonly List<int> Amplitudes = new();
        public void Feel(ReadOnlySpan<long> timings, ReadOnlySpan<int> amplitudes, int repeat) => Amplitudes.Add(amplitudes[^1]);
        public void Stop() { }
    }
}
