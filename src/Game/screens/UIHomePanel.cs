using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// The hub between battles: the player's gold and level. While it is open the board overlay is
/// shown (<see cref="MEventType.FightGrid"/>) and the gold follows <see cref="MEventType.UpGoldNum"/>.
/// </summary>
public sealed class UIHomePanel : ScreenPanel<UIHomePanelData>
{
    public const string NAME = nameof(UIHomePanel);

    // Widgets, set up with the layout.
    public UiText lvText;
    public UiText GoldNumText;

    static UserData.PlayerData Player => DataManager.Instance.userData.MyPlayerData;

    protected override void OnPanelOpen(object record)
    {
        lvText.Text = "LEVEL " + Player.level;
        ShowGold();
    }

    protected override void OnPanelShow()
    {
        // Registered on every show; the bus keeps one registration per handler.
        World.Events.Register((int)MEventType.UpGoldNum, OnEvent);
        World.Events.Send((int)MEventType.FightGrid, true);
    }

    protected override void OnPanelClose()
    {
        World.Events.Unregister((int)MEventType.UpGoldNum, OnEvent);
        World.Events.Send((int)MEventType.FightGrid, false);
    }

    protected override void OnPanelClear()
    {
        base.OnPanelClear();
        lvText = null;
        GoldNumText = null;
    }

    /// <summary>The bus handler of the home screen; other ids are ignored.</summary>
    public void OnEvent(int key, object[] param)
    {
        switch ((MEventType)key)
        {
            case MEventType.UpGoldNum:
                ShowGold();
                break;
        }
    }

    void ShowGold() => GoldNumText.Text = Utils.GetNumString(Player.goldNum);
}
