/*
 * Fills the type argument of UILoadingPanel, which hands over on opening and reads no data.
 */
namespace tarnwick;

public sealed class UILoadingPanelData : ScreenPanelData { }
