using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;
using tarnwick;

namespace Game;

/// <summary>
/// The benchmark's window run, in a child process of its own: the game starts as a player's would
/// (the home screen, then the start-battle button) on the busy board, and every frame of the battle
/// is timed from its start to the picture shown, with the frame cap off. It prints one line for the
/// parent: the median and 99th percentile in milliseconds, the mean draws of each kind a frame,
/// the process's peak resident memory in kilobytes, the frames timed, the bytes the steady frames
/// allocated on the game's thread and the most of one, and the window's size in pixels. The player
/// has the forecast on and asks for a hint before the battle.
/// </summary>
public static class WindowBench
{
    public const string LinePrefix = "window-bench";
    /// <summary>A second to settle after the start, and at most this many frames measured.</summary>
    const int SettlingFrames = 60, MostFrames = 600, LongestStart = 600;

    /// <param name="fullScreen">Borderless over the whole monitor rather than the window's own size.</param>
    public static int Run(TextWriter output, bool fullScreen)
    {
        var world = new World { Store = new MemoryStore() };
        // Everything a player may have on that shows or works during a battle: the forecast, a hint asked for, sound.
        var record = BusyBattle.Board();
        record.showForecast = true;
        world.Store.Set(UserData.StoreKey, JsonRecords.ToJson(record));
        PseudoUniqueId.StoreGroup(world.Store, 1);
        world.Resources.RootFolder = Path.Combine(AppContext.BaseDirectory, "Resources");
        GameBoot.Configure(world);
        using var level = BusyBattle.InTable(DataManager.Instance.level_Config);
        using var window = DesktopWindow.Open("Tarnwick");
        window.CapFrameRate(0);
        if (fullScreen) window.ToggleFullScreen();
        world.ScreenWidth = window.VirtualWidth;
        world.ScreenHeight = window.VirtualHeight;
        world.LoadScene(GameScenes.StartScene);

        // The home screen comes up before the board has its units; a second more lets them settle on their cells.
        for (int f = 0, ready = 0; ready < SettlingFrames; f++)
        {
            if (f == LongestStart) return Fail("the home screen with the busy board did not come up");
            Frame(world, window);
            if (world.Panels.IsOpen<UIHomePanel>() && PeopleCollection.GetInstance is { } roster
                && roster.m_ShowPlayers.Count == BusyBattle.UnitsPerSide && roster.m_ShowEnemys.Count == BusyBattle.UnitsPerSide) ready++;
        }
        var home = world.Panels.GetOpen<UIHomePanel>();
        var session = GameSession.Of(world);
        home.OnHintBtn();
        for (int f = 0; f < LongestStart && session.Advice == null; f++) Frame(world, window);
        if (session.Advice == null || session.Forecast == null) return Fail("the hint or the forecast did not come");
        home.StartBattle();
        if (!GameDataListeningMgr.m_IsPlayGame) return Fail("the battle did not start");

        var samples = new FrameSamples(MostFrames);
        long meshes = 0, particles = 0, texts = 0, images = 0, bytes = 0, mostBytes = 0;
        for (int f = 0; f < SettlingFrames + MostFrames && GameDataListeningMgr.m_IsPlayGame; f++)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Frame(world, window);
            if (f < SettlingFrames) continue;
            samples.Add(start);
            // The frame that decides the battle opens its ending, which is not the steady battle.
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (GameDataListeningMgr.m_IsPlayGame)
            {
                bytes += frameBytes;
                mostBytes = Math.Max(mostBytes, frameBytes);
            }
            var drawn = window.LastDrawCounts;
            meshes += drawn.Meshes;
            particles += drawn.Particles;
            texts += drawn.Texts;
            images += drawn.Images;
        }
        int n = Math.Max(1, samples.Count);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{LinePrefix} {samples.PercentileMs(0.5):F3} {samples.PercentileMs(0.99):F3} {meshes / n} {particles / n} {texts / n} {images / n} {PeakResidentKb()} {samples.Count} {bytes} {mostBytes} {window.PixelSize.Width} {window.PixelSize.Height}"));
        world.Quit();
        return 0;
    }

    // The same steps as the game's own loop; each frame advances the battle a sixtieth.
    static void Frame(World world, DesktopWindow window)
    {
        window.BeginFrame(world);
        world.Tick(BattleSimulator.FrameSeconds);
        window.Draw(world);
    }

    static int Fail(string why)
    {
        Console.Error.WriteLine($"tarnwick: --bench: {why}");
        return 1;
    }

    /// <summary>VmHWM of /proc/self/status; 0 where there is no such file.</summary>
    public static long PeakResidentKb()
    {
        const string Status = "/proc/self/status";
        if (!File.Exists(Status)) return 0;
        foreach (var line in File.ReadLines(Status))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        return 0;
    }
}
