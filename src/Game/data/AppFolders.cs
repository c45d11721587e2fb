namespace Game;

/// <summary>Where the game keeps its files on this machine; the host sets it before the first screen opens.</summary>
public static class AppFolders
{
    /// <summary>The data folder (the store lives there); "" when nothing is kept on disk.</summary>
    public static string Data { get; set; } = "";

    /// <summary>Back to no folder, for a fresh engine in tests.</summary>
    internal static void Reset() => Data = "";
}
