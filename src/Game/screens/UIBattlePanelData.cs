/*
 * Gives the battle screen an empty record; it reads level, unit counts and gold from shared state.
 */
namespace tarnwick;

public sealed class UIBattlePanelData : ScreenPanelData { }
