using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// Base of every screen. A screen is a <see cref="Panel"/> on the root of its layout, opened and
/// closed by class through <c>world.Panels</c>, always on the common layer.
/// </summary>
public abstract class ScreenPanel : Panel
{
    /// <summary>The common layer, the only one the game's screens use.</summary>
    public const int CommonLayer = 0;

    /// <summary>The button that closes the screen, which Escape presses too; null for a screen that is not closed by hand.</summary>
    public virtual UiButton CloseButton => null;

    /// <summary>A card or menu over the home screen: while one is shown the game is in the Covered phase, and nothing under it takes input.</summary>
    protected virtual bool CoversHome => false;

    // The screen's object is shown when it opens and hidden when it closes (or is torn down).
    protected override void OnEnable()
    {
        if (CoversHome) GameSession.Of(World).Phases.Cover(this);
    }

    protected override void OnDisable()
    {
        if (CoversHome) GameSession.Of(World).Phases.Uncover(this);
    }

    /// <summary>
    /// After a change of language: every fixed text of the open screens, and what each screen
    /// words itself (<see cref="ShowTexts"/>), in the new language at once.
    /// </summary>
    public static void ShowTextsAgain(World world)
    {
        var canvas = world.Panels.RootCanvas.Owner;
        foreach (var text in canvas.GetComponentsInChildren<LocalText>(includeInactive: true)) text.Show();
        foreach (var panel in canvas.GetComponentsInChildren<ScreenPanel>(includeInactive: true))
            if (panel.IsOpen) panel.ShowTexts();
    }

    /// <summary>Words again what the screen words itself (a level, a price, a name), in the texts' language.</summary>
    protected virtual void ShowTexts() { }

    /// <summary>Nothing sends messages to the game's screens.</summary>
    public override void OnPanelMessage(int id, object[] args) =>
        throw new NotImplementedException($"{GetType().Name} takes no messages (message {id}).");
}

/// <summary>A screen with its own kind of data record, which it keeps in <see cref="mPrivateData"/>.</summary>
public abstract class ScreenPanel<TData> : ScreenPanel where TData : ScreenPanelData, new()
{
    TData data;

    /// <summary>The record; reading it while none is held makes a default one.</summary>
    public TData mPrivateData
    {
        get => data ??= new TData();
        set => data = value;
    }

    /// <summary>Takes the record it is opened with; none, or one of another type, gives a default one. Screens that bind buttons here call this first.</summary>
    protected override void OnPanelInit(object record) => data = record as TData ?? new TData();

    /// <summary>Drops the record; screens that hold widgets drop those too.</summary>
    protected override void OnPanelClear() => data = null;
}
