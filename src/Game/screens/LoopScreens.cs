using Engine;
using Game;

namespace tarnwick;

/// <summary>The screens the board and the battle open, put in place when the game boots.</summary>
public static class LoopScreens
{
    public static void Connect(World world)
    {
        world.Panels.RootCanvas.Owner.AddComponent<ScreenKeys>();
        var session = GameSession.Of(world);
        session.ShowNewRole = id =>
            world.Panels.Open<UIRoleShowPanel>(ScreenPanel.CommonLayer, new UIRoleShowPanelData { mRoleId = id });
        session.ShowBattleEnd = (victory, reward) =>
        {
            world.Panels.Close<UIBattlePanel>();
            world.Panels.Open<UIBattleEndPanel>(ScreenPanel.CommonLayer, new UIBattleEndPanelData { isVictory = victory, rewardGold = reward });
        };
    }
}
