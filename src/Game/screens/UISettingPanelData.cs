/*
 * Carries no fields: the settings screen reads its switches from the player record on opening.
 */
namespace tarnwick;

public sealed class UISettingPanelData : ScreenPanelData { }
