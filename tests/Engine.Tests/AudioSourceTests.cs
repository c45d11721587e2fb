/*
 * Checks how long sounds last and what the audio device is told, by stepping a World by hand one
 * frame at a time. Scene builds a world with one SoundSource, a test gives it a clip from Clip,
 * and Run ticks the world so that playback moves on without waiting for real time. Lengths are
 * therefore frame counts, checked through IsPlaying and the world's VoiceCount. Only the device
 * test swaps in RecordingDevice, and it does so before the first Play to catch the opening calls.
 */
using System.Numerics;

namespace Engine.Tests;

public class AudioSourceTests
{
    /// <summary>
    /// Clip divides by the same 60, so a clip's frame count matches the ticks it lasts; change both
    /// together.
    /// </summary>
    const float Frame = 1 / 60f;

    /// <summary>Writes down what the engine tells the device, one line a call.</summary>
    sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Pitch and delay are not written down, so the expected lines say nothing about them.
        /// </summary>
        public void Start(int voice, AudioClip clip, float volume, float pitch, double delay, bool loop) => Calls.Add($"start {voice} {clip.Name} {volume:0.##} {(loop ? "loop" : "once")}");
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void Pause(int voice) => Calls.Add($"pause {voice}");
        public void Resume(int voice) => Calls.Add($"resume {voice}");
        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume:0.##}");
        public void SetLoop(int voice, bool loop) => Calls.Add($"loop {voice} {loop}");
    }

    /// <summary>A clip of whole frames: 30 frames is half a second.</summary>
    static AudioClip Clip(string name, int frames) => new(name, new float[frames * 1000 / 60], 1000);

    static (World, SoundSource) Scene()
    {
        var world = new World();
        var obj = world.Add(new SceneObject("speaker"));
        return (world, obj.AddComponent<SoundSource>());
    }

    static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Tick(Frame);
    }

    /// <summary>
    /// The expected number counts from the first Play and includes frames run inside the action.
    /// Pausing after 10 frames for another 20 leaves 20 to play, so 10 + 20 + 20 = 50. Switching
    /// the loop off at frame 45 falls halfway through the second round, which ends at 60.
    /// </summary>
    public static TheoryData<string, Action<SoundSource, World>, int> Timings => new()
    {
        // case, what is done to a source playing a 30-frame clip, frames until it stops playing
        { "plays for its length", (s, w) => { }, 30 },
        { "a pause holds the time", (s, w) => { Run(w, 10); s.Pause(); Run(w, 20); s.UnPause(); }, 50 },
        { "a second pause changes nothing", (s, w) => { s.Pause(); s.Pause(); Run(w, 5); s.UnPause(); s.UnPause(); }, 35 },
        { "play again starts over", (s, w) => { Run(w, 20); s.Play(); }, 50 },
        { "stop ends at once", (s, w) => { Run(w, 5); s.Stop(); }, 5 },
        { "mute keeps the time", (s, w) => { s.Mute = true; }, 30 },
        { "a one-shot overlay lasts on its own", (s, w) => { Run(w, 20); s.PlayOneShot(Clip("ping", 30)); }, 50 },
        { "loop switched off ends the current round", (s, w) => { s.Loop = true; s.Play(); Run(w, 45); s.Loop = false; }, 60 },
        { "time scale does not slow sound", (s, w) => { w.Clock.TimeScale = 0f; }, 30 },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void A_clip_sounds_for_its_length_on_the_null_device(string scenario, Action<SoundSource, World> act, int frames)
    {
        var (world, source) = Scene();
        source.Clip = Clip("boom", 30);
        source.Play();
        // Taken after Play and before the action, so that ticks made by the action are counted
        // too.
        int start = (int)world.Clock.FrameCount;
        act(source, world);
        int ran = (int)world.Clock.FrameCount - start;
        // The cap turns a source that never ends into a failed assertion instead of a hung test.
        // In the stop case the body is not entered, and the result is the 5 frames the action ran.
        while (source.IsPlaying && ran < 1000)
        {
            world.Tick(Frame);
            ran++;
        }
        Assert.True(frames == ran, $"{scenario}: stopped after {ran} frames, not {frames}");
        Assert.Equal(0, world.Audio.VoiceCount);
    }

    [Fact]
    public void A_looping_clip_goes_on_until_stopped()
    {
        var (world, source) = Scene();
        source.Clip = Clip("music", 10);
        source.Loop = true;
        source.Play();
        // 95 frames is nine rounds of a 10-frame clip and about half of the tenth, so the check
        // does not fall on the seam between rounds.
        Run(world, 95);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Paused_is_not_playing_and_a_null_clip_plays_nothing()
    {
        var (world, source) = Scene();
        source.Play();
        Assert.False(source.IsPlaying);
        source.Clip = Clip("boom", 30);
        source.Play();
        source.Pause();
        Assert.False(source.IsPlaying);
        // A paused voice is still held, which is why the count stays 1 while IsPlaying is false.
        Assert.Equal(1, world.Audio.VoiceCount);
        source.PlayOneShot(null);
        Assert.Equal(1, world.Audio.VoiceCount);
    }

    [Fact]
    public void Disabling_the_object_silences_it_and_a_disabled_source_plays_nothing()
    {
        var capture = new CaptureSink();
        // Log's sinks are static state, hence the finally that takes this one out again even when
        // an assertion fails.
        Log.AddSink(capture);
        try
        {
            var (world, source) = Scene();
            source.Clip = Clip("boom", 30);
            source.Play();
            source.PlayOneShot(Clip("ping", 30));
            source.Owner.SetActive(false);
            Assert.Equal(0, world.Audio.VoiceCount);

            source.Play();
            Assert.False(source.IsPlaying);
            Assert.True(capture.Contains("cannot play", LogLevel.Warning));
        }
        finally { Log.RemoveSink(capture); }
    }

    [Fact]
    public void The_device_hears_each_start_change_and_end()
    {
        var device = new RecordingDevice();
        var (world, source) = Scene();
        world.Audio.Device = device;
        source.Clip = Clip("boom", 3);
        source.Volume = 0.5f;
        source.Play();
        // The scale multiplies the source's volume: 0.5 * 0.5 gives the 0.25 in the expected list,
        // and unmuting must bring that product back.
        source.PlayOneShot(Clip("ping", 1), 0.5f);
        source.Mute = true;
        source.Mute = false;
        source.Pause();
        source.UnPause();
        source.Loop = true;
        source.Loop = false;
        Run(world, 3);

        // Mute, pause and resume reach both voices, but loop changes reach only voice 1, as the
        // one-shot does not follow the source's Loop. The 1-frame ping runs out before the 3-frame
        // boom, so voice 2 stops first.
        Assert.Equal(new[]
        {
            "start 1 boom 0.5 once", "start 2 ping 0.25 once",
            "volume 1 0", "volume 2 0", "volume 1 0.5", "volume 2 0.25",
            "pause 1", "pause 2", "resume 1", "resume 2",
            "loop 1 True", "loop 1 False",
            "stop 2", "stop 1",
        }, device.Calls);
    }

    [Fact]
    public void A_one_shot_at_a_point_lives_as_long_as_its_clip()
    {
        var world = new World();
        var obj = world.Audio.PlayClipAt(Clip("Victory", 30), new Vector3(1, 2, 3));
        Assert.Contains(obj, world.Roots);
        Assert.Equal(new Vector3(1, 2, 3), obj.Position);
        Assert.True(obj.GetComponent<SoundSource>().IsPlaying);

        // Two at once overlap, each with its own object.
        var second = world.Audio.PlayClipAt(Clip("Victory", 30), Vector3.Zero);
        Assert.NotSame(obj, second);

        // One frame short of the clip's 30, the object must still exist; the next tick both ends
        // the sound and destroys it.
        Run(world, 29);
        Assert.False(obj.IsDestroyed);
        world.Tick(Frame);
        Assert.True(obj.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.DoesNotContain(obj, world.Roots);
        Assert.Equal(0, world.Audio.VoiceCount);
    }

    [Fact]
    public void A_one_shot_at_a_point_without_a_clip_leaves_nothing_behind()
    {
        var world = new World();
        Assert.Null(world.Audio.PlayClipAt(null, Vector3.Zero));
        Assert.Empty(world.Roots);
    }

    [Fact]
    public void A_clip_started_inside_a_frame_still_lasts_its_length()
    {
        var world = new World();
        var obj = world.Add(new SceneObject("starter"));
        obj.AddComponent(new StartsSound(Clip("boom", 30)));
        world.Tick(Frame); // the start hook plays it during this frame
        var source = obj.GetComponent<SoundSource>();
        // The tick that started the clip uses up none of its time: 29 more leave it playing and
        // the 30th ends it.
        Run(world, 29);
        Assert.True(source.IsPlaying);
        world.Tick(Frame);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Adds its source from OnStart, so that Play is called in the middle of a tick. The test can
    /// therefore fetch the source only after the first tick.
    /// </summary>
    sealed class StartsSound : Component
    {
        readonly AudioClip clip;
        public StartsSound(AudioClip clip) { this.clip = clip; }
        protected internal override void OnStart()
        {
            var source = Owner.AddComponent<SoundSource>();
            source.Clip = clip;
            source.Play();
        }
    }
}
