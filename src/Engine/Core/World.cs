using System.Reflection;

namespace Engine;

internal enum Hook { Create, Enable, Start, Frame, LateFrame, Disable, Destroyed }

/// <summary>
/// The running engine: the objects of the current scene, the clock and every facility. One
/// <see cref="Tick"/> is one frame, always in this order:
///
///   1. input snapshot, and the UI takes the pointer when it went down on a clickable widget
///   2. a scene switch asked for in the previous frame takes effect
///   3. start hooks of components that have not started
///   4. per-frame hooks, in creation order
///   5. resumable tasks, delayed calls, tweens
///   6. animation state machines advance and fire their events
///   7. navigation agents move; physics reports new trigger contacts; particles and sounds age
///   8. late per-frame hooks
///   9. destruction of what was destroyed this frame
/// </summary>
public sealed class World
{
    // One world per thread: the game runs on one thread, and tests running side by side each see their own.
    [ThreadStatic] static World current;

    /// <summary>
    /// The world being played on this thread: the one ticking, else the one last entered or made.
    /// The game's static accessors reach their world through it, so a world ticked inside another
    /// world's frame (a simulation) sees itself, and the outer world is current again afterwards.
    /// </summary>
    public static World Current { get => current; private set => current = value; }

    /// <summary>Makes this world current on this thread until the scope ends; then the one before it is current again.</summary>
    public CurrentScope Enter()
    {
        var scope = new CurrentScope(current);
        current = this;
        return scope;
    }

    /// <summary>A scope that, when it ends, makes current again the world that is current now (for code about to make a world of its own).</summary>
    public static CurrentScope KeepCurrent() => new(current);

    /// <summary>Puts the world that was current back when disposed.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        readonly World previous;
        internal CurrentScope(World previous) { this.previous = previous; }
        public void Dispose() => current = previous;
    }

    readonly List<SceneObject> roots = new();
    readonly List<Component> frameList = new();
    readonly List<Component> lateList = new();
    readonly List<Component> startQueue = new();
    readonly List<Component> allLive = new();
    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> destroyComponentQueue = new();
    readonly Dictionary<string, Action<World>> scenes = new();
    string pendingScene;
    bool listsNeedCompaction;

    public World(IDateTimeSource dates = null)
    {
        Dates = dates ?? new SystemDateTime();
        Input = new InputState();
        Ui = new UiSystem(this);
        Tasks = new TaskRunner(this);
        Tweens = new TweenRunner(this);
        Animation = new AnimationSystem(this);
        Navigation = new NavigationSystem(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this);
        Particles = new ParticleSystemRunner(this);
        Resources = new ResourceLibrary();
        Events = new EventBus();
        Panels = new PanelManager(this);
        Current = this;
    }

    public Clock Clock { get; } = new();
    public IDateTimeSource Dates { get; set; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public TaskRunner Tasks { get; }
    public TweenRunner Tweens { get; }
    public AnimationSystem Animation { get; }
    public NavigationSystem Navigation { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public ParticleSystemRunner Particles { get; }
    public ResourceLibrary Resources { get; }
    public EventBus Events { get; }
    public PanelManager Panels { get; }
    /// <summary>The persistent key-value store; set by the host before the game starts.</summary>
    public IKeyValueStore Store { get; set; }
    /// <summary>Screen size in pixels that input and cameras work in (origin bottom-left).</summary>
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public string ActiveScene { get; private set; } = "";
    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>
    /// Whether anything shows this world (a window, a picture, a test that reads its looks); true
    /// unless its maker says otherwise. A world nobody watches skips the work that only shows:
    /// its emitters keep their timing without moving particles, and the game leaves out what only
    /// looks (bars turned to the camera, damage numbers). What decides a run (positions, timings,
    /// contacts) is the same either way.
    /// </summary>
    public bool Watched { get; set; } = true;

    /// <summary>The state of the game played in this world; the engine keeps it for the game and never reads it.</summary>
    public object Session { get; set; }

    static readonly List<Action> staticResets = new();

    /// <summary>
    /// Adds the reset of a static holder outside the engine (the game's singletons), which every
    /// <see cref="ResetStatics"/> runs from then on; adding the same reset again keeps one.
    /// </summary>
    public static void RegisterStaticReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (staticResets)
            if (!staticResets.Contains(reset)) staticResets.Add(reset);
    }

    /// <summary>
    /// Clears every static holder, for tests: first the registered ones (while the world is still
    /// current, should they need it), then the engine's own: the current world, the log sinks, the
    /// platform facts and the console's level. A reset that throws does not stop the others.
    /// </summary>
    /// <exception cref="AggregateException">One or more registered resets threw.</exception>
    public static void ResetStatics()
    {
        Action[] resets;
        lock (staticResets) resets = staticResets.ToArray();
        List<Exception> failures = null;
        foreach (var reset in resets)
        {
            try { reset(); }
            catch (Exception e) { (failures ??= new()).Add(e); }
        }
        Current = null;
        Log.Reset();
        Platform.Reset();
        ConsoleSink.Shared.MinLevel = LogLevel.Info;
        if (failures != null) throw new AggregateException("Some static resets failed.", failures);
    }

    // ---- the frame ---------------------------------------------------------------------------

    public void Tick(float seconds)
    {
        using var scope = Enter();
        Clock.Advance(seconds);
        Input.BeginFrame(this);
        Ui.RoutePointer();

        if (pendingScene != null) SwitchScene();

        RunStarts();

        int n = frameList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = frameList[i];
            if (c.started && c.IsActiveAndEnabled) RunHook(c, Hook.Frame);
        }

        Tasks.Step();
        Tweens.Step();
        Animation.Step();
        Navigation.Step();
        Physics.Step();
        Particles.Step();
        Audio.Step();

        n = lateList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = lateList[i];
            if (c.started && c.IsActiveAndEnabled) RunHook(c, Hook.LateFrame);
        }

        FlushDestroyed();
    }

    // A component waits here from its creation to its start. One found switched off leaves the
    // queue and comes back when it is next enabled: parked objects are not looked at every frame.
    void RunStarts()
    {
        int n = startQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (c.destroyed || c.started || !c.IsActiveAndEnabled) continue;
            c.started = true;
            RunHook(c, Hook.Start);
        }
        // Those queued by the start hooks stay for the next frame.
        startQueue.RemoveRange(0, n);
    }

    /// <summary>A component that has not started was enabled: it starts at the next start phase.</summary>
    internal void QueueStart(Component c)
    {
        if (c.started || c.startQueued) return;
        c.startQueued = true;
        startQueue.Add(c);
    }

    // ---- objects -----------------------------------------------------------------------------

    /// <summary>Adds a detached object (and its tree) to the scene as a root; its components wake.</summary>
    public SceneObject Add(SceneObject obj)
    {
        if (obj.World == this) return obj;
        if (obj.Parent != null) throw new InvalidOperationException($"'{obj.Name}' has a parent; add its root instead.");
        AddRoot(obj);
        obj.JoinWorld(this);
        return obj;
    }

    /// <summary>Builds a fresh copy of the template, under the parent or as a root.</summary>
    public SceneObject Instantiate(ObjectTemplate template, SceneObject parent = null)
    {
        var obj = template.Build();
        if (parent != null) obj.SetParent(parent, keepWorldPose: false);
        else Add(obj);
        return obj;
    }

    internal void AddRoot(SceneObject obj) { if (!roots.Contains(obj)) roots.Add(obj); }
    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    /// <summary>Destroys the object and its tree at the end of this frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj == null || obj.PendingDestroy || obj.IsDestroyed) return;
        obj.PendingDestroy = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public void Destroy(Component c)
    {
        if (c == null || c.destroyed || destroyComponentQueue.Contains(c)) return;
        destroyComponentQueue.Add(c);
    }

    /// <summary>Destroys at once, hooks included; for scene switches and hosts shutting down.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.Parent != null) obj.SetParent(null, keepWorldPose: true);
        RemoveRoot(obj);
        TearDown(obj);
        obj.ForgetWorld();
        listsNeedCompaction = true;
    }

    void TearDown(SceneObject obj)
    {
        // A pose that waits was due before the object went; a destroyed object takes none.
        obj.SettlePose();
        obj.IsDestroyed = true;
        for (int i = 0; i < obj.Components.Count; i++) TearDown(obj.Components[i]);
        for (int i = 0; i < obj.ChildCount; i++) TearDown(obj.GetChild(i));
    }

    void TearDown(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledHooked) { c.enabledHooked = false; RunHook(c, Hook.Disable); }
        c.destroyed = true;
        if (c.created) RunHook(c, Hook.Destroyed);
        Tasks.StopAll(c);
    }

    void FlushDestroyed()
    {
        // Destroy hooks may destroy more; keep going until the queues are empty.
        while (destroyQueue.Count > 0 || destroyComponentQueue.Count > 0)
        {
            for (int i = 0; i < destroyComponentQueue.Count; i++)
            {
                var c = destroyComponentQueue[i];
                TearDown(c);
                c.Owner?.RemoveComponent(c);
            }
            destroyComponentQueue.Clear();
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                var obj = destroyQueue[i];
                if (!obj.IsDestroyed) DestroyNow(obj);
            }
            destroyQueue.Clear();
            listsNeedCompaction = true;
        }
        if (listsNeedCompaction)
        {
            frameList.RemoveAll(static c => c.destroyed);
            lateList.RemoveAll(static c => c.destroyed);
            allLive.RemoveAll(static c => c.destroyed);
            startQueue.RemoveAll(static c => c.destroyed);
            listsNeedCompaction = false;
        }
    }

    /// <summary>First live component of the type anywhere in the scene, in creation order.</summary>
    public T FindFirst<T>() where T : class
    {
        foreach (var c in allLive)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    /// <summary>Every live component of type T, in creation order, added to the list.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        foreach (var c in allLive)
            if (!c.destroyed && c is T t) into.Add(t);
    }

    /// <summary>First root object with the name, or null.</summary>
    public SceneObject FindRoot(string name)
    {
        foreach (var r in roots)
            if (r.Name == name) return r;
        return null;
    }

    // ---- scenes ------------------------------------------------------------------------------

    /// <summary>Registers the code that builds a scene by name.</summary>
    public void RegisterScene(string name, Action<World> build) => scenes[name] = build;

    public bool HasScene(string name) => scenes.ContainsKey(name);

    /// <summary>Switches to the scene at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!scenes.ContainsKey(name)) throw new ArgumentException($"No scene is registered under the name '{name}'.", nameof(name));
        pendingScene = name;
    }

    void SwitchScene()
    {
        var name = pendingScene;
        pendingScene = null;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i >= roots.Count) continue;
            var r = roots[i];
            if (!r.KeptAcrossScenes) DestroyNow(r);
        }
        ActiveScene = name;
        scenes[name](this);
    }

    // ---- application events ------------------------------------------------------------------

    public void NotifyPause(bool paused) => ForEachLive(c => c.OnAppPause(paused));
    public void NotifyFocus(bool focused) => ForEachLive(c => c.OnAppFocus(focused));

    /// <summary>Runs the quit hooks once and asks the host to stop.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ForEachLive(c => c.OnAppQuit());
    }

    void ForEachLive(Action<Component> call)
    {
        for (int i = 0; i < allLive.Count; i++)
        {
            var c = allLive[i];
            if (!c.IsActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { Log.Error($"{c}: {e}"); }
        }
    }

    // ---- hooks -------------------------------------------------------------------------------

    internal void Register(Component c)
    {
        allLive.Add(c);
        var mask = HookMask.Of(c.GetType());
        if (mask.Frame) frameList.Add(c);
        if (mask.LateFrame) lateList.Add(c);
        QueueStart(c);
    }

    internal void RunHook(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: c.OnCreate(); break;
                case Hook.Enable: c.OnEnable(); break;
                case Hook.Start: c.OnStart(); break;
                case Hook.Frame: c.OnFrame(); break;
                case Hook.LateFrame: c.OnLateFrame(); break;
                case Hook.Disable: c.OnDisable(); break;
                case Hook.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{c} failed in {hook}: {e}");
        }
    }

    /// <summary>Which per-frame hooks a component type overrides, looked up once per type.</summary>
    readonly struct HookMask
    {
        static readonly Dictionary<Type, HookMask> cache = new();
        public readonly bool Frame, LateFrame;

        HookMask(bool frame, bool late) { Frame = frame; LateFrame = late; }

        public static HookMask Of(Type t)
        {
            lock (cache)
            {
                if (cache.TryGetValue(t, out var m)) return m;
                m = new HookMask(Overrides(t, nameof(Component.OnFrame)), Overrides(t, nameof(Component.OnLateFrame)));
                cache[t] = m;
                return m;
            }
        }

        static bool Overrides(Type t, string name) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
    }
}
