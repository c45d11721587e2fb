namespace Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The world calls the hooks below; a component
/// overrides only those it needs.
///
/// Hook order, the one place it is written down (tests/Engine.Tests/HookOrderTests.cs checks it):
///
///   added to a live, active object    OnCreate, OnEnable; OnStart at the next start phase;
///                                     then OnFrame / OnLateFrame every frame
///   added to an inactive or detached  nothing until the object first becomes live and active,
///   object                            then OnCreate, OnEnable as above
///   object (or a parent) deactivated  OnDisable
///   object reactivated                OnEnable (OnCreate and OnStart never run twice)
///   Enabled = false / true            OnDisable / OnEnable (OnCreate first, if it has not run)
///   destroyed                         at the end of the frame: OnDisable (if enabled and active),
///                                     then OnDestroyed (only if OnCreate ran)
///
/// Within one object the hooks run in the order the components were added; within a tree, parent
/// before children. OnStart runs once, before the first OnFrame, and only while enabled and active.
/// OnFrame runs for every started, enabled, active component in creation order. OnContact,
/// OnAppPause, OnAppFocus and OnAppQuit are called as those events happen.
/// A hook that throws is logged as an error and the frame goes on.
/// </summary>
public abstract partial class Component
{
    internal bool created;
    internal bool started;
    internal bool startQueued;     // in the world's queue of components waiting to start
    internal bool enabledHooked;   // OnEnable ran without a matching OnDisable
    internal bool destroyed;
    internal int liveIndex = -1;   // position in the world's creation-order list
    bool enabled = true;

    public SceneObject Owner { get; internal set; }
    public World World => Owner?.World;

    /// <summary>Own switch; the hooks see it together with the object's active state.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Owner?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, not destroyed, and its object live and active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && Owner != null && Owner.IsLive;

    public bool IsDestroyed => destroyed;

    /// <summary>Once, when the object is first live and active.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, at the start phase of the frame after creation, before the first OnFrame.</summary>
    protected internal virtual void OnStart() { }
    /// <summary>Every frame, in creation order.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Every frame, after tasks, animation, navigation and physics.</summary>
    protected internal virtual void OnLateFrame() { }
    /// <summary>Each time the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Once, when the component or its object is destroyed at the end of a frame.</summary>
    protected internal virtual void OnDestroyed() { }
    /// <summary>Another collider entered a trigger collider on this object.</summary>
    protected internal virtual void OnContact(Collider other) { }
    /// <summary>The application was sent to the background (true) or came back (false).</summary>
    protected internal virtual void OnAppPause(bool paused) { }
    /// <summary>The application gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnAppFocus(bool focused) { }
    /// <summary>The application is quitting.</summary>
    protected internal virtual void OnAppQuit() { }

    public T GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}
