using Engine;
using Engine.Desktop;

namespace Game;

/// <summary>
/// The window's size between runs, kept in window.json in the data folder: read when the window
/// opens, written when the game quits. A missing or unreadable file gives the default size; the
/// window itself keeps any size within the monitor and above its minimum.
/// </summary>
internal sealed class WindowSize
{
    public const string FileName = "window.json";

    public int width = DesktopWindow.DefaultWidth;
    public int height = DesktopWindow.DefaultHeight;

    /// <summary>The size stored in the folder, or the default one when there is none worth using.</summary>
    public static WindowSize Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return new WindowSize();
        try
        {
            var size = JsonRecords.FromJson<WindowSize>(File.ReadAllText(path));
            if (size.width > 0 && size.height > 0) return size;
            Log.Warning($"{path} holds no usable window size ({size.width} x {size.height}); the window opens at the default size.");
        }
        catch (Exception e) when (e is JsonRecordException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} could not be read ({e.Message}); the window opens at the default size.");
        }
        return new WindowSize();
    }

    /// <summary>Stores the size; a folder that refuses it costs only the memory of the size.</summary>
    public void Save(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            File.WriteAllText(path, JsonRecords.ToJson(this));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window size could not be written to {path}: {e.Message}");
        }
    }
}
