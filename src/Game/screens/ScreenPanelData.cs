namespace tarnwick;

/// <summary>Base of every screen's data record; the panel manager hands a record on untouched.</summary>
public class ScreenPanelData { }
