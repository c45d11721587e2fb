/*
 * Adds no fields to ScreenPanelData; the loading screen opens home without passing a record.
 */
namespace tarnwick;

public sealed class UIHomePanelData : ScreenPanelData { }
