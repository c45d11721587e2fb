using Engine;

namespace Ostrel.Common;

/// <summary>
/// Process-wide hub for events that belong to no one screen: a callback every frame, the change of
/// calendar day (local and universal), the application going to the background and back, and its
/// quitting. Callbacks run by ascending priority (pause callbacks the other way round), each in a
/// guard that logs its failure and goes on with the next. The detector makes its own scene object,
/// kept across scenes, on first use in a world.
/// </summary>
public sealed class GlobalEventDetector : Component
{
    public sealed class GlobalAction : IPrioritised
    {
        public Action action;
        public int priority;
        int IPrioritised.Priority => priority;
        Delegate IPrioritised.Callback => action;
    }

    public sealed class GlobalAction<T> : IPrioritised
    {
        public Action<T> action;
        public int priority;
        int IPrioritised.Priority => priority;
        Delegate IPrioritised.Callback => action;
    }

    // What ordering and removal need of either kind of entry.
    interface IPrioritised
    {
        int Priority { get; }
        Delegate Callback { get; }
    }

    const string logTag = "globalevt";
    // Days are checked this often (unscaled seconds), not every frame.
    const float DayCheckSeconds = 10f;

    static GlobalEventDetector instance;
    static int OnAppPauseOrResumeCallCount;
    static DateTime lastUtcTickTime;
    static DateTime lastTickTime;
    static float deltaTime;
    static readonly List<GlobalAction> appPauseActionList = new();
    static readonly List<GlobalAction> appResumeActionList = new();
    static readonly List<GlobalAction> appQuitActionList = new();
    static readonly List<GlobalAction<int>> utcDayChangedActionList = new();
    static readonly List<GlobalAction<int>> dayChangedActionList = new();
    static readonly List<GlobalAction> updateActionList = new();

    /// <summary>The detector of the current world, made on first use.</summary>
    public static GlobalEventDetector Instance
    {
        get
        {
            Init();
            return instance;
        }
    }

    public static void AddOnUpdate(Action mOnUpdate, int priority) => Add(updateActionList, mOnUpdate, priority);
    public static void RemoveOnUpdate(Action mOnUpdate) => Remove(updateActionList, mOnUpdate);
    public static void AddOnUtcDayChanged(Action<int> mOnChanged, int priority) => Add(utcDayChangedActionList, mOnChanged, priority);
    public static void RemoveOnUtcDayChanged(Action<int> mOnChanged) => Remove(utcDayChangedActionList, mOnChanged);
    public static void AddOnDayChanged(Action<int> mOnChanged, int priority) => Add(dayChangedActionList, mOnChanged, priority);
    public static void RemoveOnDayChanged(Action<int> mOnChanged) => Remove(dayChangedActionList, mOnChanged);
    public static void AddOnAppPause(Action mOnPause, int priority) => Add(appPauseActionList, mOnPause, priority);
    public static void RemoveOnAppPause(Action mOnPause) => Remove(appPauseActionList, mOnPause);
    public static void AddOnAppResume(Action mOnResume, int priority) => Add(appResumeActionList, mOnResume, priority);
    public static void RemoveOnAppResume(Action mOnResume) => Remove(appResumeActionList, mOnResume);
    public static void AddOnAppQuit(Action mOnQuit, int priority) => Add(appQuitActionList, mOnQuit, priority);
    public static void RemoveOnAppQuit(Action mOnQuit) => Remove(appQuitActionList, mOnQuit);

    /// <summary>
    /// Drops every registration, the pause count and the detector, so that the next use starts
    /// afresh; for tests and for a host that starts a new world.
    /// </summary>
    public static void Reset()
    {
        if (instance != null && !instance.IsDestroyed && instance.World != null) instance.World.Destroy(instance.Owner);
        instance = null;
        OnAppPauseOrResumeCallCount = 0;
        deltaTime = 0;
        appPauseActionList.Clear();
        appResumeActionList.Clear();
        appQuitActionList.Clear();
        utcDayChangedActionList.Clear();
        dayChangedActionList.Clear();
        updateActionList.Clear();
    }

    /// <summary>Makes the detector's object in the current world unless it already has a live one.</summary>
    static void Init()
    {
        var world = World.Current;
        if (instance != null && !instance.IsDestroyed && instance.World == world) return;
        if (world == null) throw new InvalidOperationException("The global event detector needs a running world; make the World before registering callbacks.");
        var obj = new SceneObject("[GlobalEventDetector]");
        instance = obj.AddComponent<GlobalEventDetector>();
        obj.KeepAcrossScenes();
        world.Add(obj);
        lastUtcTickTime = world.Dates.UtcNow;
        lastTickTime = world.Dates.Now;
        deltaTime = 0;
    }

    static void Add(List<GlobalAction> list, Action action, int priority)
    {
        Init();
        if (action != null) Insert(list, new GlobalAction { action = action, priority = priority });
    }

    static void Add<T>(List<GlobalAction<T>> list, Action<T> action, int priority)
    {
        Init();
        if (action != null) Insert(list, new GlobalAction<T> { action = action, priority = priority });
    }

    // After every entry of the same or a lower priority, so that equal priorities keep the order they were added in.
    static void Insert<TEntry>(List<TEntry> list, TEntry entry) where TEntry : IPrioritised
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].Priority > entry.Priority) at--;
        list.Insert(at, entry);
    }

    // The copy nearest the end goes; one per call.
    static void Remove<TEntry>(List<TEntry> list, Delegate action) where TEntry : IPrioritised
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (Equals(list[i].Callback, action)) { list.RemoveAt(i); return; }
    }

    protected override void OnFrame()
    {
        if (this == instance) HandleUpdate();
    }

    protected override void OnLateFrame()
    {
        if (this != instance) return;
        deltaTime += World.Clock.UnscaledDeltaTime;
        if (deltaTime < DayCheckSeconds) return;
        deltaTime = 0;
        HandleTimeTick();
    }

    // Platform routing. Where the system takes the whole screen away (phones) the event that means
    // "gone to the background" differs: the iPhone reports it as a loss of focus, Android as a
    // pause. The desktop window reports minimising as a pause and a click elsewhere as a loss of
    // focus; only minimising hides the game, so desktops listen to pauses and ignore focus. A
    // headless run reports neither and nothing is acted on.
    protected override void OnAppFocus(bool focused)
    {
        if (this == instance && Platform.Current == PlatformKind.IPhone) HandleAppPauseOrResume(!focused);
    }

    protected override void OnAppPause(bool paused)
    {
        if (this != instance) return;
        if (Platform.Current is PlatformKind.Android or PlatformKind.WindowsDesktop or PlatformKind.LinuxDesktop or PlatformKind.MacDesktop)
            HandleAppPauseOrResume(paused);
    }

    protected override void OnAppQuit()
    {
        if (this == instance) RunAll(appQuitActionList, "OnAppQuit Error:{0}");
    }

    static void HandleUpdate() => RunAll(updateActionList, "OnUpdateError Error:\n{0}");

    static void RunAll(List<GlobalAction> list, string errorFormat)
    {
        // Read the length each step: a callback may remove itself.
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].action(); }
            catch (Exception e) { LogConsole.LogErrorFormat(logTag, errorFormat, e); }
        }
    }

    void HandleTimeTick()
    {
        var dates = World.Dates;
        var utcNow = dates.UtcNow;
        int days = TimeUtil.DiffDays(utcNow, lastUtcTickTime);
        if (days != 0)
        {
            LogConsole.LogFormat(logTag, "Utc time to new day {0} -> {1}", lastUtcTickTime.ToString("d"), utcNow.ToString("d"));
            DayChanged(utcDayChangedActionList, days, "OnUtcDayChanged Error:\n{0}");
        }
        lastUtcTickTime = utcNow;

        var now = dates.Now;
        days = TimeUtil.DiffDays(now, lastTickTime);
        if (days != 0)
        {
            LogConsole.LogFormat(logTag, "Time to new day {0} -> {1}", lastTickTime.ToString("d"), now.ToString("d"));
            DayChanged(dayChangedActionList, days, "OnDayChanged Error:\n{0}");
        }
        lastTickTime = now;
    }

    static void DayChanged(List<GlobalAction<int>> list, int days, string errorFormat)
    {
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].action(days); }
            catch (Exception e) { LogConsole.LogErrorFormat(logTag, errorFormat, e); }
        }
    }

    static void HandleAppPauseOrResume(bool paused)
    {
        OnAppPauseOrResumeCallCount++;
        // The first notification of a process, when it is a resume, only reports the start.
        if (OnAppPauseOrResumeCallCount == 1 && !paused) return;
        if (paused)
        {
            // Highest priority value first: pausing unwinds what resuming set up.
            for (int i = appPauseActionList.Count - 1; i >= 0; i--)
            {
                if (i >= appPauseActionList.Count) continue;
                try { appPauseActionList[i].action(); }
                catch (Exception e) { LogConsole.LogErrorFormat(logTag, "OnAppPause Error:\n{0}", e); }
            }
        }
        else
        {
            RunAll(appResumeActionList, "OnAppResume Error:\n{0}");
        }
    }
}
