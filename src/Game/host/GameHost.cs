using Engine;
using Engine.Desktop;

namespace Game;

/// <summary>
/// One run of the program: the data folder, the log, the store, the world and the game's boot, then
/// the frame loop, in a window or headless, and a clean shutdown whichever way the run ends.
/// </summary>
internal sealed class GameHost
{
    public const int ScriptFailed = 3;
    /// <summary>The game quit with progress that could not be written (a full disk, a lock held until the end).</summary>
    public const int NotSaved = 4;
    public const string StoreFileName = "store.db";
    static readonly TimeSpan QuitSaveLimit = TimeSpan.FromSeconds(3);

    readonly HostOptions options;
    World world;
    DesktopWindow window;
    IAudioDevice audio;
    SqliteStore store;
    ScriptRunner script;
    FolderLock folderLock;
    QuitSignals signals;
    readonly FrameSteps clock = new();
    readonly List<ILogSink> logSinks = new();
    // Read while the store opens: the first use of the JSON reader takes tens of milliseconds.
    Task<WindowSize> windowSize;

    public GameHost(HostOptions options) { this.options = options; }

    public int Run()
    {
        string scriptText = options.ScriptText;
        if (!options.Headless && !DesktopWindow.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"tarnwick: {why}");
            return 1;
        }

        var dataDir = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        // One copy of the game plays on a data folder at a time; --simulate only reads the store, --bench never opens it.
        bool plays = !options.Bench && options.SimulateLevel == null;
        try
        {
            DataFolder.Create(dataDir);
            if (plays && (folderLock = DataFolder.TakeLock(dataDir, out var refusal)) == null)
            {
                Console.Error.WriteLine($"tarnwick: {refusal}");
                return 1;
            }
            ConsoleSink.Shared.MinLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
            AddLog(ConsoleSink.Shared);
            AddFileLog(Path.Combine(dataDir, "logs"));
            var storePath = Path.Combine(dataDir, StoreFileName);
            if (plays)
            {
                // From here a SIGTERM or SIGHUP quits as the window's close does.
                signals = QuitSignals.Install();
                if (!options.Headless) windowSize = OnTheSide(() => WindowSize.Load(dataDir));
                store = StoreRecovery.Open(storePath, DateTime.Now, out var notice);
                // The console sink shows it on the terminal too.
                if (notice != null) Log.Warning(notice);
            }
            else if (!options.Bench)
            {
                store = SqliteStore.OpenReadOnly(storePath);
            }
        }
        catch (StoreUnavailableException e)
        {
            // Not damaged: it stays as it is, for a later start once the trouble is put right.
            Log.Error(e.Message);
            ShutDown();
            return 1;
        }
        catch (StoreDamagedException e) when (!plays)
        {
            Log.Error($"{e.Message} It is left as it is; the next start of the game moves it aside and carries over what can be read.");
            ShutDown();
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StoreDamagedException)
        {
            Console.Error.WriteLine($"tarnwick: the data folder '{dataDir}' cannot be used: {e.Message}");
            ShutDown();
            return 1;
        }

        AppFolders.Data = dataDir;
        try
        {
            if (options.Bench) return Bench.Run(Console.Out);
            return options.SimulateLevel is int level ? Simulate(level) : Play(scriptText);
        }
        catch (ConfigTableException e)
        {
            Console.Error.WriteLine($"tarnwick: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            // The frame broke off half done: what it wrote may not agree with itself, so the last whole frame stays the save.
            store?.Rollback();
            Log.Error($"The game stopped on an error: {e}");
            return 1;
        }
        finally
        {
            ShutDown();
        }
    }

    // A log folder that cannot be written is no reason not to play: the terminal gets every line instead.
    void AddLog(ILogSink sink)
    {
        Log.AddSink(sink);
        logSinks.Add(sink);
    }

    // Work on another thread that logs where the game does: the log's sinks are each thread's own.
    Task<T> OnTheSide<T>(Func<T> work)
    {
        var sinks = new Fanout(logSinks.ToArray());
        return Task.Run(() =>
        {
            using var lines = Log.Only(sinks);
            return work();
        });
    }

    sealed class Fanout : ILogSink
    {
        readonly ILogSink[] sinks;
        public Fanout(ILogSink[] sinks) { this.sinks = sinks; }
        public void Write(LogLevel level, string message)
        {
            foreach (var sink in sinks) sink.Write(level, message);
        }
    }

    void AddFileLog(string folder)
    {
        try
        {
            AddLog(new FileLogSink(folder, DateTime.Now));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleSink.Shared.MinLevel = LogLevel.Info;
            Log.Warning($"The log folder '{folder}' cannot be written ({e.Message}); this run logs to the terminal only.");
        }
    }

    int Play(string scriptText)
    {
        string first;
        if (options.Headless)
        {
            world = new World { Store = store };
            first = Boot(world);
        }
        else
        {
            // The window opens (raylib, the GL driver, the fonts) while the game's content is
            // built on another thread: neither needs the other until the first frame.
            DataManager.WarmUpReader();
            var booting = OnTheSide(() =>
            {
                var built = new World { Store = store };
                var scene = Boot(built);
                DataManager.ReadAhead(GameSession.Of(built));
                return (built, scene);
            });
            var size = windowSize.GetAwaiter().GetResult();
            var icon = Task.Run(() => AppIcon.Paint(AppIcon.WindowSize));
            window = DesktopWindow.Open("Tarnwick", size.width, size.height);
            window.SetIcon(icon.Result);
            audio = RaylibAudio.Open();
            (world, first) = booting.GetAwaiter().GetResult();
            // The device before the first frame, which may start sounds.
            world.Audio.Device = audio;
            world.ScreenWidth = window.VirtualWidth;
            world.ScreenHeight = window.VirtualHeight;
        }
        // The game's state is reached through the world current on this thread.
        using var playing = world.Enter();
        string scene = options.Scene ?? first;
        if (!world.HasScene(scene))
        {
            Console.Error.WriteLine($"tarnwick: --scene: there is no scene named '{scene}'");
            Console.Error.WriteLine(CommandLine.Usage);
            return CommandLine.BadArguments;
        }
        world.LoadScene(scene);

        if (scriptText != null)
        {
            try
            {
                script = new ScriptRunner(world, scriptText, name => ScriptPoints.Resolve(world, name), window == null ? null : window.SaveScreenshot,
                    window == null ? null : window.Resize, WindowInput.IsKeyName);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"tarnwick: {options.ScriptPath}: {e.Message}");
                return ScriptFailed;
            }
            world.Input.Source = script;
            if (window != null) window.ReportsFocus = false;
        }
        else if (window != null)
        {
            world.Input.Source = window.Input;
        }

        int result = Loop();
        world.Quit();
        // What the quit hooks wrote, and whatever the disk or a lock refused before.
        if (!SaveNotice.SaveAtQuit(world, store, QuitSaveLimit, window == null ? null : () => window.Draw(world)) && result == 0) result = NotSaved;
        if (window != null) new WindowSize { width = window.WindowedWidth, height = window.WindowedHeight }.Save(AppFolders.Data);
        if (result == 0 && options.Screenshot != null) window.SaveScreenshot(options.Screenshot);
        return result;
    }

    // The game's content and scenes on a new world; the name of the scene to load first.
    static string Boot(World world)
    {
        world.Resources.RootFolder = Path.Combine(AppContext.BaseDirectory, "Resources");
        string first = GameBoot.Configure(world);
        ShowcaseScene.Register(world);
        return first;
    }

    int Loop()
    {
        long frames = 0;
        while (true)
        {
            // Ctrl+C, SIGTERM and SIGHUP quit as closing the window does: quit hooks, then a clean shutdown.
            if (signals.Received) world.Quit();
            if (window != null)
            {
                // Closing the window is the application's quit.
                if (window.CloseRequested) world.Quit();
                window.BeginFrame(world);
            }
            if (world.QuitRequested)
            {
                if (GameSession.Of(world).StartupFailure is { } failure)
                {
                    Console.Error.WriteLine($"tarnwick: {failure.Message}");
                    return 1;
                }
                return 0;
            }

            // Headless, a frame is one step; in the window, the steps the time that passed holds.
            int speed = tarnwick.BattleClock.StepsPerFrame(world);
            int steps = window == null ? speed : clock.Take(window.FrameSeconds, speed);
            // The window's first picture is of the scene: its frame takes a step though no time has passed yet.
            if (window != null && world.Clock.FrameCount == 0) steps = Math.Max(steps, 1);
            for (int i = 0; i < steps && !world.QuitRequested; i++)
            {
                world.Tick(FrameSteps.Step);
                window?.AfterTick(world);
            }
            SaveNotice.CommitFrame(world, store);
            if (window != null)
            {
                window.Draw(world);
                (audio as RaylibAudio)?.Update();
                if (StartupProbe.Watching && StartupProbe.HomeShown(world)) return 0;
            }
            frames++;

            if (script != null && script.Failed)
            {
                Console.Error.WriteLine($"tarnwick: {options.ScriptPath}: {script.Error}");
                return ScriptFailed;
            }
            if (script != null && script.Finished) return 0;
            if (options.Frames is int limit && frames >= limit) return 0;
        }
    }

    // Fights on a copy of what the store holds, so that the player's record stays as it was.
    int Simulate(int level)
    {
        var copy = new MemoryStore();
        foreach (var key in new[] { UserData.StoreKey, PseudoUniqueId.prstDataPath, PseudoUniqueId.infoPrstDataPath })
        {
            try
            {
                if (store.Has(key)) copy.Set(key, store.Get(key));
            }
            catch (StoreValueException e)
            {
                // Fought as if it were missing; the store itself is only read.
                Log.Warning($"{e.Message} The simulation goes on without it.");
            }
        }
        // A new player has no group until the game first starts. One drawn here would go with the
        // copy and differ in every run, so such a board is fought on the common tables.
        if (!copy.Has(PseudoUniqueId.prstDataPath) && !copy.Has(PseudoUniqueId.infoPrstDataPath))
            PseudoUniqueId.StoreGroup(copy, 1);
        world = new World { Store = copy };
        world.Resources.RootFolder = Path.Combine(AppContext.BaseDirectory, "Resources");
        GameBoot.Configure(world);
        var data = DataManager.Instance;
        data.InitUserData();
        for (int run = 0; run < options.Runs; run++)
        {
            var result = BattleSimulator.Run(level, data.userData.MyPlayerData);
            Console.WriteLine(result);
            if (!options.Summary) continue;
            var best = BattleTally.Best(result.Summary);
            foreach (var line in result.Summary)
                Console.WriteLine($"  {(line.Side == ChessType.Player ? "yours" : "foe  ")}{(line == best ? " *" : "  ")} {BattleTally.Describe(line, data.role_Config)}");
        }
        return 0;
    }

    void ShutDown()
    {
        (audio as IDisposable)?.Dispose();
        window?.Dispose();
        store?.Dispose();
        Log.Reset();
        signals?.Dispose();
        folderLock?.Dispose();
    }
}
