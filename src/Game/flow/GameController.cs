using Engine;
using tarnwick;

namespace Game;

/// <summary>The start-up of the game, in the first scene; it does its work once, when it starts.</summary>
public sealed class GameController : Component
{
    protected override void OnStart()
    {
        DataManager data;
        try
        {
            // The first access reads both tables, once for the whole run.
            data = DataManager.Instance;
        }
        catch (ConfigTableException e)
        {
            // The game cannot start without its tables; the host reports the failure and stops.
            GameSession.Of(World).StartupFailure = e;
            World.Quit();
            return;
        }
        data.InitUserData();
        // A run that closed on the result screen left that battle's gold owed.
        data.userData.PayUnpaidReward();
        World.Resources.InitLoader();
        GameDataListeningMgr.m_OffsetValue = GameSession.UnitOnCell;
        // Takes effect at the next frame, after the screens below are open.
        World.LoadScene(GameScenes.GameScene);
        World.Panels.Open<UILoadingPanel>(ScreenPanel.CommonLayer);
        GameDataListeningMgr.Init();
    }
}
