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
    public const string StoreFileName = "store.db";
    const float HeadlessFrameSeconds = 1f / 60f;

    readonly HostOptions options;
    World world;
    DesktopWindow window;
    IAudioDevice audio;
    SqliteStore store;
    ScriptRunner script;
    volatile bool interrupted;

    public GameHost(HostOptions options) { this.options = options; }

    public int Run()
    {
        string scriptText = null;
        if (options.ScriptPath != null) scriptText = File.ReadAllText(options.ScriptPath);
        if (!options.Headless && !DesktopWindow.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"tarnwick: {why}");
            return 1;
        }

        var dataDir = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        try
        {
            DataFolder.Create(dataDir);
            Log.AddSink(ConsoleSink.Shared);
            Log.AddSink(new FileLogSink(Path.Combine(dataDir, "logs"), DateTime.Now));
            store = StoreRecovery.Open(Path.Combine(dataDir, StoreFileName), DateTime.Now, out var notice);
            // The console sink shows it on the terminal too.
            if (notice != null) Log.Warning(notice);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StoreOpenException)
        {
            Console.Error.WriteLine($"tarnwick: the data folder '{dataDir}' cannot be used: {e.Message}");
            Log.Reset();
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
            store.Rollback();
            Log.Error($"The game stopped on an error: {e}");
            return 1;
        }
        finally
        {
            ShutDown();
        }
    }

    int Play(string scriptText)
    {
        world = new World { Store = store };
        world.Resources.RootFolder = Path.Combine(AppContext.BaseDirectory, "Resources");
        // The device before the boot, which may start sounds; the window after the scene is known to exist.
        if (!options.Headless)
        {
            DataManager.WarmUpReader();
            audio = RaylibAudio.Open();
            world.Audio.Device = audio;
        }

        string first = GameBoot.Configure(world);
        ShowcaseScene.Register(world);
        string scene = options.Scene ?? first;
        if (!world.HasScene(scene))
        {
            Console.Error.WriteLine($"tarnwick: --scene: there is no scene named '{scene}'");
            Console.Error.WriteLine(CommandLine.Usage);
            return CommandLine.BadArguments;
        }
        if (!options.Headless)
        {
            var size = WindowSize.Load(AppFolders.Data);
            var icon = Task.Run(() => AppIcon.Paint(AppIcon.WindowSize));
            window = DesktopWindow.Open("Tarnwick", size.width, size.height);
            window.SetIcon(icon.Result);
            world.ScreenWidth = window.VirtualWidth;
            world.ScreenHeight = window.VirtualHeight;
        }
        world.LoadScene(scene);

        if (scriptText != null)
        {
            try
            {
                script = new ScriptRunner(world, scriptText, name => ScriptPoints.Resolve(world, name), window == null ? null : window.SaveScreenshot);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"tarnwick: {options.ScriptPath}: {e.Message}");
                return ScriptFailed;
            }
            world.Input.Source = script;
        }
        else if (window != null)
        {
            world.Input.Source = window.Input;
        }

        int result = Loop();
        world.Quit();
        if (window != null) new WindowSize { width = window.WindowedWidth, height = window.WindowedHeight }.Save(AppFolders.Data);
        if (result == 0 && options.Screenshot != null) window.SaveScreenshot(options.Screenshot);
        return result;
    }

    int Loop()
    {
        // Ctrl+C quits as closing the window does: quit hooks, then a clean shutdown.
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            interrupted = true;
        };
        long frames = 0;
        while (true)
        {
            if (interrupted) world.Quit();
            if (window != null)
            {
                // Closing the window is the application's quit.
                if (window.CloseRequested) world.Quit();
                window.BeginFrame(world);
            }
            if (world.QuitRequested)
            {
                if (GameBoot.StartupFailure is { } failure)
                {
                    Console.Error.WriteLine($"tarnwick: {failure.Message}");
                    return 1;
                }
                return 0;
            }

            world.Tick(window == null ? HeadlessFrameSeconds : window.FrameSeconds);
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
            if (store.Has(key)) copy.Set(key, store.Get(key));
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
            Console.WriteLine(BattleSimulator.Run(level, data.userData.MyPlayerData));
        return 0;
    }

    void ShutDown()
    {
        (audio as IDisposable)?.Dispose();
        window?.Dispose();
        store?.Dispose();
        Log.Reset();
    }
}
