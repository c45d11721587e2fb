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

    /// <summary>
    /// Drags the unit on one player cell onto another with the hand, as a player does: a press on the
    /// unit, a move over the cell for a few frames, the release. The world's input is the hand.
    /// </summary>
    public void DragByHand(int fromCell, int toCell)
    {
        var hand = (ManualInput)World.Input.Source;
        var camera = ViewCamera.FindMain(World);
        var cells = PlayerGridControl.GetInstance.Cells;
        var unit = cells[fromCell].m_CurrentChessPieces.GetComponent<ChessPiecesBaseControl>();
        var from = camera.WorldToScreen(unit.HitPoint.Position);
        var to = MouseControl.PointerOver(camera, cells[toCell].Owner.Position);
        hand.Press(from.X, from.Y);
        Tick();
        hand.Move(to.X, to.Y);
        Tick(12);
        hand.Release();
        Tick(2);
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
