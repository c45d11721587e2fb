namespace Game;

/// <summary>
/// How many fixed steps of 1/60 s the world takes in a drawn frame: the time that has passed,
/// counted in whole steps (the rest waits for the next frame), so that a battle in the window is
/// step for step the battle headless at any frame rate, and a forecast of it holds. A slow frame
/// runs several steps, a fast one none; a stall (loading, a dragged window) is not made up for
/// beyond a few steps, so the game does not race to catch up.
/// </summary>
internal sealed class FrameSteps
{
    public const float Step = BattleSimulator.FrameSeconds;
    /// <summary>The most time one frame makes up for.</summary>
    const double MostBehind = 0.25;

    double owed;

    /// <summary>The steps to run now, <paramref name="elapsed"/> seconds after the last frame, each run <paramref name="speed"/> times over (a battle played faster takes the same steps, more of them a frame).</summary>
    public int Take(double elapsed, int speed)
    {
        owed = Math.Min(owed + Math.Max(elapsed, 0), MostBehind);
        int steps = (int)(owed / Step);
        owed -= steps * Step;
        return steps * Math.Max(speed, 1);
    }
}
