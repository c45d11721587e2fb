/*
 * Exercises the animation machine one frame at a time: controllers with states, transitions and
 * clips drive scene objects, and the tests check which frames events fire in, which state plays,
 * how far it has got and which pose it leaves. Each test builds a world of its own, mostly through
 * Scene with a controller from Single or Unit, steps it with Run, then reads the receiver's frame
 * lists, GetState or the objects' transforms. A controller has to be complete before a machine
 * takes it, since it refuses changes afterwards. Tests that look for log lines add a sink to the
 * static log and remove it in a finally block, so that it does not outlive them.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests;

public class AnimationMachineTests
{
    /// <summary>
    /// One frame is a sixtieth of a second, so at normal speed a time in seconds times 60 gives the
    /// frame: 0.5 s is reached in frame 30.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>Notes the frame of every animation event it receives.</summary>
    sealed class Receiver : Component
    {
        /// <summary>
        /// Holds one entry per call, so an event passed twice in a single frame shows up as the
        /// same number twice.
        /// </summary>
        public readonly List<long> Hits = new();
        public readonly List<long> Ends = new();
        /// <summary>
        /// Lets a test act from inside the event call, for example by throwing or by switching the
        /// machine off.
        /// </summary>
        public Action OnHit;
        /// <summary>
        /// Reached by its name, which must equal the string given to AddEvent. The frame is noted
        /// before OnHit runs, so a hit is still counted when OnHit throws.
        /// </summary>
        void OnAniAttack() { Hits.Add(World.Clock.FrameCount); OnHit?.Invoke(); }
        void OnAniEnd() => Ends.Add(World.Clock.FrameCount);
    }

    /// <summary>
    /// Puts a receiver and a machine on one object and adds it to a new world without ticking it,
    /// so the first Run step is frame 1. The controller is set before the object enters the world
    /// and cannot be changed from then on; tests that need extra tracks or parameters add them
    /// before calling this.
    /// </summary>
    static (World world, SceneObject obj, AnimationMachine machine, Receiver receiver) Scene(AnimationController controller)
    {
        var world = new World();
        var obj = new SceneObject("unit");
        var receiver = obj.AddComponent<Receiver>();
        var machine = obj.AddComponent<AnimationMachine>();
        machine.Controller = controller;
        world.Add(obj);
        return (world, obj, machine, receiver);
    }

    /// <summary>
    /// At speed 1 and time scale 1, n frames move the machine on by n/60 s.
    /// </summary>
    static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Tick(Dt);
    }

    /// <summary>One layer, one state playing the clip: the machine starts in it.</summary>
    static AnimationController Single(AnimationClip clip)
    {
        var c = new AnimationController("single");
        c.AddLayer("base").AddState("play", clip);
        return c;
    }

    /// <summary>A unit's controller: five triggers, each reaching its state from any state.</summary>
    static AnimationController Unit()
    {
        // Idle is added first and is therefore the entry state: a machine plays it from the first
        // frame, and again after being switched off and on.
        var c = new AnimationController("unit");
        foreach (var t in new[] { "Idle", "Walk", "Fire", "Die", "Victory" }) c.AddTrigger(t);
        var layer = c.AddLayer("base");
        var idle = layer.AddState("Idle", new AnimationClip("idle", 1f, looping: true));
        var walk = layer.AddState("Walk", new AnimationClip("walk", 0.5f, looping: true));
        // Event positions are fractions of the clip, not seconds: 0.5 of 0.6 s is 0.3 s, or 18
        // frames into a cycle of 36. The trigger that leads here is called Fire, while the state
        // is called Attack.
        var attack = layer.AddState("Attack", new AnimationClip("attack", 0.6f, looping: true).AddEvent(0.5f, "OnAniAttack"));
        var die = layer.AddState("Die", new AnimationClip("die", 1f, looping: false));
        var victory = layer.AddState("Victory", new AnimationClip("victory", 1f, looping: true));
        layer.AddAnyStateTransition(idle).WhenTrigger("Idle");
        layer.AddAnyStateTransition(walk).WhenTrigger("Walk");
        layer.AddAnyStateTransition(attack).WhenTrigger("Fire");
        layer.AddAnyStateTransition(die).WhenTrigger("Die");
        layer.AddAnyStateTransition(victory).WhenTrigger("Victory");
        return c;
    }

    /// <summary>
    /// An expected frame is (loop + event position) * length * 60 / speed, rounded up, with loops
    /// counted from 0. For the 0.1 s clip at 0.55 that gives 3.3, 9.3 and 15.3, hence frames 4, 10
    /// and 16. At speed 10 and position 0.5 it gives 0.3, 0.9, 1.5 and 2.1, hence 1, 1, 2 and 3. An
    /// event at 0 has no earlier frame to fall in, so its first call comes in frame 1. Clips that
    /// do not loop only have loop 0.
    /// </summary>
    public static TheoryData<string, float, bool, float, float, int, long[]> EventCases => new()
    {
        // case, clip length, looping, event at, speed, frames run, frames in which the event fires
        { "mid clip, every loop", 1f, true, 0.5f, 1f, 180, new long[] { 30, 90, 150 } },
        { "at 0: at the start and at every wrap", 1f, true, 0f, 1f, 180, new long[] { 1, 60, 120, 180 } },
        { "at 1: at every wrap only", 1f, true, 1f, 1f, 180, new long[] { 60, 120, 180 } },
        // 0.055 s lies between frames 3 and 4; each loop is 6 frames
        { "crossed inside a frame step", 0.1f, true, 0.55f, 1f, 30, new long[] { 4, 10, 16, 22, 28 } },
        // each frame covers 1.67 loops: some frames pass the event twice
        { "several loops in one step", 0.1f, true, 0.5f, 10f, 4, new long[] { 1, 1, 2, 3, 3, 4, 4 } },
        { "once only when not looping", 1f, false, 0.5f, 1f, 180, new long[] { 30 } },
        { "at the very end when not looping", 1f, false, 1f, 1f, 180, new long[] { 60 } },
    };

    /// <summary>
    /// The whole list is compared, so a missed call, a doubled one and one that is a frame late all
    /// fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventCases))]
    public void Events_fire_once_per_pass_of_their_time(string @case, float length, bool looping, float at, float speed, int frames, long[] expected)
    {
        var clip = new AnimationClip(@case, length, looping).AddEvent(at, "OnAniAttack");
        var (world, _, machine, receiver) = Scene(Single(clip));
        machine.Speed = speed;

        Run(world, frames);

        Assert.Equal(expected, receiver.Hits);
    }

    [Fact]
    public void Events_of_one_clip_fire_in_time_order_and_normalised_time_keeps_growing_on_a_loop()
    {
        // The later event is added first, so firing in the order of adding would not pass for
        // firing in time order.
        var clip = new AnimationClip("two", 1f, looping: true).AddEvent(0.75f, "OnAniEnd").AddEvent(0.25f, "OnAniAttack");
        var (world, _, machine, receiver) = Scene(Single(clip));

        // 135 frames are 2.25 s: the event at 0.25 is passed three times (0.25, 1.25, 2.25) and
        // the one at 0.75 twice.
        Run(world, 135);

        Assert.Equal(new long[] { 15, 75, 135 }, receiver.Hits);
        Assert.Equal(new long[] { 45, 105 }, receiver.Ends);
        var state = machine.GetState(0);
        Assert.Equal("play", state.Name);
        // Whole loops are kept in the number: 2.25 means a quarter into the third pass. The place
        // within the clip is its fractional part.
        Assert.Equal(2.25f, state.NormalizedTime, 4);
        Assert.Equal(1f, state.Length);
    }

    [Fact]
    public void A_clip_that_plays_once_stops_at_normalised_time_1()
    {
        var (world, _, machine, _) = Scene(Single(new AnimationClip("once", 0.5f, looping: false)));

        // Two seconds are four times the clip's length, so a time that was not held at the end
        // would read 4.
        Run(world, 120);

        Assert.Equal(1f, machine.GetState(0).NormalizedTime);
    }

    [Fact]
    public void Triggers_move_between_states_from_any_state_in_the_frame_they_are_set()
    {
        // Covers both halves of a trigger's life: it takes effect in the very next tick, and it is
        // consumed there.
        var (world, _, machine, _) = Scene(Unit());
        Run(world, 3);
        Assert.Equal("Idle", machine.GetState(0).Name);

        // Die and Victory must be left again by Idle; Fire reaches the attack from anywhere.
        foreach (var (trigger, state) in new[] { ("Walk", "Walk"), ("Fire", "Attack"), ("Die", "Die"), ("Idle", "Idle"), ("Victory", "Victory"), ("Idle", "Idle"), ("Fire", "Attack") })
        {
            machine.SetTrigger(trigger);
            world.Tick(Dt);
            Assert.Equal(state, machine.GetState(0).Name);
            // The new state already advances in the frame it is entered, so after that tick it has
            // played one frame and not zero: for Walk, (1/60) / 0.5 = 0.0333.
            Assert.Equal(Dt / machine.GetState(0).Length, machine.GetState(0).NormalizedTime, 5);
            // A trigger that stayed set would enter its state anew in each of these frames, or
            // compete with the next one.
            Run(world, 10);
            Assert.Equal(state, machine.GetState(0).Name);   // the trigger was used up
        }
    }

    [Fact]
    public void The_attack_state_hits_once_per_cycle_until_another_trigger_arrives()
    {
        var (world, _, machine, receiver) = Scene(Unit());
        world.Tick(Dt);
        machine.SetTrigger("Fire");   // entered at frame 2; 0.3 s into the 0.6 s clip is 18 frames on

        // Ends at frame 110, before the fourth hit, which would come at 91 + 36 = 127. The 120
        // frames that follow run past that point, so the list stays at three only if Victory
        // really ended the attack.
        Run(world, 1 + 36 * 3);
        machine.SetTrigger("Victory");
        Run(world, 120);

        // The entry frame counts as the first of the 18 frames, so the first hit is in 2 + 17 = 19
        // and the others follow 36 frames apart.
        Assert.Equal(new long[] { 19, 55, 91 }, receiver.Hits);
        Assert.Equal("Victory", machine.GetState(0).Name);
    }

    [Fact]
    public void A_trigger_into_the_playing_state_starts_it_again()
    {
        var (world, _, machine, _) = Scene(Unit());
        machine.SetTrigger("Fire");
        // 20 of the clip's 36 frames give about 0.56, well away from the value expected after the
        // restart.
        Run(world, 20);
        Assert.True(machine.GetState(0).NormalizedTime > 0.5f);

        // An any-state transition also applies to the state it leads to; without that, the second
        // Fire would change nothing and the time would read 21/36.
        machine.SetTrigger("Fire");
        world.Tick(Dt);

        Assert.Equal("Attack", machine.GetState(0).Name);
        Assert.Equal(Dt / 0.6f, machine.GetState(0).NormalizedTime, 5);
    }

    [Fact]
    public void Int_float_and_bool_parameters_and_clip_ends_lead_through_the_states()
    {
        var c = new AnimationController("params").AddInt("Level", 1).AddBool("Armed").AddFloat("Speed", 1f);
        var layer = c.AddLayer("base");
        var a = layer.AddState("A", new AnimationClip("a", 1f, looping: true));
        var b = layer.AddState("B", new AnimationClip("b", 1f, looping: true));
        var cs = layer.AddState("C", new AnimationClip("c", 1f, looping: true));
        var d = layer.AddState("D", new AnimationClip("d", 0.5f, looping: false));
        // Greater is strict: Level 2 leaves the machine in A, and Level 5 moves it on.
        layer.AddTransition(a, b).WhenInt("Level", Compare.Greater, 2);
        // Conditions chained on one transition must all hold. With Armed true and Level 5 the
        // second still fails, so B stays until Level becomes 4.
        layer.AddTransition(b, cs).WhenBool("Armed", true).WhenInt("Level", Compare.NotEqual, 5);
        layer.AddTransition(cs, d).WhenFloat("Speed", Compare.Less, 0.5f);
        // Needs no parameter: the end of D's clip, which does not loop, is the condition.
        layer.AddTransition(d, a).AtClipEnd();
        var (world, _, machine, _) = Scene(c);

        // Each step changes one parameter and names the state expected two frames later. The order
        // matters, because each step starts from the state and the values the earlier ones left.
        var steps = new (Action Set, string State)[]
        {
            (() => machine.SetInt("Level", 2), "A"),
            (() => machine.SetInt("Level", 5), "B"),
            (() => machine.SetBool("Armed", true), "B"),   // Level 5 holds it
            (() => machine.SetInt("Level", 4), "C"),
            (() => machine.SetFloat("Speed", 0.6f), "C"),
            (() => machine.SetFloat("Speed", 0.4f), "D"),
        };
        foreach (var (set, state) in steps)
        {
            set();
            // A move happens in the first of the two frames, so D has played both of them when the
            // loop ends, which the frame count further down relies on.
            Run(world, 2);
            Assert.Equal(state, machine.GetState(0).Name);
        }
        Assert.Equal(4, machine.GetInt("Level"));
        Assert.True(machine.GetBool("Armed"));
        Assert.Equal(0.4f, machine.GetFloat("Speed"));

        // D (0.5 s, 30 frames) has played 2 frames: it ends 28 frames on, and the move to A comes a frame later.
        Run(world, 28);
        Assert.Equal("D", machine.GetState(0).Name);
        world.Tick(Dt);
        Assert.Equal("A", machine.GetState(0).Name);
    }

    [Fact]
    public void Parameters_by_a_wrong_name_or_kind_are_errors_that_name_them()
    {
        // Grade is an Int, so SetBool finds the name but not the kind, while Jump is not found at
        // all; both are the same exception type and differ in their message. The controller has a
        // single layer, so layer index 1 is out of range.
        var (_, _, machine, _) = Scene(Unit().AddInt("Grade"));

        var unknown = Assert.Throws<ArgumentException>(() => machine.SetTrigger("Jump"));
        Assert.Contains("'Jump'", unknown.Message);
        var kind = Assert.Throws<ArgumentException>(() => machine.SetBool("Grade", true));
        Assert.Contains("'Grade'", kind.Message);
        Assert.Contains("Int", kind.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => machine.GetState(1));
    }

    [Fact]
    public void Switching_the_machine_off_holds_it_and_on_again_starts_at_the_entry_state()
    {
        var c = Unit();
        var walk = c.Layers[0].FindState("Walk");
        // Key times are in seconds, unlike event positions: 0.5 is the end of this 0.5 s clip. The
        // track gives the object a position that would visibly move on if the machine did not
        // stop.
        walk.Clip.AddTrack("", PoseChannel.Position).Key(0f, Vector3.Zero).Key(0.5f, new Vector3(0f, 0f, 5f));
        c.AddInt("Grade", 1);
        var (world, obj, machine, _) = Scene(c);
        machine.SetTrigger("Walk");
        // 12 frames are 0.2 s, so the walk is cut at 0.4 of its length, with the object partly
        // moved.
        Run(world, 12);
        machine.SetInt("Grade", 3);
        var pose = obj.LocalPosition;
        var held = machine.GetState(0);

        machine.Enabled = false;
        machine.SetTrigger("Fire");   // pending while off, forgotten when switched on
        Run(world, 30);
        Assert.Equal(held.Name, machine.GetState(0).Name);
        Assert.Equal(held.NormalizedTime, machine.GetState(0).NormalizedTime);
        Assert.Equal(pose, obj.LocalPosition);   // it stops where it is

        // The restart happens in the setter itself: the two checks below pass without a tick in
        // between.
        machine.Enabled = true;
        Assert.Equal("Idle", machine.GetState(0).Name);
        Assert.Equal(0f, machine.GetState(0).NormalizedTime);
        // These frames would enter Attack if the Fire set while the machine was off had survived.
        Run(world, 10);
        Assert.Equal("Idle", machine.GetState(0).Name);
        Assert.Equal(3, machine.GetInt("Grade"));   // values other than triggers stay
    }

    // Two machines whose events fall on the same frame: the order of their blows is the order they
    // were rewound in, not the order they were first switched on in, and each starts from time 0.
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 1, 0 })]
    public void Rewound_machines_start_again_and_advance_in_the_order_they_were_rewound(int[] order)
    {
        var world = new World();
        var calls = new List<string>();
        var machines = new AnimationMachine[2];
        // Machine 1 enters the world first and has played 14 frames when machine 0 has played 7.
        // Neither reaches its event at frame 30, so no call is noted before the rewind.
        foreach (int i in new[] { 1, 0 })
        {
            var obj = new SceneObject("unit" + i);
            obj.AddComponent<Receiver>().OnHit = () => calls.Add(obj.Name);
            machines[i] = obj.AddComponent<AnimationMachine>();
            machines[i].Controller = Single(new AnimationClip("hit", 1f, looping: true).AddEvent(0.5f, "OnAniAttack"));
            world.Add(obj);
            Run(world, 7);   // out of step before the rewind
        }

        // Both machines now start level at 0 and hit together 30 frames later. The order { 0, 1 }
        // is the telling one, since it is the reverse of the order in which they were added.
        foreach (int i in order) machines[i].Rewind();
        Assert.All(machines, m => Assert.Equal(0f, m.GetState(0).NormalizedTime));
        // Long enough for the hit at 30 frames and too short for the next at 90, so each machine
        // adds one name.
        Run(world, 40);

        Assert.Equal(order.Select(i => "unit" + i), calls);
    }

    [Fact]
    public void Off_and_on_at_once_then_a_trigger_plays_that_state_from_its_start()
    {
        // How a unit dies: reset the machine, then ask for the death.
        var (world, _, machine, receiver) = Scene(Unit());
        machine.SetTrigger("Fire");
        // The attack hits in frame 18. Had it gone on playing it would hit again in frame 54,
        // which the frames run after the reset go past.
        Run(world, 25);

        machine.Enabled = false;
        machine.Enabled = true;
        Assert.Equal("Idle", machine.GetState(0).Name);
        Assert.Equal(0f, machine.GetState(0).NormalizedTime);
        machine.SetTrigger("Die");
        world.Tick(Dt);
        Assert.Equal("Die", machine.GetState(0).Name);
        // With the tick before it, this makes 54 of the clip's 60 frames, so the time is 0.9 and
        // the clip has not ended yet.
        Run(world, 53);

        Assert.Equal("Die", machine.GetState(0).Name);
        Assert.True(machine.GetState(0).NormalizedTime > 0.89f);
        Assert.Equal(new long[] { 18 }, receiver.Hits);
    }

    [Fact]
    public void Clips_pose_children_by_their_keyframes_and_wrap_with_the_loop()
    {
        var clip = new AnimationClip("swing", 1f, looping: true);
        // The path is made of object names below the machine's object, so it matches only because
        // Arm is a child of Body and Body a child of the unit.
        clip.AddTrack("Body/Arm", PoseChannel.Position).Key(0f, Vector3.Zero).Key(1f, new Vector3(0f, 2f, 0f));
        clip.AddTrack("Body/Arm", PoseChannel.EulerAngles).Key(0f, Vector3.Zero).Key(0.5f, new Vector3(0f, 0f, 90f)).Key(1f, Vector3.Zero);
        // The first key lies at 0.5 s on purpose, to show what a track does before it.
        clip.AddTrack("Body", PoseChannel.Scale).Key(0.5f, new Vector3(2f)).Key(1f, Vector3.One);
        clip.AddTrack("", PoseChannel.Rotation).Key(0f, Quaternion.Identity).Key(1f, Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), float.Pi / 2));
        var world = new World();
        var obj = new SceneObject("unit");
        var body = new SceneObject("Body");
        var arm = new SceneObject("Arm");
        arm.SetParent(body);
        body.SetParent(obj);
        obj.AddComponent<AnimationMachine>().Controller = Single(clip);
        world.Add(obj);

        Run(world, 15);   // 0.25 s
        AssertNear(new Vector3(0f, 0.5f, 0f), arm.LocalPosition);
        // A quarter of a second is halfway to the 90 degree key at 0.5 s. The turn about Y below
        // runs over the full second, so it is at a quarter of its 90 degrees.
        Assert.Equal(45f, arm.LocalEulerAngles.Z, 2);
        AssertNear(new Vector3(2f), body.LocalScale);   // before the first key, that key holds
        Assert.Equal(22.5f, obj.LocalEulerAngles.Y, 2);

        Run(world, 15);   // 0.5 s
        AssertNear(new Vector3(0f, 1f, 0f), arm.LocalPosition);
        Assert.Equal(90f, arm.LocalEulerAngles.Z, 2);

        Run(world, 45);   // 1.25 s: a quarter into the second loop
        AssertNear(new Vector3(0f, 0.5f, 0f), arm.LocalPosition);
        // Back at 2 although the previous loop ended on a scale of 1: the wrap starts the keys
        // over and does not blend from the last one.
        AssertNear(new Vector3(2f), body.LocalScale);
    }

    [Fact]
    public void A_track_whose_child_is_missing_is_skipped_with_one_warning()
    {
        var capture = new CaptureSink();
        Log.AddSink(capture);
        try
        {
            var clip = new AnimationClip("half", 1f, looping: true);
            clip.AddTrack("Gone", PoseChannel.Position).Key(0f, Vector3.Zero).Key(1f, Vector3.One);
            clip.AddTrack("", PoseChannel.Position).Key(0f, Vector3.Zero).Key(1f, new Vector3(4f, 0f, 0f));
            var (world, obj, machine, _) = Scene(Single(clip));
            Run(world, 30);
            // Off and on restarts the clip with the child still missing; the single warning has to
            // cover both runs. The restart also sets the time to 0, so the next 30 frames end at
            // half of the 4 units, where 60 frames in one go would have ended on the wrap.
            machine.Enabled = false;
            machine.Enabled = true;
            Run(world, 30);

            AssertNear(new Vector3(2f, 0f, 0f), obj.LocalPosition);
            // Single fails on none as well as on two, so this checks both that the warning comes
            // and that it is not repeated.
            Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Gone'"));
        }
        finally { Log.RemoveSink(capture); }
    }

    /// <summary>
    /// A second type with the same handler name as Receiver, to show that events go by method name
    /// and not by component type.
    /// </summary>
    sealed class Second : Component
    {
        public int Calls;
        void OnAniAttack() => Calls++;
    }

    [Fact]
    public void An_event_reaches_every_enabled_component_of_its_own_object_only()
    {
        var clip = new AnimationClip("hit", 1f, looping: true).AddEvent(0.5f, "OnAniAttack");
        var (world, obj, _, receiver) = Scene(Single(clip));
        // Both components are added after the object has joined the world, and the enabled one is
        // still reached.
        var second = obj.AddComponent<Second>();
        var off = obj.AddComponent<Second>();
        off.Enabled = false;
        var other = new SceneObject("other");
        var stranger = other.AddComponent<Second>();
        world.Add(other);

        Run(world, 30);

        Assert.Single(receiver.Hits);
        Assert.Equal(1, second.Calls);
        Assert.Equal(0, off.Calls);
        Assert.Equal(0, stranger.Calls);
    }

    [Fact]
    public void An_event_without_a_receiver_warns_once_and_never_reaches_the_machine_itself()
    {
        // "Restart" names a private working of the machine: it must not be called by an event.
        var capture = new CaptureSink();
        Log.AddSink(capture);
        try
        {
            var clip = new AnimationClip("odd", 0.5f, looping: true).AddEvent(0.5f, "Restart");
            var (world, _, machine, _) = Scene(Single(clip));
            // The event is passed three times, in frames 15, 45 and 75, yet only one warning is
            // expected.
            Run(world, 100);

            // 100 frames of a 0.5 s clip are 3.33 loops. A call that reached the machine's own
            // method and restarted it would leave a smaller number.
            Assert.Equal(100 * Dt / 0.5f, machine.GetState(0).NormalizedTime, 3);
            Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Restart'"));
        }
        finally { Log.RemoveSink(capture); }
    }

    [Fact]
    public void An_event_that_switches_its_machine_off_ends_that_frame_s_events()
    {
        var clip = new AnimationClip("fast", 0.1f, looping: true).AddEvent(0.5f, "OnAniAttack");
        var (world, _, machine, receiver) = Scene(Single(clip));
        machine.Speed = 10f;   // two events fall in the first frame
        receiver.OnHit = () => machine.Enabled = false;

        // The second event of frame 1 is already due when the first one switches the machine off;
        // it must be dropped, and the four remaining frames must add nothing.
        Run(world, 5);

        Assert.Equal(new long[] { 1 }, receiver.Hits);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_still_run()
    {
        var capture = new CaptureSink();
        Log.AddSink(capture);
        try
        {
            var clip = new AnimationClip("hit", 1f, looping: true).AddEvent(0.5f, "OnAniAttack");
            var (world, obj, _, receiver) = Scene(Single(clip));
            var second = obj.AddComponent<Second>();
            receiver.OnHit = () => throw new InvalidOperationException("broken strike");

            // The event comes in frames 30 and 90. The failure is logged both times, and the
            // handler that throws is called again on the second pass.
            Run(world, 90);

            Assert.Equal(2, second.Calls);
            Assert.Equal(2, capture.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("broken strike")));
        }
        finally { Log.RemoveSink(capture); }
    }

    [Fact]
    public void A_later_layer_poses_over_an_earlier_one_and_each_layer_reports_its_state()
    {
        var c = new AnimationController("layers");
        var low = new AnimationClip("low", 1f, looping: true);
        low.AddTrack("", PoseChannel.Position).Key(0f, Vector3.Zero).Key(1f, new Vector3(1f, 0f, 0f));
        var high = new AnimationClip("high", 2f, looping: true);
        high.AddTrack("", PoseChannel.Position).Key(0f, Vector3.Zero).Key(2f, new Vector3(0f, 8f, 0f));
        c.AddLayer("body").AddState("Run", low);
        c.AddLayer("top").AddState("Wave", high);
        var (world, obj, machine, _) = Scene(c);

        Run(world, 30);

        Assert.Equal("Run", machine.GetState(0).Name);
        Assert.Equal("Wave", machine.GetState(1).Name);
        Assert.True(machine.IsInState(1, "Wave"));
        // Each layer keeps its own time: 0.5 s is half of the lower clip but a quarter of the 2 s
        // one.
        Assert.Equal(0.25f, machine.GetState(1).NormalizedTime, 4);
        // The later layer replaces the position and does not add to it: the lower clip's x of 0.5
        // is gone, and y is a quarter of 8.
        AssertNear(new Vector3(0f, 2f, 0f), obj.LocalPosition);
    }

    [Fact]
    public void A_controller_in_use_cannot_change_and_a_bad_controller_is_refused()
    {
        var c = Unit();
        // Handing the controller to a machine is what locks it and its clips, so the returned
        // scene is not needed.
        Scene(c);
        Assert.Throws<InvalidOperationException>(() => c.AddTrigger("Jump"));
        Assert.Throws<InvalidOperationException>(() => c.Layers[0].States[0].Clip.AddEvent(0.1f, "OnAniAttack"));

        var empty = new AnimationController("empty");
        empty.AddLayer("base");
        // The empty layer is refused when the controller is assigned, before any world or tick is
        // involved, and the message names the layer.
        var e = Assert.Throws<InvalidOperationException>(() => new AnimationMachine().Controller = empty);
        Assert.Contains("'base'", e.Message);
        // Event positions run from 0 to 1, and a clip's length must be above 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("bad", 1f, true).AddEvent(1.5f, "X"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("bad", 0f, true));
    }

    [Fact]
    public void The_machine_advances_after_tasks_and_tweens_of_the_same_frame()
    {
        var c = Unit();
        // One key holds for the whole clip, so Walk asks for a scale of exactly 3 in each frame,
        // while the tween keeps writing a growing scale of its own.
        c.Layers[0].FindState("Walk").Clip.AddTrack("", PoseChannel.Scale).Key(0f, new Vector3(3f));
        var (world, obj, machine, receiver) = Scene(c);
        IEnumerator WalkAtFrame5()
        {
            while (world.Clock.FrameCount < 5) yield return null;
            machine.SetTrigger("Walk");
        }
        receiver.StartTask(WalkAtFrame5());
        world.Tweens.Scale(obj, new Vector3(9f), 1f);

        Run(world, 5);

        // The task's trigger was taken in its own frame, and the pose went over the tween's scale.
        Assert.Equal("Walk", machine.GetState(0).Name);
        // One frame of play shows that the trigger set by the task in frame 5 was taken in frame
        // 5. A machine that ran before the tasks would still be in Idle here.
        Assert.Equal(Dt / 0.5f, machine.GetState(0).NormalizedTime, 5);
        Assert.Equal(new Vector3(3f), obj.LocalScale);
    }

    [Fact]
    public void Time_scale_0_holds_the_machine_while_triggers_still_switch_states()
    {
        var (world, _, machine, receiver) = Scene(Unit());
        // Transitions are still evaluated in a frame of zero length, but no clip time passes, so
        // the state is entered and stays at 0 without reaching its event.
        world.Clock.TimeScale = 0f;
        machine.SetTrigger("Fire");

        Run(world, 120);

        Assert.Equal("Attack", machine.GetState(0).Name);
        Assert.Equal(0f, machine.GetState(0).NormalizedTime);
        Assert.Empty(receiver.Hits);
    }

    [Fact]
    public void Advancing_a_steady_scene_allocates_nothing()
    {
        var clip = new AnimationClip("loop", 0.2f, looping: true).AddEvent(0.5f, "OnAniAttack").AddEvent(0f, "Missing");
        clip.AddTrack("Arm", PoseChannel.EulerAngles).Key(0f, Vector3.Zero).Key(0.2f, new Vector3(0f, 0f, 360f));
        clip.AddTrack("Arm", PoseChannel.Rotation).Key(0f, Quaternion.Identity).Key(0.2f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f));
        clip.AddTrack("Arm", PoseChannel.Scale).Key(0f, Vector3.One).Key(0.2f, new Vector3(2f));
        var c = Unit();
        c.Layers[0].AddState("Loop", clip);
        c.Layers[0].AddAnyStateTransition(c.Layers[0].FindState("Loop")).WhenTrigger("Victory");
        var world = new World();
        var capture = new CaptureSink();
        Log.AddSink(capture);   // the one warning about "Missing" goes here, not to the console
        try
        {
            var machines = new List<AnimationMachine>();
            for (int i = 0; i < 20; i++)
            {
                var obj = new SceneObject("unit");
                new SceneObject("Arm").SetParent(obj);
                obj.AddComponent<Receiver>();
                var m = obj.AddComponent<AnimationMachine>();
                // All 20 machines share one controller, so what a machine needs for its own
                // progress has to be kept outside it.
                m.Controller = c;
                world.Add(obj);
                machines.Add(m);
            }
            // The frames run before the measurement let work that is done only once, such as first
            // calls and first warnings, allocate outside the counted part.
            Run(world, 2);
            foreach (var m in machines) m.SetTrigger("Victory");
            Run(world, 60);
            // Room made in advance, so that a receiver noting a hit does not grow its list during
            // the measurement.
            foreach (var m in machines) m.GetComponent<Receiver>().Hits.Capacity = 1000;

            // Counts this thread only, so tests running on other threads do not disturb the
            // number.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++)
            {
                machines[i % 20].SetTrigger("Victory");
                _ = machines[i % 20].GetState(0);
                // Steps the animation and the clock directly and not through Tick, which keeps the
                // rest of a frame's work out of the count. Over 120 rounds each of the 20 machines
                // is triggered and read six times.
                world.Animation.Step();
                world.Clock.Advance(Dt);
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally { Log.RemoveSink(capture); }
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.34f)]
    [InlineData(0.5f)]
    [InlineData(0.71f)]
    [InlineData(0.96f)]
    public void A_track_of_many_keys_interpolates_between_the_two_around_the_time(float seconds)
    {
        // Keys every 0.1 s on a bent line: a wrong pair of keys lands off it.
        var clip = new AnimationClip("many", 1f, looping: false);
        var track = clip.AddTrack("", PoseChannel.Position);
        // The points lie on y = x * x, but the track joins them with straight lines, so the
        // expected height is taken from the chord and not from the curve.
        for (int k = 0; k <= 10; k++) track.Key(k / 10f, new Vector3(k / 10f, k * k / 100f, 0f));
        var (world, obj, machine, _) = Scene(Single(clip));
        // Also takes the track from its start past several keys at once: for 0.71 s it must skip
        // the first seven intervals in a single step.
        machine.Speed = seconds / Dt;   // one step covers the time
        Run(world, 1);

        // For 0.34 s: lo is 3 and f is 0.4, so y = (9 + 0.4 * (16 - 9)) / 100 = 0.118. The curve
        // itself would give 0.1156, which is outside the tolerance of AssertNear.
        int lo = (int)(seconds * 10);
        float f = seconds * 10 - lo;
        float y = (lo * lo + f * ((lo + 1) * (lo + 1) - lo * lo)) / 100f;
        AssertNear(new Vector3(seconds, y, 0f), obj.LocalPosition);
    }

    /// <summary>A clip that moves the child "Arm" along x, one unit a second.</summary>
    static (World world, SceneObject arm, SceneObject hand) Reaching()
    {
        // At one unit a second the arm's x equals frames / 60, and ten seconds are longer than the
        // tests run. The hand has no track: it moves only through its parent and stays one unit
        // above it.
        var clip = new AnimationClip("reach", 10f, looping: false);
        clip.AddTrack("Arm", PoseChannel.Position).Key(0f, Vector3.Zero).Key(10f, new Vector3(10f, 0f, 0f));
        var world = new World();
        var obj = new SceneObject("unit");
        var arm = new SceneObject("Arm");
        var hand = new SceneObject("Hand") { LocalPosition = new Vector3(0f, 1f, 0f) };
        hand.SetParent(arm);
        arm.SetParent(obj);
        obj.AddComponent<AnimationMachine>().Controller = Single(clip);
        world.Add(obj);
        return (world, arm, hand);
    }

    [Fact]
    public void Whatever_reads_a_posed_object_after_the_step_sees_the_pose_of_that_step()
    {
        var (world, arm, hand) = Reaching();
        Run(world, 1);
        // Read between frames, so that the hand's matrix is up to date before the arm moves again.
        AssertNear(new Vector3(1f / 60f, 1f, 0f), hand.Position);
        // A hand that kept the matrix computed for the read above would still report x = 1/60
        // here.
        Run(world, 29);
        AssertNear(new Vector3(0.5f, 1f, 0f), hand.Position);
        Assert.Equal(Quaternion.Identity, hand.Rotation);
        AssertNear(new Vector3(0.5f, 0f, 0f), arm.LocalPosition);

        // A hook later in the frame and the contact search both see the pose the machine made.
        var seenInLateFrame = new List<Vector3>();
        var probe = new SceneObject("probe").AddComponent<LateProbe>();
        probe.Read = () => seenInLateFrame.Add(hand.Position);
        // The probe and the ball join after 30 frames, so the 40 frames below end at frame 70,
        // which is the x the last late read must show.
        world.Add(probe.Owner);
        // At the hand's height, so only x decides the contact: the two radii add up to 0.1, and
        // the hand touches from 1.125 - 0.1 = 1.025 on.
        var ball = new SceneObject("ball") { LocalPosition = new Vector3(1.125f, 1f, 0f) };
        ball.AddComponent<SphereCollider>().Radius = 0.05f;
        world.Add(ball);
        var trigger = hand.AddComponent<SphereCollider>();
        trigger.Radius = 0.05f;
        trigger.IsTrigger = true;
        var touched = hand.AddComponent<ContactFrames>();
        Run(world, 40);
        AssertNear(new Vector3(70f / 60f, 1f, 0f), seenInLateFrame[^1]);
        // The balls touch once the hand is past 1.025, in frame 62 (1.033; frame 61 is at 1.017).
        Assert.Equal(new long[] { 62 }, touched.Frames);
    }

    [Fact]
    public void A_pose_written_after_the_step_stays_and_a_destroyed_object_takes_the_pose_it_was_due()
    {
        var (world, arm, hand) = Reaching();
        Run(world, 31);
        // Written between frames, so it stands until the next step; the hand follows it at once,
        // at 5 + 1 = 6.
        arm.LocalPosition = new Vector3(0f, 5f, 0f);
        AssertNear(new Vector3(0f, 6f, 0f), hand.Position);

        Run(world, 1);   // the machine poses again over the write
        AssertNear(new Vector3(32f / 60f, 0f, 0f), arm.LocalPosition);

        // The destruction waits for the end of the next frame, so the machine still poses the arm
        // in frame 33 before it goes along with its parent.
        world.Destroy(arm.Parent);
        Run(world, 1);
        Assert.True(arm.IsDestroyed);
        AssertNear(new Vector3(33f / 60f, 0f, 0f), arm.LocalPosition);
    }

    sealed class LateProbe : Component
    {
        public Action Read;
        protected internal override void OnLateFrame() => Read?.Invoke();
    }

    sealed class ContactFrames : Component
    {
        public readonly List<long> Frames = new();
        /// <summary>
        /// Notes each call, so a contact reported anew in every frame of the overlap would give
        /// more than the one entry the test expects.
        /// </summary>
        protected internal override void OnContact(Collider other) => Frames.Add(World.Clock.FrameCount);
    }

    /// <summary>
    /// Allows a distance of 0.001, which absorbs rounding but is far less than the 1/60 unit the
    /// reaching arm moves in a frame, so a pose that is one frame off still fails there.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
