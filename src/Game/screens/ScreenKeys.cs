using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// The keyboard's ways through the screens: Space on the home screen starts the battle as its
/// button does, and Escape closes the topmost screen that has a close button, as pressing it does.
/// Only the topmost screen hears a key, so a card over the home screen keeps Space from starting a
/// battle under it. In a battle, 1, 2 and 4 set its speed and P pauses it and goes on; the window
/// losing the focus pauses it too. Lives on the screens' root canvas, which outlasts every scene.
/// </summary>
public sealed class ScreenKeys : Component
{
    protected override void OnFrame()
    {
        var input = World.Input;
        BattleClock.Keep(World);
        var phase = GameSession.Of(World).Phases.Phase;
        if (phase is GamePhase.Battle or GamePhase.AfterBattle)
        {
            if (input.KeyDown("P")) BattleClock.SetPaused(World, !BattleClock.Paused(World));
            for (int i = 0; i < BattleClock.Speeds.Length; i++)
                if (input.KeyDown(BattleClock.SpeedKeys[i])) BattleClock.SetSpeed(BattleClock.Speeds[i]);
        }
        bool space = input.KeyDown("Space"), escape = input.KeyDown("Escape");
        if (!space && !escape) return;
        var top = Topmost(World.Panels.RootCanvas.Owner);
        if (top == null) return;
        if (space && top is UIHomePanel home) home.StartBattle();
        if (escape && top.CloseButton is { } close) close.Click();
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused) BattleClock.SetPaused(World, true);
    }

    // The last shown screen of the highest layer is the one drawn over the rest.
    static ScreenPanel Topmost(SceneObject canvas)
    {
        for (int l = canvas.ChildCount - 1; l >= 0; l--)
        {
            var layer = canvas.GetChild(l);
            if (!layer.ActiveSelf) continue;
            for (int i = layer.ChildCount - 1; i >= 0; i--)
            {
                var screen = layer.GetChild(i);
                if (!screen.ActiveSelf || screen.IsDestroyed) continue;
                if (screen.GetComponent<ScreenPanel>() is { IsOpen: true } panel) return panel;
            }
        }
        return null;
    }
}
