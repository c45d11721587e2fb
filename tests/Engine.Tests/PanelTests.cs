/*
 * Tests the life of UI screens under PanelManager: opening, reuse, closing, layering, failures and
 * scene loads. Scene registers a layout for each sample screen, and the screens derive from
 * LoggedPanel, which writes each hook to a shared log and then runs the test's During callback. A
 * test opens and closes screens through the manager, runs frames so that pending destruction
 * happens, and compares the log or the state. During lets a test act, or throw, from inside a hook
 * while the manager's call is still running.
 */
using System.Numerics;

namespace Engine.Tests;

public class PanelTests
{
    /// <summary>A screen that writes each hook, with its record and its object's state, to the scene's log.</summary>
    abstract class LoggedPanel : Panel
    {
        public List<string> Log;
        public Action<LoggedPanel, string> During;

        /// <summary>
        /// Reads the object's state at the moment of the hook, giving for example "HomeScreen.open
        /// rec1 (inactive)". The callback comes last, so a hook that throws from it is already in
        /// the log.
        /// </summary>
        void Note(string hook, object data = null)
        {
            string state = Owner.ActiveInHierarchy ? "active" : "inactive";
            Log?.Add($"{GetType().Name}.{hook}{(data != null ? " " + data : "")} ({state})");
            During?.Invoke(this, hook);
        }

        protected internal override void OnPanelInit(object data) => Note("init", data);
        protected internal override void OnPanelOpen(object data) => Note("open", data);
        protected internal override void OnPanelShow() => Note("show");
        protected internal override void OnPanelHide() => Note("hide");
        protected internal override void OnPanelClose() => Note("close");
        protected internal override void OnPanelClear() => Note("clear");
    }

    /// <summary>
    /// The screens differ just in type, which is what the manager uses to find a layout and to tell
    /// open screens apart.
    /// </summary>
    sealed class HomeScreen : LoggedPanel { }
    sealed class PopupScreen : LoggedPanel { }
    sealed class LoadingScreen : LoggedPanel { }

    sealed class Scene
    {
        public readonly UiTestScene Ui = new();
        public readonly List<string> Log = new();
        public Action<LoggedPanel, string> During;
        public World World => Ui.World;
        public PanelManager Panels => Ui.World.Panels;

        /// <summary>
        /// The layouts have to be registered before a test opens a screen, since opening looks them
        /// up.
        /// </summary>
        public Scene()
        {
            Layout<HomeScreen>();
            Layout<PopupScreen>();
            Layout<LoadingScreen>();
        }

        void Layout<T>() where T : LoggedPanel, new()
        {
            // The factory builds a new object each time, so a screen opened after being closed
            // does not share a root or button with the old one.
            World.Resources.RegisterTemplate(new ObjectTemplate(PanelManager.LayoutPath(typeof(T)), () =>
            {
                var root = new SceneObject(typeof(T).Name);
                var panel = root.AddComponent<T>();
                panel.Log = Log;
                // The lambda reads the scene's During when a hook runs, not when the screen is
                // built, so a test may set it after creating the scene.
                panel.During = (p, hook) => During?.Invoke(p, hook);
                var button = new SceneObject("Button");
                // Centred at 200 by 100 in each layout, so the buttons of open screens lie on top
                // of each other and the press test can tell which one is uppermost.
                button.AddComponent<UiRect>().Anchored(new Vector2(0.5f, 0.5f), new Vector2(200, 100), Vector2.Zero);
                button.AddComponent<UiImage>();
                button.AddComponent<UiButton>();
                button.SetParent(root, keepWorldPose: false);
                return root;
            }));
        }
    }

    // Calls on the manager → the hooks they run, in order.
    public static TheoryData<string, string[], string[]> Sequences => new()
    {
        {
            "a first open", ["open Home rec1"],
            ["HomeScreen.init rec1 (inactive)", "HomeScreen.open rec1 (inactive)", "HomeScreen.show (active)"]
        },
        {
            "an open screen opened again is reused", ["open Home rec1", "open Home rec2"],
            ["HomeScreen.init rec1 (inactive)", "HomeScreen.open rec1 (inactive)", "HomeScreen.show (active)",
             "HomeScreen.open rec2 (active)", "HomeScreen.show (active)"]
        },
        {
            "close", ["open Home rec1", "close Home"],
            ["HomeScreen.init rec1 (inactive)", "HomeScreen.open rec1 (inactive)", "HomeScreen.show (active)",
             "HomeScreen.hide (active)", "HomeScreen.close (inactive)", "HomeScreen.clear (inactive)"]
        },
        {
            "close self", ["open Home rec1", "close self Home"],
            ["HomeScreen.init rec1 (inactive)", "HomeScreen.open rec1 (inactive)", "HomeScreen.show (active)",
             "HomeScreen.hide (active)", "HomeScreen.close (inactive)", "HomeScreen.clear (inactive)"]
        },
        {
            "open after close starts over", ["open Home rec1", "close Home", "open Home rec2"],
            ["HomeScreen.init rec1 (inactive)", "HomeScreen.open rec1 (inactive)", "HomeScreen.show (active)",
             "HomeScreen.hide (active)", "HomeScreen.close (inactive)", "HomeScreen.clear (inactive)",
             "HomeScreen.init rec2 (inactive)", "HomeScreen.open rec2 (inactive)", "HomeScreen.show (active)"]
        },
        { "closing what is not open does nothing", ["close Home", "close self Home"], [] },
        {
            "closing twice closes once", ["open Popup rec1", "close Popup", "close Popup"],
            ["PopupScreen.init rec1 (inactive)", "PopupScreen.open rec1 (inactive)", "PopupScreen.show (active)",
             "PopupScreen.hide (active)", "PopupScreen.close (inactive)", "PopupScreen.clear (inactive)"]
        },
        {
            "a screen destroyed without the manager is cleared once and forgotten", ["open Home rec1", "destroy Home", "open Home rec2"],
            ["HomeScreen.init rec1 (inactive)", "HomeScreen.open rec1 (inactive)", "HomeScreen.show (active)",
             "HomeScreen.clear (active)",
             "HomeScreen.init rec2 (inactive)", "HomeScreen.open rec2 (inactive)", "HomeScreen.show (active)"]
        },
    };

    /// <summary>
    /// A first open runs init and open while the object is inactive, then show once it is active. A
    /// reused screen skips init and stays active. Closing runs hide while active, then close and
    /// clear when inactive. An object destroyed directly gets clear alone, and the manager forgets
    /// it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Hooks_run_in_order(string scenario, string[] calls, string[] expected)
    {
        var scene = new Scene();
        // Remembers the last home screen for the calls that act on the screen itself. It stays
        // null if none was opened, and "close self" then does nothing.
        HomeScreen lastHome = null;
        foreach (var call in calls)
        {
            // The words are the command, its target and, for open, the record. In "close self
            // Home" the second word is self, and the third is not used.
            var w = call.Split(' ');
            // The guarded cases must come before the bare ones of the same command, which serve
            // the popup.
            switch (w[0])
            {
                case "open" when w[1] == "Home": lastHome = scene.Panels.Open<HomeScreen>(0, w[2]); break;
                case "open": scene.Panels.Open<PopupScreen>(0, w[2]); break;
                case "close" when w[1] == "self": lastHome?.CloseSelf(); break;
                case "close" when w[1] == "Home": scene.Panels.Close<HomeScreen>(); break;
                case "close": scene.Panels.Close<PopupScreen>(); break;
                case "destroy": scene.World.Destroy(lastHome.Owner); break;
            }
            // Ends a frame after each call, so an object due for destruction is gone before the
            // next call.
            scene.Ui.Frame();
        }

        // Compares the full list, so extra or repeated hooks fail as well as missing ones, and
        // prints the log that was recorded.
        Assert.True(expected.SequenceEqual(scene.Log), $"{scenario}:\n  {string.Join("\n  ", scene.Log)}");
    }

    [Fact]
    public void Reuse_keeps_the_object_and_a_closed_screen_is_destroyed_at_the_end_of_the_frame()
    {
        var scene = new Scene();
        var record = new object();
        object seen = null;
        scene.During = (p, hook) => { if (hook == "open") seen = record; };

        var first = scene.Panels.Open<HomeScreen>(0, record);
        var again = scene.Panels.Open<HomeScreen>(0, "other");
        Assert.Same(first, again);
        Assert.Same(record, seen);
        Assert.True(first.IsOpen);
        // Reuse must return the same instance from a second open, and the lookup by type must find
        // that instance too.
        Assert.Same(first, scene.Panels.GetOpen<HomeScreen>());

        scene.Panels.Close<HomeScreen>();
        Assert.False(first.IsOpen);
        Assert.False(scene.Panels.IsOpen<HomeScreen>());
        // Closing takes effect for the manager at once, but the object lives until the frame ends,
        // so code still running in that frame can use it.
        Assert.False(first.Owner.IsDestroyed);
        scene.Ui.Frame();
        Assert.True(first.Owner.IsDestroyed);

        // With the old screen gone, opening makes a new panel on a new object.
        var next = scene.Panels.Open<HomeScreen>();
        Assert.NotSame(first, next);
        Assert.NotSame(first.Owner, next.Owner);
    }

    [Fact]
    public void The_manager_hands_the_record_on_untouched()
    {
        var scene = new Scene();
        var records = new List<object>();
        var record = new List<int> { 3 };
        scene.World.Resources.RegisterTemplate(new ObjectTemplate(PanelManager.LayoutPath(typeof(RecordPanel)), () =>
        {
            var root = new SceneObject("RecordPanel");
            // The panel takes its list through the constructor, so a ready instance is added
            // instead of having the type created.
            root.AddComponent(new RecordPanel(records));
            return root;
        }));

        scene.Panels.Open<RecordPanel>(0, record);
        scene.Panels.Open<RecordPanel>(0, null);

        // The first open passes the record to init and to open; the second reuses the screen and
        // passes null to open alone, which makes three entries.
        Assert.Equal([record, record, null], records);
        Assert.Equal([3], record);
    }

    /// <summary>
    /// Keeps the data objects themselves, where LoggedPanel would turn them into text.
    /// </summary>
    sealed class RecordPanel : Panel
    {
        readonly List<object> records;
        public RecordPanel(List<object> records) { this.records = records; }
        protected internal override void OnPanelInit(object data) => records.Add(data);
        protected internal override void OnPanelOpen(object data) => records.Add(data);
    }

    [Fact]
    public void A_screen_that_closes_itself_from_its_open_hook_hands_over_to_the_next()
    {
        // The loading screen's pattern: close self, open the home screen, all inside the open call.
        var scene = new Scene();
        // Both calls run inside the manager's Open for the loading screen, so the manager must
        // cope with being called again before that Open has returned.
        scene.During = (p, hook) =>
        {
            if (p is LoadingScreen && hook == "open")
            {
                p.CloseSelf();
                scene.Panels.Open<HomeScreen>();
            }
        };

        var loading = scene.Panels.Open<LoadingScreen>();
        scene.Ui.Frame();

        // The loading screen has no show entry, and its hide reports inactive, because it was
        // closed before it was ever activated. Its closing hooks finish before the home screen's
        // first one.
        Assert.Equal(
            ["LoadingScreen.init (inactive)", "LoadingScreen.open (inactive)",
             "LoadingScreen.hide (inactive)", "LoadingScreen.close (inactive)", "LoadingScreen.clear (inactive)",
             "HomeScreen.init (inactive)", "HomeScreen.open (inactive)", "HomeScreen.show (active)"],
            scene.Log);
        // Open still returns the loading panel, though it is already closed by then.
        Assert.False(loading.IsOpen);
        Assert.True(loading.Owner.IsDestroyed);
        Assert.True(scene.Panels.IsOpen<HomeScreen>());
        Assert.Null(scene.World.Ui.FindWidget("LoadingScreen"));
        Assert.NotNull(scene.World.Ui.FindWidget("HomeScreen"));
    }

    [Fact]
    public void Higher_layers_draw_and_take_presses_above_lower_ones_whatever_the_opening_order()
    {
        var scene = new Scene();
        var clicks = new List<string>();
        // Opened in the order popup, home, loading on layers 2, 0 and 2. Layer decides first and
        // opening order second, so they draw as home, popup, loading.
        var popup = scene.Panels.Open<PopupScreen>(2);
        var home = scene.Panels.Open<HomeScreen>(0);
        var loading = scene.Panels.Open<LoadingScreen>(2);
        // The loop variable is new in each round, so each handler reports its own screen.
        foreach (var p in new Panel[] { popup, home, loading })
            p.Owner.Find("Button").GetComponent<UiButton>().OnClick.Add(() => clicks.Add(p.GetType().Name));

        var order = new List<string>();
        scene.World.Ui.Walk(new OrderRecorder(order));
        // All three buttons lie at the canvas's centre: the last drawn takes the press.
        scene.Ui.Tap(540, 960);
        // Closing the uppermost screen lets the next tap reach the one below it.
        scene.Panels.Close<LoadingScreen>();
        scene.Ui.Tap(540, 960);
        scene.Panels.Close<PopupScreen>();
        scene.Ui.Tap(540, 960);

        Assert.Equal(["HomeScreen", "PopupScreen", "LoadingScreen"], order);
        Assert.Equal(["LoadingScreen", "PopupScreen", "HomeScreen"], clicks);
        Assert.Equal(0, home.PanelLayer);
        Assert.Equal(2, popup.PanelLayer);
        // Layers run from 0 to MaxLayer. Home and popup were opened before, but a bad layer is
        // refused whether or not the screen is open.
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Panels.Open<HomeScreen>(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Panels.Open<PopupScreen>(PanelManager.MaxLayer + 1));
    }

    /// <summary>
    /// Notes the order in which images are visited. The image sits on the button, whose parent is
    /// the screen's root, so the parent's name is the screen's type name. The layouts hold no text,
    /// so that visit has nothing to do.
    /// </summary>
    sealed class OrderRecorder : IUiVisitor
    {
        readonly List<string> order;
        public OrderRecorder(List<string> order) { this.order = order; }
        public void VisitImage(UiImage image, in UiFrame frame) => order.Add(image.Owner.Parent.Name);
        public void VisitText(UiText text, in UiFrame frame) { }
    }

    [Fact]
    public void A_hook_that_throws_fails_the_call_and_leaves_no_half_open_or_half_closed_screen()
    {
        var scene = new Scene();
        // The lambda captures this variable, so assigning it later changes which hook fails
        // without replacing the callback.
        string failIn = "show";
        scene.During = (p, hook) => { if (hook == failIn) throw new InvalidOperationException("broken " + hook); };

        var e = Assert.Throws<InvalidOperationException>(() => scene.Panels.Open<HomeScreen>());
        // The hook's own exception reaches the caller unwrapped.
        Assert.Equal("broken show", e.Message);
        // A failed open is undone: the screen neither counts as open nor can be found among the
        // widgets.
        Assert.False(scene.Panels.IsOpen<HomeScreen>());
        Assert.Null(scene.World.Ui.FindWidget("HomeScreen"));

        failIn = "hide";
        // Succeeds because show no longer throws, which also proves that the failed open left
        // nothing in the way.
        var home = scene.Panels.Open<HomeScreen>();
        Assert.Throws<InvalidOperationException>(() => scene.Panels.Close<HomeScreen>());
        // The close is carried through in spite of the exception: the screen is no longer open and
        // its object is inactive at once, with destruction following at the end of the frame.
        Assert.False(scene.Panels.IsOpen<HomeScreen>());
        Assert.False(home.Owner.ActiveSelf);
        Assert.Contains("HomeScreen.clear (inactive)", scene.Log);
        scene.Ui.Frame();
        Assert.True(home.Owner.IsDestroyed);
    }

    [Fact]
    public void Missing_or_wrong_layouts_are_named_in_the_error()
    {
        var scene = new Scene();
        // Registers a layout whose root carries no panel. OrphanPanel below has no layout at all,
        // and string is no panel type, so the three calls fail for three different reasons.
        scene.World.Resources.RegisterTemplate(new ObjectTemplate(PanelManager.LayoutPath(typeof(RecordPanel)), () => new SceneObject("no screen here")));

        var missing = Assert.Throws<InvalidOperationException>(() => scene.Panels.Open<OrphanPanel>());
        var wrong = Assert.Throws<InvalidOperationException>(() => scene.Panels.Open<RecordPanel>());
        var notPanel = Assert.Throws<ArgumentException>(() => scene.Panels.Open(typeof(string)));

        // The first two messages give the layout path, UI/ plus the type's name, so a reader knows
        // which layout to look for; the third names the type passed in.
        Assert.Contains("UI/OrphanPanel", missing.Message);
        Assert.Contains("UI/RecordPanel", wrong.Message);
        Assert.Contains("String", notPanel.Message);
    }

    sealed class OrphanPanel : Panel { }

    [Fact]
    public void Screens_survive_scene_loads_and_the_root_canvas_follows_the_screen_shape()
    {
        var scene = new Scene();
        scene.World.RegisterScene("GameScene", w => w.Add(new SceneObject("Board")));
        var home = scene.Panels.Open<HomeScreen>();

        scene.World.LoadScene("GameScene");
        // Runs a frame after the load, so that objects due to be destroyed with the old scene are
        // gone before the checks.
        scene.Ui.Frame();
        Assert.True(home.IsOpen);
        Assert.False(home.Owner.IsDestroyed);
        Assert.Contains(scene.Panels.RootCanvas, scene.World.Ui.ScreenCanvases);

        Assert.Equal(new Vector2(1080, 1920), scene.Panels.RootCanvasSize);
        scene.World.ScreenWidth = 1080;
        scene.World.ScreenHeight = 2400;
        // The width stays at 1080 and the height follows the screen's shape: 1080 × 2400 / 1080 =
        // 2400.
        Assert.Equal(new Vector2(1080, 2400), scene.Panels.RootCanvasSize);
        scene.World.ScreenWidth = 540;
        scene.World.ScreenHeight = 1200;
        // Half the pixels in the same shape give the same canvas: 1080 × 1200 / 540 = 2400. The
        // size is read straight after the change, with no frame between.
        Assert.Equal(new Vector2(1080, 2400), scene.Panels.RootCanvasSize);
    }
}
