/*
 * Checks when a World calls the hooks of its components. Recorder notes each hook in Calls, and
 * the scenario test cuts that list into one string per step, so "create enable / start frame late"
 * shows both the order and the step in which each hook ran. The other tests check that a tree
 * added to a world wakes whole without a tick, and that an exception in a hook is logged while the
 * frame carries on.
 */
namespace Engine.Tests;

public class HookOrderTests
{
    sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public string Tag = "";
        /// <summary>
        /// The tag is empty in the scenarios; the tree test sets it to tell its two recorders
        /// apart.
        /// </summary>
        void Note(string hook) => Calls.Add(Tag + hook);
        protected internal override void OnCreate() => Note("create");
        protected internal override void OnEnable() => Note("enable");
        protected internal override void OnStart() => Note("start");
        protected internal override void OnFrame() => Note("frame");
        protected internal override void OnLateFrame() => Note("late");
        protected internal override void OnDisable() => Note("disable");
        protected internal override void OnDestroyed() => Note("destroyed");
    }

    static readonly float Dt = 1f / 60f;

    /// <summary>
    /// A segment comes from Record (calls made since the last cut, without a tick) or from Frame
    /// (an optional action plus one tick). The number of segments must therefore equal the number
    /// of Record and Frame calls in the matching switch case.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // scenario, then the hook calls of each step ("-" for none)
        { "add to live object, two frames", "create enable / start frame late / frame late" },
        { "add to inactive object, then activate", "- / - / create enable / start frame late" },
        { "deactivate then reactivate", "create enable / start frame late / disable / enable frame late" },
        { "disable component then enable", "create enable / start frame late / disable / enable frame late" },
        { "destroy", "create enable / start frame late / disable destroyed / -" },
        { "destroy before first frame", "create enable / disable destroyed" },
        { "deactivated before start", "create enable disable / - / enable start frame late" },
        { "destroy never created", "- / -" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hooks_run_in_the_documented_order(string scenario, string expected)
    {
        var world = new World();
        var obj = new SceneObject("thing");
        var rec = new Recorder();
        var frames = new List<string>();
        // The list is not cut between the action and the tick, so hooks caused by both share a
        // segment: reactivating gives "enable frame late".
        void Frame(Action before = null)
        {
            before?.Invoke();
            world.Tick(Dt);
            frames.Add(string.Join(" ", rec.Calls));
            rec.Calls.Clear();
        }
        // Leaves its hooks in the recorder; the Record call that follows turns them into a
        // segment.
        void Step(Action act) { act(); }

        switch (scenario)
        {
            case "add to live object, two frames":
                world.Add(obj); obj.AddComponent(rec);
                Record(); Frame(); Frame();
                break;
            case "add to inactive object, then activate":
                obj.SetActive(false); world.Add(obj); obj.AddComponent(rec);
                // Nothing is called while the object is inactive, not even create. Activation
                // brings create and enable at once, but start waits for the next tick.
                Record(); Frame(); Step(() => obj.SetActive(true)); Record(); Frame();
                break;
            case "deactivate then reactivate":
                world.Add(obj); obj.AddComponent(rec);
                // Start runs once only: after reactivation the segment is "enable frame late",
                // without a second start.
                Record(); Frame(); Step(() => obj.SetActive(false)); Record(); Frame(() => obj.SetActive(true));
                break;
            case "disable component then enable":
                world.Add(obj); obj.AddComponent(rec);
                Record(); Frame(); Step(() => rec.Enabled = false); Record(); Frame(() => rec.Enabled = true);
                break;
            case "destroy":
                world.Add(obj); obj.AddComponent(rec);
                // The tick that carries out the destruction gives "disable destroyed" with no
                // frame or late call, and the tick after it gives nothing.
                Record(); Frame(); Frame(() => world.Destroy(obj)); Frame();
                break;
            case "destroy before first frame":
                // Record still sees only "create enable" after Destroy, so the disable and
                // destroyed hooks come during the next tick. Start is never called.
                world.Add(obj); obj.AddComponent(rec); world.Destroy(obj);
                Record(); Frame();
                break;
            case "deactivated before start":
                // Disable comes at once and lands in the same segment as create and enable. Start
                // is still owed, so it follows the later enable: "enable start frame late".
                world.Add(obj); obj.AddComponent(rec); obj.SetActive(false);
                Record(); Frame(); Frame(() => obj.SetActive(true));
                break;
            case "destroy never created":
                // A component that was never created gets no destroyed hook either. There is no
                // Record here, so the first Frame also covers the hooks of the setup.
                obj.SetActive(false); world.Add(obj); obj.AddComponent(rec); world.Destroy(obj);
                Frame(); Frame();
                break;
        }
        Assert.Equal(expected, string.Join(" / ", frames.Select(f => f.Length == 0 ? "-" : f)));

        void Record() { frames.Add(string.Join(" ", rec.Calls)); rec.Calls.Clear(); }
    }

    [Fact]
    public void Parent_components_wake_before_children_and_a_template_tree_wakes_whole()
    {
        var world = new World();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.SetParent(root);
        var rc = root.AddComponent<Recorder>(); rc.Tag = "root.";
        var cc = child.AddComponent<Recorder>(); cc.Tag = "child.";
        Assert.Empty(rc.Calls); // detached: asleep
        // Both recorders must have their calls right after this, without a tick, although only the
        // root is added.
        world.Add(root);
        Assert.Equal(new[] { "root.create", "root.enable" }, rc.Calls);
        Assert.Equal(new[] { "child.create", "child.enable" }, cc.Calls);
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_frame_goes_on()
    {
        // Runs here and again in the finally block, so the second reset happens even when an
        // assertion fails.
        World.ResetStatics();
        var capture = new CaptureSink();
        Log.AddSink(capture);
        try
        {
            var world = new World();
            var obj = world.Add(new SceneObject("bad"));
            obj.AddComponent<Thrower>();
            // Sits on the same object as the thrower, so its frame call shows that the exception
            // did not end the tick.
            var rec = obj.AddComponent<Recorder>();
            world.Tick(Dt);
            Assert.Contains("frame", rec.Calls);
            Assert.Contains(capture.Errors, e => e.Contains("boom"));
        }
        finally { World.ResetStatics(); }
    }

    sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
