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
/// parent: the median and 99th percentile in milliseconds, the mean draws of each kind a frame, and
/// the process's peak resident memory in kilobytes.
/// </summary>
public static class WindowBench
{
    public const string LinePrefix = "window-bench";
    /// <summary>A second to settle after the start, and at most this many frames measured.</summary>
    const int SettlingFrames = 60, MostFrames = 600, LongestStart = 600;

    public static int Run(TextWriter output)
    {
        var world = new World { Store = new MemoryStore() };
        world.Store.Set(UserData.StoreKey, JsonRecords.ToJson(BusyBattle.Board()));
        PseudoUniqueId.StoreGroup(world.Store, 1);
        world.Resources.RootFolder = Path.Combine(AppContext.BaseDirectory, "Resources");
        GameBoot.Configure(world);
        using var level = BusyBattle.InTable(DataManager.Instance.level_Config);
        using var window = DesktopWindow.Open("Tarnwick");
        window.CapFrameRate(0);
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
        world.Panels.GetOpen<UIHomePanel>().StartBattle();
        if (!GameDataListeningMgr.m_IsPlayGame) return Fail("the battle did not start");

        var samples = new FrameSamples(MostFrames);
        long meshes = 0, particles = 0, texts = 0, images = 0;
        for (int f = 0; f < SettlingFrames + MostFrames && GameDataListeningMgr.m_IsPlayGame; f++)
        {
            long start = Stopwatch.GetTimestamp();
            Frame(world, window);
            if (f < SettlingFrames) continue;
            samples.Add(start);
            var drawn = window.LastDrawCounts;
            meshes += drawn.Meshes;
            particles += drawn.Particles;
            texts += drawn.Texts;
            images += drawn.Images;
        }
        int n = Math.Max(1, samples.Count);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{LinePrefix} {samples.PercentileMs(0.5):F3} {samples.PercentileMs(0.99):F3} {meshes / n} {particles / n} {texts / n} {images / n} {PeakResidentKb()} {samples.Count}"));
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
