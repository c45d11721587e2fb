using Engine;
using tarnwick;

namespace Game;

/// <summary>
/// Start-up as the benchmark sees it: with the variable set, the game says <see cref="Line"/> once the
/// first frame of the home screen is on the window, and stops there. The parent times the child
/// from its start to that line.
/// </summary>
public static class StartupProbe
{
    public const string Variable = "TARNWICK_BENCH_STARTUP";
    public const string Line = "first-frame";

    public static readonly bool Watching = Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>After a drawn frame: true, having said so, once the home screen is on it.</summary>
    public static bool HomeShown(World world)
    {
        if (!world.Panels.IsOpen<UIHomePanel>()) return false;
        Console.Out.WriteLine(Line);
        Console.Out.Flush();
        return true;
    }
}
