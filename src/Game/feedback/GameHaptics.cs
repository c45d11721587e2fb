using Ostrel.Native;

namespace Game;

/// <summary>The game's vibrations, asked for only while the player's vibration setting is on.</summary>
public static class GameHaptics
{
    /// <summary>An impact of the given strength, unless the player switched vibration off.</summary>
    public static void Impact(ImpactFeedback feedback)
    {
        if (DataManager.Instance.userData.MyPlayerData.isShake) TapticEngine.Impact(feedback);
    }
}
