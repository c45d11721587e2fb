/*
 * Carries no fields: the collection opens on the shooters and reads roles from the tables.
 */
namespace tarnwick;

public sealed class UIMyCardsPanelData : ScreenPanelData { }
