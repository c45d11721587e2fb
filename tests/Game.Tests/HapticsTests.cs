/*
 * Checks which vibration waveforms come out of the haptic calls. A request to TapticEngine or
 * GameHaptics passes through JavaBridge.Runtime to a DesktopJavaRuntime, which plays it on an
 * IVibrationOutput; here that is a Recorder whose lists the tests compare. The runtime is static,
 * so Install comes after the GameFixture, whose constructor resets static holders. The last test
 * installs no recorder and watches the camera shake instead.
 */
using Engine;
using Ostrel.Native;

namespace Game.Tests;

[Collection("Statics")]
public class HapticsTests
{
    /// <summary>Keeps what the stand-in vibrator was asked to play.</summary>
    sealed class Recorder : IVibrationOutput
    {
        public readonly List<(long[] Timings, int[] Amplitudes, int Repeat)> Felt = new();
        public int Stops;

        /// <summary>
        /// A span cannot be kept in a list, so both are copied into arrays for the later
        /// comparison.
        /// </summary>
        public void Feel(ReadOnlySpan<long> timings, ReadOnlySpan<int> amplitudes, int repeat) => Felt.Add((timings.ToArray(), amplitudes.ToArray(), repeat));
        public void Stop() => Stops++;
    }

    /// <summary>
    /// The default level is above 26, where strengths can be given; a test of the older behaviour
    /// passes a lower one.
    /// </summary>
    static Recorder Install(int apiLevel = 34)
    {
        var recorder = new Recorder();
        JavaBridge.Runtime = new DesktopJavaRuntime(recorder, apiLevel);
        return recorder;
    }

    /// <summary>
    /// Timings are milliseconds that alternate between rest and vibration, starting with a rest of
    /// 0, and each amplitude belongs to the timing at its index. Success is thus 20 ms at 40, a 20
    /// ms gap, then 80 ms at 255: a light pulse followed by a heavy one. The other two patterns are
    /// built from the same three pulses with the same gap.
    /// </summary>
    public static TheoryData<Action, long[], int[]> Requests => new()
    {
        { () => TapticEngine.Impact(ImpactFeedback.Light), new long[] { 0, 20 }, new[] { 0, 40 } },
        { () => TapticEngine.Impact(ImpactFeedback.Medium), new long[] { 0, 40 }, new[] { 0, 120 } },
        { () => TapticEngine.Impact(ImpactFeedback.Heavy), new long[] { 0, 80 }, new[] { 0, 255 } },
        { () => TapticEngine.Selection(), new long[] { 0, 20 }, new[] { 0, 40 } },
        { () => TapticEngine.Notification(NotificationFeedback.Success), new long[] { 0, 20, 20, 80 }, new[] { 0, 40, 0, 255 } },
        { () => TapticEngine.Notification(NotificationFeedback.Warning), new long[] { 0, 80, 20, 40 }, new[] { 0, 255, 0, 120 } },
        { () => TapticEngine.Notification(NotificationFeedback.Failure), new long[] { 0, 40, 20, 40, 20, 80, 20, 20 }, new[] { 0, 120, 0, 120, 0, 255, 0, 40 } },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_reaches_the_vibrator_as_its_waveform(Action request, long[] timings, int[] amplitudes)
    {
        using var game = new GameFixture();
        var recorder = Install();

        request();

        var felt = Assert.Single(recorder.Felt);
        Assert.Equal(timings, felt.Timings);
        Assert.Equal(amplitudes, felt.Amplitudes);
        // On Android a repeat index of -1 plays the waveform once; 0 or more would loop from that
        // index.
        Assert.Equal(-1, felt.Repeat);
    }

    [Fact]
    public void Before_API_level_26_an_impact_is_a_plain_pulse_and_a_pattern_drops_its_strengths()
    {
        using var game = new GameFixture();
        var recorder = Install(apiLevel: 25);

        TapticEngine.Impact(ImpactFeedback.Medium);
        TapticEngine.Notification(NotificationFeedback.Success);

        // Without strengths, every vibrating part falls back to the one default amplitude, while
        // the rests stay at 0.
        int d = DesktopJavaRuntime.DefaultAmplitude;
        Assert.Equal(new long[] { 0, 40 }, recorder.Felt[0].Timings);
        Assert.Equal(new[] { 0, d }, recorder.Felt[0].Amplitudes);
        Assert.Equal(new long[] { 0, 20, 20, 80 }, recorder.Felt[1].Timings);
        Assert.Equal(new[] { 0, d, 0, d }, recorder.Felt[1].Amplitudes);
    }

    [Fact]
    public void With_the_master_switch_off_or_an_unknown_kind_nothing_is_felt_or_logged()
    {
        using var game = new GameFixture();
        var recorder = Install();

        TapticEngine.enable = false;
        TapticEngine.Impact(ImpactFeedback.Heavy);
        // Switched on again so that the two calls below are dropped for their unknown kind and not
        // for the switch.
        TapticEngine.enable = true;
        TapticEngine.Impact((ImpactFeedback)7);
        TapticEngine.Notification((NotificationFeedback)9);

        Assert.Empty(recorder.Felt);
        Assert.Empty(game.Log.Lines);
    }

    [Fact]
    public void A_changed_duration_reaches_later_impacts_but_not_the_patterns_made_at_initialisation()
    {
        using var game = new GameFixture();
        var recorder = Install();

        // An impact reads the duration when it is asked for. The success pattern already holds its
        // numbers, so its light pulse stays at 20 ms while the single impact becomes 30.
        AndroidTapticEngine.LightDuration = 30;
        TapticEngine.Impact(ImpactFeedback.Light);
        TapticEngine.Notification(NotificationFeedback.Success);

        Assert.Equal(new long[] { 0, 30 }, recorder.Felt[0].Timings);
        Assert.Equal(new long[] { 0, 20, 20, 80 }, recorder.Felt[1].Timings);
    }

    /// <summary>The stand-in, counting how often the operating system is asked for.</summary>
    sealed class CountingRuntime(IJavaRuntime inner) : IJavaRuntime
    {
        public int OsReads;
        /// <summary>
        /// Counts in the getter, so each look at the property adds one; the other members just pass
        /// through to the inner runtime.
        /// </summary>
        public string OperatingSystem { get { OsReads++; return inner.OperatingSystem; } }
        public object FindClass(string name) => inner.FindClass(name);
        public object GetStatic(object classHandle, string field) => inner.GetStatic(classHandle, field);
        public object CallStatic(object classHandle, string method, ReadOnlySpan<JavaArg> args) => inner.CallStatic(classHandle, method, args);
        public object Call(object target, string method, ReadOnlySpan<JavaArg> args) => inner.Call(target, method, args);
    }

    [Fact]
    public void The_API_level_is_read_once_and_a_cancel_stops_what_is_felt()
    {
        using var game = new GameFixture();
        var recorder = new Recorder();
        var runtime = new CountingRuntime(new DesktopJavaRuntime(recorder));
        JavaBridge.Runtime = runtime;

        TapticEngine.Impact(ImpactFeedback.Light);
        TapticEngine.Impact(ImpactFeedback.Heavy);
        TapticEngine.Selection();
        AndroidTapticEngine.AndroidCancelVibrations();

        // Three vibrations and a cancel share one read, so the level must be kept after the first
        // use.
        Assert.Equal(1, runtime.OsReads);
        Assert.Equal(3, recorder.Felt.Count);
        Assert.Equal(1, recorder.Stops);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_game_vibrates_only_while_the_players_setting_is_on(bool isShake, int felt)
    {
        using var game = new GameFixture();
        var recorder = Install();
        // The setting lives in the player's record, which Data loads without running the game's
        // start-up. GameHaptics consults it before passing a request on.
        game.Data().userData.SaveIsShake(isShake);

        GameHaptics.Impact(ImpactFeedback.Medium);

        Assert.Equal(felt, recorder.Felt.Count);
    }

    [Fact]
    public void On_the_desktop_a_vibration_briefly_shakes_the_camera_and_puts_it_back()
    {
        using var game = new GameFixture();
        game.Boot();
        var camera = game.World.FindRoot(GameScenes.MainCamera);
        // Remembered before the shake, because the camera must return to exactly this position and
        // not merely near it.
        var rest = camera.LocalPosition;

        GameHaptics.Impact(ImpactFeedback.Heavy);
        // Two frames are about 33 ms, still within the shake; the ten that follow bring it to 200
        // ms, by when it must be over.
        game.Tick(2);
        Assert.True(camera.GetComponent<CameraShake>().IsShaking);
        Assert.NotEqual(rest, camera.LocalPosition);

        game.Tick(10);
        Assert.False(camera.GetComponent<CameraShake>().IsShaking);
        Assert.Equal(rest, camera.LocalPosition);
    }
}
