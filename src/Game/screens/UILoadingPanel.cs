namespace tarnwick;

/// <summary>The first screen: start-up opens it and it hands over to the home screen at once.</summary>
public sealed class UILoadingPanel : ScreenPanel<UILoadingPanelData>
{
    public const string NAME = nameof(UILoadingPanel);

    protected override void OnPanelOpen(object record)
    {
        World.Panels.Close<UILoadingPanel>();
        World.Panels.Open<UIHomePanel>(CommonLayer);
    }
}
