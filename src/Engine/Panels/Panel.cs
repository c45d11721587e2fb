namespace Engine;

/// <summary>
/// Base component of a screen run by the <see cref="PanelManager"/>.
///
/// Layouts are built by code, as object templates: the game registers, for each screen class, a
/// template at <see cref="PanelManager.LayoutPath"/> ("UI/" + class name) whose build makes the
/// widget tree with this component on its root, for example
/// <c>resources.RegisterTemplate(new ObjectTemplate(PanelManager.LayoutPath(typeof(MyPanel)), BuildMyPanel))</c>.
/// Every open of a closed screen builds a fresh copy. The root carries no canvas of its own: the
/// manager puts it under its root canvas, so its rectangle is the whole canvas unless it has a
/// <see cref="UiRect"/>. The screen finds its widgets in its init hook (by path, through
/// <see cref="SceneObject.Find"/>).
///
/// Hooks, in call order:
///
///   OnPanelInit(data)   once per object, right after it is made (the object still inactive)
///   OnPanelOpen(data)   on every open, the reused screen's included, with that open's record
///   OnPanelShow()       after the object is activated
///   OnPanelHide()       on close, before the object is deactivated
///   OnPanelClose()      after it is deactivated
///   OnPanelClear()      when the object is destroyed; drop the record and widget references
///
/// The manager hands the record on untouched. A hook that throws fails the open or close call; a
/// screen whose open failed is not kept, and a close always finishes taking the screen down.
/// </summary>
public abstract class Panel : Component
{
    bool cleared;

    /// <summary>The layer the screen was opened on (0 is the common one).</summary>
    public int PanelLayer { get; internal set; }

    /// <summary>Open in the manager: between the end of an open call and the start of its close.</summary>
    public bool IsOpen { get; internal set; }

    protected internal virtual void OnPanelInit(object data) { }
    protected internal virtual void OnPanelOpen(object data) { }
    protected internal virtual void OnPanelShow() { }
    protected internal virtual void OnPanelHide() { }
    protected internal virtual void OnPanelClose() { }
    protected internal virtual void OnPanelClear() { }

    /// <summary>A message to the screen; the engine itself never sends one.</summary>
    public virtual void OnPanelMessage(int id, object[] args) { }

    /// <summary>Closes this screen as closing it by class would.</summary>
    public void CloseSelf() => (World ?? throw new InvalidOperationException($"{GetType().Name} is not in a world.")).Panels.Close(this);

    internal void Clear()
    {
        if (cleared) return;
        cleared = true;
        OnPanelClear();
    }

    // Destroyed without the manager (a scene torn down, a test): the clear hook still runs, once.
    // Sealed: a screen's own clean-up belongs in OnPanelClear.
    protected internal sealed override void OnDestroyed()
    {
        World?.Panels.Forget(this);
        Clear();
    }
}
