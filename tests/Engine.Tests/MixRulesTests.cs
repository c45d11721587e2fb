/*
 * Tests the rules that decide which starts of a sound clip reach the audio device, and how long a
 * voice lasts. An AudioRecording stands in as the world's device and notes each call, so the tests
 * play clips, tick the world and then count or inspect the recorded starts. A start over the
 * limits is still a voice to the world: it counts in VoiceCount and runs for its length, but the
 * device is never told of it.
 */
using System.Numerics;

namespace Engine.Tests;

public class MixRulesTests
{
    const float Frame = 1 / 60f;

    /// <summary>A clip of whole frames at the mixer's rate.</summary>
    static AudioClip Clip(string name, int frames) => new(name, new float[frames * Mixer.DefaultSampleRate / 60], Mixer.DefaultSampleRate);

    /// <summary>
    /// The recording shares the world's clock, so its entries carry game time. It has to be set as
    /// the device before anything is played, or the first calls would be missed.
    /// </summary>
    static (World, AudioRecording) Recorded()
    {
        var world = new World();
        var recording = new AudioRecording(world.Clock);
        world.Audio.Device = recording;
        return (world, recording);
    }

    static List<AudioCall> Starts(AudioRecording r) => r.Entries.Select(e => e.Call).Where(c => c.Kind == AudioCallKind.Start).ToList();

    /// <summary>The volume each voice was last given, by its start or a later change.</summary>
    static Dictionary<int, float> LastVolumes(AudioRecording r)
    {
        // Later entries overwrite earlier ones, so this relies on Entries being in the order of
        // the calls.
        var volumes = new Dictionary<int, float>();
        foreach (var (_, call) in r.Entries)
            if (call.Kind is AudioCallKind.Start or AudioCallKind.Volume) volumes[call.Voice] = call.Volume;
        return volumes;
    }

    [Fact]
    public void Ten_starts_of_a_clip_in_one_frame_are_heard_as_three_spread_detuned_copies_as_loud_as_one()
    {
        var (world, recording) = Recorded();
        var shot = Clip("shot", 12);
        for (int i = 0; i < 10; i++) world.Audio.PlayClipAt(shot, Vector3.Zero, 1f, 0.5f);

        var starts = Starts(recording);
        // The copies start 4 ms apart, the first at once.
        Assert.Equal(new[] { 0, 0.004, 0.008 }, starts.Select(s => Math.Round(s.Delay, 6)));
        // The second copy is 1.5% higher and the third 1.5% lower: 0.5 × 1.015 = 0.5075 and 0.5 ×
        // 0.985 = 0.4925.
        Assert.Equal(new[] { 0.5f, 0.5075f, 0.4925f }, starts.Select(s => float.Round(s.Pitch, 4)));
        // Three copies at 1/sqrt(3) carry the power of one.
        Assert.All(LastVolumes(recording).Values, v => Assert.Equal(1 / float.Sqrt(3), v, 5));
        // All ten starts are voices, three heard and seven not.
        Assert.Equal(10, world.Audio.VoiceCount);
        Assert.Equal(7, world.Audio.UnheardStarts);
    }

    /// <summary>
    /// Two limits meet here: three starts per pitch in a frame, and six voices of a clip at once.
    /// Four starts at 1 and four at 0.7 give 3 + 3 = 6. In the last case the first two frames fill
    /// the six places, so the third frame adds none.
    /// </summary>
    public static TheoryData<string, float[][], int> Frames => new()
    {
        // case, the pitches started in each frame, starts heard
        { "one start a frame, each heard", new[] { new[] { 1f }, new[] { 1f }, new[] { 1f } }, 3 },
        { "two pitches are counted apart", new[] { new[] { 1f, 1f, 1f, 1f, 0.7f, 0.7f, 0.7f, 0.7f } }, 6 },
        { "the next frame's copies count anew", new[] { new[] { 1f, 1f, 1f, 1f }, new[] { 1f, 1f, 1f, 1f } }, 6 },
        { "at most six voices of a clip at once", new[] { new[] { 1f, 1f, 1f }, new[] { 0.9f, 0.9f, 0.9f }, new[] { 0.8f, 0.8f, 0.8f } }, 6 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Starts_over_the_limits_are_not_heard(string scenario, float[][] frames, int heard)
    {
        var (world, recording) = Recorded();
        // At 30 frames the clip outlasts each case, so no voice ends and frees a place.
        var shot = Clip("shot", 30);
        foreach (var pitches in frames)
        {
            foreach (var p in pitches) world.Audio.PlayClipAt(shot, Vector3.Zero, 1f, p);
            world.Tick(Frame);
        }
        Assert.True(heard == Starts(recording).Count, $"{scenario}: {Starts(recording).Count} heard, not {heard}");
    }

    [Fact]
    public void Once_the_voices_of_a_clip_end_it_is_heard_again_and_other_clips_are_never_held_back()
    {
        var (world, recording) = Recorded();
        var shot = Clip("shot", 3);
        for (int i = 0; i < 3; i++) world.Audio.PlayClipAt(shot, Vector3.Zero, 1f, 1f);
        for (int i = 0; i < 3; i++) world.Audio.PlayClipAt(shot, Vector3.Zero, 1f, 0.9f);
        // A new pitch does not help once six voices of the clip sound: this start is held back,
        // while another clip is heard.
        world.Audio.PlayClipAt(shot, Vector3.Zero, 1f, 0.8f);
        world.Audio.PlayClipAt(Clip("click", 3), Vector3.Zero);
        Assert.Equal(6, Starts(recording).Count(s => s.Clip == shot));
        Assert.Single(Starts(recording), s => s.Clip.Name == "click");

        // The slowest voice is the third copy at pitch 0.9: 3 / (0.9 × 0.985) is about 3.4 frames,
        // and its 8 ms delay adds about 0.5, so four ticks are enough.
        for (int i = 0; i < 4; i++) world.Tick(Frame);
        Assert.Equal(0, world.Audio.VoiceCount);
        world.Audio.PlayClipAt(shot, Vector3.Zero, 1f, 0.5f);
        Assert.Equal(7, Starts(recording).Count(s => s.Clip == shot));
    }

    /// <summary>
    /// A voice lasts its length divided by its pitch, plus its delay. In the last case 30 / 0.985
    /// is about 30.5 frames, and 8 ms adds 0.48, which makes 30.9 and so ends on tick 31.
    /// </summary>
    public static TheoryData<string, float, int, int> Timings => new()
    {
        // case, pitch, copies started in the frame, frames until the last one ends
        { "at its own pitch", 1f, 1, 30 },
        { "an octave up in half the time", 2f, 1, 15 },
        { "an octave down in twice the time", 0.5f, 1, 60 },
        { "a copy 8 ms late and a little low ends later", 1f, 3, 31 },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void A_voice_keeps_its_time_at_its_pitch_and_delay(string scenario, float pitch, int copies, int frames)
    {
        var (world, _) = Recorded();
        var clip = Clip("boom", 30);
        for (int i = 0; i < copies; i++) world.Audio.PlayClipAt(clip, Vector3.Zero, 1f, pitch);
        int ran = 0;
        // The cap turns a voice that never ends into a failed assertion instead of an endless
        // loop.
        while (world.Audio.VoiceCount > 0 && ran < 1000)
        {
            world.Tick(Frame);
            ran++;
        }
        Assert.True(frames == ran, $"{scenario}: ended after {ran} frames, not {frames}");
    }

    [Fact]
    public void A_voice_that_is_not_heard_still_keeps_its_source_playing_for_its_length()
    {
        var (world, recording) = Recorded();
        var clip = Clip("boom", 10);
        // ToList makes the five plays happen once, here; a lazy query would play them again
        // whenever it was enumerated.
        var objects = Enumerable.Range(0, 5).Select(_ => world.Audio.PlayClipAt(clip, Vector3.Zero)).ToList();
        Assert.Equal(3, Starts(recording).Count);
        Assert.All(objects, o => Assert.True(o.GetComponent<SoundSource>().IsPlaying));

        // The late, low copy ends a frame after the clip's length.
        for (int i = 0; i < 11; i++) world.Tick(Frame);
        Assert.Equal(0, world.Audio.VoiceCount);
        // The device hears the end of what it heard, and nothing of the rest.
        Assert.Equal(3, recording.Entries.Count(e => e.Call.Kind == AudioCallKind.Stop));
    }

    [Fact]
    public void A_pitch_outside_two_octaves_either_way_is_refused()
    {
        var world = new World();
        var source = world.Add(new SceneObject("speaker")).AddComponent<SoundSource>();
        // The allowed range is 0.25 to 4. NaN is listed because it compares false with both bounds
        // and would slip past a check that merely looks for values outside them.
        foreach (var bad in new[] { 0f, -1f, 0.2f, 4.5f, float.NaN, float.PositiveInfinity })
            Assert.Throws<ArgumentOutOfRangeException>(() => source.Pitch = bad);
        source.Pitch = 4f;
        Assert.Equal(4f, source.Pitch);
    }
}
