using Engine;

namespace Game;

/// <summary>Where the save and the logs live.</summary>
internal static class DataFolder
{
    public const string EnvironmentVariable = "TARNWICK_DATA_DIR";

    /// <summary>--data-dir, else TARNWICK_DATA_DIR, else the platform's folder for a user's application data.</summary>
    public static string Resolve(string flag, Func<string, string> environment)
    {
        if (!string.IsNullOrWhiteSpace(flag)) return Path.GetFullPath(flag);
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "tarnwick");
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "tarnwick");
        var xdg = environment("XDG_DATA_HOME");
        // XDG_DATA_HOME counts only when it is an absolute path.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tarnwick");
        return Path.Combine(home, ".local", "share", "tarnwick");
    }

    /// <summary>Makes the folder if it is missing, readable by its user alone.</summary>
    public static void Create(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Takes the data folder for this run of the game, or says why it cannot (another copy of the
    /// game runs on it, or it cannot be written). The operating system lets go when the process ends.
    /// </summary>
    public static FolderLock TakeLock(string path, out string refusal)
    {
        refusal = null;
        try
        {
            var hold = FolderLock.TryTake(path);
            if (hold == null)
                refusal = $"the game is already running on the data folder '{path}' (another process holds '{Path.Combine(path, FolderLock.FileName)}'); close that copy of the game first, or give another --data-dir";
            return hold;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = $"the data folder '{path}' cannot be written ({e.Message})";
            return null;
        }
    }
}
