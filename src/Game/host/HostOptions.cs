namespace Game;

/// <summary>What the command line asked for.</summary>
internal sealed record HostOptions
{
    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }
    /// <summary>PNG of the last frame, written when the run ends.</summary>
    public string Screenshot { get; init; }
    public bool Headless { get; init; }
    /// <summary>Script file driving the pointer, and its text, read when the arguments are.</summary>
    public string ScriptPath { get; init; }
    public string ScriptText { get; init; }
    public string Scene { get; init; }
    public string DataDir { get; init; }
    /// <summary>Fight this level headless and print the outcome instead of playing.</summary>
    public int? SimulateLevel { get; init; }
    /// <summary>Battles to fight with <see cref="SimulateLevel"/>.</summary>
    public int Runs { get; init; } = 1;
    /// <summary>With <see cref="SimulateLevel"/>: each unit's part in the battle too.</summary>
    public bool Summary { get; init; }
    /// <summary>Print the benchmark figures instead of playing.</summary>
    public bool Bench { get; init; }
    /// <summary>Information lines in the terminal too; without it the terminal shows warnings and errors only.</summary>
    public bool Verbose { get; init; }
}
