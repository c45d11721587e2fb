using System.Globalization;
using System.Numerics;
using Engine;
using tarnwick;

namespace Game.Tests;

/// <summary>
/// A player who presses anything at any time: random presses, drags, releases, clicks on whatever
/// widget is shown and keys, through every phase (the battle, the pause after it, the result, an
/// open card), on the whole game with its shipped tables. After every frame the game must still
/// be whole: no cell holds two units, every unit of the player stands registered on exactly one of
/// the player's cells (or is held, or parked), the stored record lists exactly those units, gold is
/// never negative, no battle goes on for ever, nothing is logged as an error, and a restart on the
/// stored record rebuilds the same board.
///
/// A few seconds of seeds run in every test run. TARNWICK_MONKEY_SEEDS and TARNWICK_MONKEY_FRAMES
/// make a longer hunt; TARNWICK_MONKEY_SEED replays one seed. A failing seed names itself.
/// </summary>
[Collection("Statics")]
public sealed class MonkeyTests
{
    const int BattleFrameLimit = 60 * 120;

    static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    [Fact]
    public void Random_play_through_every_phase_keeps_the_board_the_save_and_the_gold_whole()
    {
        int frames = Setting("TARNWICK_MONKEY_FRAMES", 2400);
        int one = Setting("TARNWICK_MONKEY_SEED", -1);
        var seeds = one >= 0 ? new[] { one } : Enumerable.Range(1, Setting("TARNWICK_MONKEY_SEEDS", 10)).ToArray();
        var failures = new List<string>();
        foreach (int seed in seeds)
        {
            string broken;
            using (var monkey = new Monkey(seed)) broken = monkey.Play(frames);
            if (broken != null) failures.Add($"seed {seed} (replay: TARNWICK_MONKEY_SEED={seed}): {broken}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    sealed class Monkey : IDisposable
    {
        readonly Random random;
        readonly GameFixture game = new();
        readonly ManualInput hand = new();
        readonly Queue<Action> steps = new();
        readonly List<UiButton> buttons = new();
        int battleFrames;
        GamePhase lastPhase;
        int restarts;

        public Monkey(int seed)
        {
            random = new Random(seed);
            PseudoUniqueId.StoreGroup(game.Store, 1);
            game.World.Input.Source = hand;
            game.Boot();
        }

        World World => game.World;
        GamePhase Phase => GameSession.Of(World).Phases.Phase;

        /// <summary>Plays the frames; the first broken rule, with its frame, or null.</summary>
        public string Play(int frames)
        {
            for (int frame = 1; frame <= frames; frame++)
            {
                if (steps.Count == 0) Plan();
                steps.Dequeue()();
                game.Tick();
                var broken = Check();
                if (broken != null) return $"frame {frame} ({Phase}): {broken}";
            }
            return ReleaseAndRestart();
        }

        // ---- what the monkey does ------------------------------------------------------------

        void Plan()
        {
            double r = random.NextDouble();
            if (r < 0.35) ClickAWidget();
            else if (r < 0.7) DragAUnit();
            else if (r < 0.8) Key(Pick("Space", "Space", "Escape", "F11", "P", "1", "Ctrl+Z"));
            else if (r < 0.9) PokeAnywhere();
            else Idle(random.Next(1, 60));
        }

        void ClickAWidget()
        {
            buttons.Clear();
            World.FindAll(buttons);
            buttons.RemoveAll(b => !b.CanTakeClicks);
            if (buttons.Count == 0)
            {
                Idle(1);
                return;
            }
            var at = World.Ui.GetScreenCenter(buttons[random.Next(buttons.Count)].Owner);
            // Sometimes quicker than a frame: the press and the release reach the same frame's input.
            if (random.Next(4) == 0) steps.Enqueue(() => { hand.Press(at.X, at.Y); hand.Release(); });
            else
            {
                steps.Enqueue(() => hand.Press(at.X, at.Y));
                Idle(random.Next(0, 3));
                steps.Enqueue(hand.Release);
            }
        }

        void DragAUnit()
        {
            var units = GameSession.Of(World).roster?.m_PlayerPeoples.Where(u => u.ActiveInHierarchy).ToList();
            var camera = ViewCamera.FindMain(World);
            if (units == null || units.Count == 0 || camera == null)
            {
                Idle(1);
                return;
            }
            var unit = units[random.Next(units.Count)].GetComponent<ChessPiecesBaseControl>();
            var from = camera.WorldToScreen(unit.HitPoint.Position);
            steps.Enqueue(() => hand.Press(from.X, from.Y));
            var to = TargetPixel(camera);
            int moves = random.Next(1, 20);
            for (int i = 1; i <= moves; i++)
            {
                var p = Vector2.Lerp(new Vector2(from.X, from.Y), to, i / (float)moves);
                steps.Enqueue(() => hand.Move(p.X, p.Y));
            }
            int ending = random.Next(10);
            if (ending == 0) steps.Enqueue(hand.SecondaryPress);
            else if (ending == 1) steps.Enqueue(() => hand.Key("Escape"));
            steps.Enqueue(hand.Release);
        }

        // Over a cell of either half, the sell slot (where the start button is), or anywhere on the screen.
        Vector2 TargetPixel(ViewCamera camera)
        {
            var session = GameSession.Of(World);
            if (random.Next(8) == 0 && World.Ui.FindWidget("StartFightBtn") is { } fight) return World.Ui.GetScreenCenter(fight);
            BoardHalf half = random.Next(3) switch { 0 => session.enemyHalf, 1 => session.playerHalf, _ => null };
            if (half == null || half.Cells.Count == 0)
                return new Vector2(random.Next(World.ScreenWidth), random.Next(World.ScreenHeight));
            return MouseControl.PointerOver(camera, half.Cells[random.Next(half.Cells.Count)].Owner.Position);
        }

        void PokeAnywhere()
        {
            float x = random.Next(World.ScreenWidth), y = random.Next(World.ScreenHeight);
            steps.Enqueue(() => hand.Press(x, y));
            Idle(random.Next(0, 5));
            steps.Enqueue(hand.Release);
        }

        void Key(string name) => steps.Enqueue(() => hand.Key(name));

        void Idle(int frames)
        {
            for (int i = 0; i < frames; i++) steps.Enqueue(() => { });
        }

        string Pick(params string[] names) => names[random.Next(names.Length)];

        // ---- what must hold ------------------------------------------------------------------

        string Check()
        {
            var error = game.Log.Errors.FirstOrDefault();
            if (error != null) return "an error was logged: " + error;
            var session = GameSession.Of(World);
            var phase = session.Phases.Phase;
            battleFrames = phase == GamePhase.Battle ? battleFrames + 1 : 0;
            if (battleFrames > BattleFrameLimit) return $"a battle has gone on for {BattleFrameLimit / 60} s";
            var record = DataManager.Instance.userData.MyPlayerData;
            if (record.goldNum < 0) return $"gold is {record.goldNum}";
            if (session.roster == null || session.playerHalf == null) return null;

            var broken = CheckCells(session, out var registered);
            if (broken != null) return broken;
            var stored = new UserData.PlayerData();
            JsonRecords.Overwrite(World.Store.Get(UserData.StoreKey), stored);
            var saved = string.Join(" ", stored.playerPosItems.Select(p => $"{p.pos}:{p.id}").Order());
            if (saved != registered) return $"the store holds [{saved}] while the cells hold [{registered}]";
            if (stored.goldNum != record.goldNum) return $"the store holds {stored.goldNum} gold, the game {record.goldNum}";

            if (lastPhase == GamePhase.Result && phase == GamePhase.Home && ++restarts <= 3)
            {
                var rebuilt = Restarted();
                var board = Board(session);
                if (rebuilt != board) return $"a restart on the stored record builds [{rebuilt}] where the board is [{board}]";
            }
            lastPhase = phase;
            return null;
        }

        // Every cell holds at most one unit, and every active unit of the player is registered on exactly
        // one of the player's cells, the held one on none; parked units are on none. The registrations
        // are given as "pos:id", the held unit counted on the cell it was picked up from.
        string CheckCells(GameSession session, out string registered)
        {
            registered = null;
            var onCell = new Dictionary<SceneObject, int>();
            var pairs = new List<string>();
            var cells = session.playerHalf.Cells;
            for (int i = 0; i < cells.Count; i++)
            {
                var cell = cells[i];
                if (cell.m_IsFull != (cell.m_CurrentChessPieces != null)) return $"player cell {i} says full {cell.m_IsFull} holding {cell.m_CurrentChessPieces?.Name ?? "nothing"}";
                if (cell.m_CurrentChessPieces == null) continue;
                if (onCell.TryGetValue(cell.m_CurrentChessPieces, out int other)) return $"one unit is on player cells {other} and {i}";
                onCell.Add(cell.m_CurrentChessPieces, i);
                pairs.Add($"{i + 1}:{cell.m_CurrentChessPieces.GetComponent<ChessPiecesBaseControl>().m_ID}");
            }
            var mouse = World.FindFirst<MouseControl>();
            var held = mouse?.m_ChessPiecesControl is { m_ChessType: ChessType.Player } h ? h : null;
            if (held != null && held.m_ChessType == ChessType.Player && mouse.m_CheckedGridControl != null)
                pairs.Add($"{mouse.m_CheckedGridControl.m_ID + 1}:{held.m_ID}");
            foreach (var unit in session.roster.m_PlayerPeoples)
            {
                bool registeredHere = onCell.ContainsKey(unit);
                if (!unit.ActiveSelf && registeredHere) return $"the parked unit {unit.Name} is still on player cell {onCell[unit]}";
                if (unit.ActiveSelf && !registeredHere && unit != held?.Owner) return $"the unit {unit.Name} stands on no player cell";
            }
            foreach (var cell in session.enemyHalf.Cells)
                if (cell.m_CurrentChessPieces != null) return $"enemy cell {cell.m_ID} holds {cell.m_CurrentChessPieces.Name}";
            pairs.Sort(StringComparer.Ordinal);
            registered = string.Join(" ", pairs);
            return null;
        }

        static string Board(GameSession session) =>
            string.Join(" ", session.playerHalf.Cells.Select(c => c.m_CurrentChessPieces?.GetComponent<ChessPiecesBaseControl>().m_ID.ToString() ?? "-"));

        // The game started again, in a world of its own, on a copy of what the store holds.
        string Restarted()
        {
            using var back = World.KeepCurrent();
            var store = new MemoryStore();
            foreach (var key in new[] { UserData.StoreKey, PseudoUniqueId.infoPrstDataPath }) store.Set(key, World.Store.Get(key));
            var again = new World(game.Dates) { Store = store };
            again.Resources.RootFolder = GameFixture.ResourcesRoot;
            again.LoadScene(GameBoot.Configure(again));
            again.Tick(GameFixture.Frame);
            again.Tick(GameFixture.Frame);
            again.Tick(GameFixture.Frame);
            return Board(GameSession.Of(again));
        }

        // The end of a run: let go of whatever is held, and the board must survive a restart.
        string ReleaseAndRestart()
        {
            hand.Release();
            game.Tick(2);
            if (Phase != GamePhase.Home) return null;
            var rebuilt = Restarted();
            var board = Board(GameSession.Of(World));
            return rebuilt == board ? null : $"at the end, a restart builds [{rebuilt}] where the board is [{board}]";
        }

        public void Dispose() => game.Dispose();
    }
}
