using Engine;

namespace Game.Tests;

/// <summary>A fixed calendar, so that stamps taken from "now" are known.</summary>
sealed class FixedDates : IDateTimeSource
{
    public DateTime UtcNow { get; set; } = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    public DateTime Now => UtcNow.ToLocalTime();
}

/// <summary>
/// A fresh headless engine over a memory store and the game's shipped resources, with every static
/// holder reset before and after. Tests using it belong to the "Statics" collection.
/// </summary>
sealed class GameFixture : IDisposable
{
    public const float Frame = 1 / 60f;

    /// <summary>The resources that ship, copied beside the tests by the game project.</summary>
    public static readonly string ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources");

    public readonly MemoryStore Store = new();
    public readonly FixedDates Dates = new();
    public readonly CaptureSink Log = new();
    public readonly World World;

    public GameFixture()
    {
        World.ResetStatics();
        // Whatever the machine's language, a new player here plays in English.
        SystemLanguage.Locale = "en_US.UTF-8";
        World = new World(Dates) { Store = Store };
        World.Resources.RootFolder = ResourcesRoot;
        Engine.Log.AddSink(Log);
    }

    /// <summary>What the host does: configure, load the first scene, and run the given frames.</summary>
    public GameFixture Boot(int frames = 2)
    {
        World.LoadScene(GameBoot.Configure(World));
        Tick(frames);
        return this;
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Tick(Frame);
    }

    /// <summary>The data holder with a loaded player record, without running the start-up.</summary>
    public DataManager Data()
    {
        var data = DataManager.Instance;
        data.InitUserData();
        return data;
    }

    public void Dispose() => World.ResetStatics();
}
