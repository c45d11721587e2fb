/*
 * Tests the Mixer's output sample by sample, together with its limiter, the rendering of a
 * recording and the wave encoder. A test starts voices on a mixer and then pulls blocks of samples
 * from it; each block goes on where the last one ended. The limiter delays the output by its
 * Latency, so tests either drop that many samples through Heard or add it to their indexes. Most
 * clips are synthetic ramps or constant levels, whose expected values can be worked out by hand.
 */
namespace Engine.Tests;

public class MixerTests
{
    /// <summary>
    /// At 1000 Hz one sample is one millisecond, so a delay of 0.004 s is four samples.
    /// </summary>
    const int Rate = 1000;

    /// <summary>
    /// Rises from 0 towards top without reaching it: Ramp(10) goes 0, 0.05, 0.1 and so on up to
    /// 0.45.
    /// </summary>
    static AudioClip Ramp(int n, float top = 0.5f) => new("ramp", Enumerable.Range(0, n).Select(i => top * i / n).ToArray(), Rate);
    static AudioClip Steady(int n, float level = 0.5f) => new("steady", Enumerable.Repeat(level, n).ToArray(), Rate);

    static float[] Render(Mixer mixer, int n)
    {
        var output = new float[n];
        mixer.Render(output);
        return output;
    }

    /// <summary>What came out, without the limiter's delay.</summary>
    static float[] Heard(Mixer mixer, int n) => Render(mixer, n + mixer.Limiter.Latency).Skip(mixer.Limiter.Latency).ToArray();

    [Fact]
    public void A_quiet_clip_at_its_own_rate_and_pitch_comes_out_as_it_is_after_the_limiter_s_delay()
    {
        var mixer = new Mixer(Rate);
        var clip = Ramp(50);
        mixer.Start(1, clip, 1f, 1f, 0, loop: false);
        // Compared without a tolerance, so both resampling at the same rate and a limiter at rest
        // must leave the samples exactly as they are.
        Assert.Equal(clip.Samples.Concat(new float[10]), Heard(mixer, 60));
        Assert.Equal(0, mixer.VoiceCount);
        Assert.Equal(1f, mixer.Limiter.LeastGain);
    }

    /// <summary>
    /// Ramp(10) steps by 0.05, so double pitch reads 0, 0.1, 0.2 and half pitch reads 0, 0.025,
    /// 0.05. For the sum, 0.2 + 0.5 × 0.1 = 0.25 until the first voice ends, then 0.05. Stereo
    /// samples are interleaved: (0.2 + 0.4) / 2 = 0.3, then (-0.2 + 0) / 2 = -0.1.
    /// </summary>
    public static TheoryData<string, Action<Mixer>, float[]> Voices => new()
    {
        // case, what is done to a mixer at 1000 Hz before 10 samples are rendered, the samples heard
        { "an octave up reads every other sample", m => m.Start(1, Ramp(10), 1f, 2f, 0, false), new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0, 0, 0, 0, 0 } },
        { "an octave down reads between the samples", m => m.Start(1, Ramp(10), 1f, 0.5f, 0, false), new[] { 0f, 0.025f, 0.05f, 0.075f, 0.1f, 0.125f, 0.15f, 0.175f, 0.2f, 0.225f } },
        { "a delay starts it later", m => m.Start(1, Steady(3), 1f, 1f, 0.004, false), new[] { 0, 0, 0, 0, 0.5f, 0.5f, 0.5f, 0, 0, 0 } },
        { "a loop goes round", m => m.Start(1, Ramp(4, 0.4f), 1f, 1f, 0, true), new[] { 0f, 0.1f, 0.2f, 0.3f, 0f, 0.1f, 0.2f, 0.3f, 0f, 0.1f } },
        { "voices add up", m => { m.Start(1, Steady(5, 0.2f), 1f, 1f, 0, false); m.Start(2, Steady(10, 0.1f), 0.5f, 1f, 0, false); }, new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.05f, 0.05f, 0.05f, 0.05f, 0.05f } },
        { "a volume set before a voice sounds is its volume at once", m => { m.Start(1, Steady(10), 1f, 1f, 0, false); m.SetVolume(1, 0.5f); }, Enumerable.Repeat(0.25f, 10).ToArray() },
        { "a stop before a voice sounds leaves nothing", m => { m.Start(1, Steady(10), 1f, 1f, 0.002, false); m.Stop(1); }, new float[10] },
        { "a start under a playing voice's number replaces it", m => { m.Start(1, Steady(10), 1f, 1f, 0, false); m.Start(1, Steady(10, 0.1f), 1f, 1f, 0, false); }, Enumerable.Repeat(0.1f, 10).ToArray() },
        { "a stereo clip is the mean of its sides", m => m.Start(1, new AudioClip("two", new[] { 0.2f, 0.4f, -0.2f, 0f }, Rate, 2), 1f, 1f, 0, false), new[] { 0.3f, -0.1f, 0, 0, 0, 0, 0, 0, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(Voices))]
    public void Voices_are_resampled_delayed_looped_and_summed(string scenario, Action<Mixer> act, float[] expected)
    {
        var mixer = new Mixer(Rate);
        act(mixer);
        var heard = Heard(mixer, 10);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(expected[i] - heard[i]) < 1e-5, $"{scenario}: sample {i} is {heard[i]}, not {expected[i]}");
    }

    [Fact]
    public void Stops_pauses_and_volume_changes_ramp_over_a_few_milliseconds_rather_than_click()
    {
        var mixer = new Mixer();
        int ramp = (int)(Mixer.RampSeconds * mixer.SampleRate);
        // Steady labels its clip with the 1000 Hz test rate, so just its samples are taken and put
        // in a clip at the mixer's own rate, which avoids resampling.
        var loud = Steady(mixer.SampleRate, 0.8f);
        mixer.Start(1, new AudioClip("loud", loud.Samples, mixer.SampleRate), 1f, 1f, 0, false);
        var before = Render(mixer, 1000);

        mixer.SetVolume(1, 0.25f);
        var lowered = Render(mixer, 1000);
        mixer.Pause(1);
        var paused = Render(mixer, 1000);
        mixer.Resume(1);
        var resumed = Render(mixer, 1000);
        mixer.Stop(1);
        var stopped = Render(mixer, 1000);

        // The blocks are joined so that a jump at the border between two of them, where each
        // change is made, is measured too.
        var all = before.Concat(lowered).Concat(paused).Concat(resumed).Concat(stopped).ToArray();
        float largestStep = 0;
        // From the clip's first sample out of the limiter on: the clip itself begins at full level.
        for (int i = mixer.Limiter.Latency + 1; i < all.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(all[i] - all[i - 1]));
        // A full-scale jump at once would be 0.8; over the ramp it is a sliver a sample.
        Assert.InRange(largestStep, 0, 0.8f / ramp * 1.01f);
        // 0.8 × 0.25 = 0.2. The last sample of a block is read because the ramp and the limiter's
        // delay have passed by then.
        Assert.Equal(0.2f, lowered[^1], 5);
        Assert.Equal(0f, paused[^1]);
        // Resuming returns to the volume set before the pause, not to the volume of the start.
        Assert.Equal(0.2f, resumed[^1], 5);
        Assert.Equal(0f, stopped[^1]);
        // A stopped voice is removed once it has faded out.
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void The_limiter_keeps_ten_copies_in_step_under_its_ceiling_and_lets_go_afterwards()
    {
        var mixer = new Mixer();
        int rate = mixer.SampleRate;
        // Half a second of a 440 Hz sine at 0.9. Ten copies started together stay in phase, so
        // their peaks add up to 9.
        var tone = new AudioClip("tone", Enumerable.Range(0, rate / 2).Select(i => 0.9f * float.Sin(2 * float.Pi * 440 * i / rate)).ToArray(), rate);
        for (int v = 1; v <= 10; v++) mixer.Start(v, tone, 1f, 1f, 0, false);
        // Starts just as the tones end, so the end of the output holds this voice alone and shows
        // whether the gain has recovered.
        mixer.Start(11, Steady(rate * 2, 0.1f), 1f, 1f, 0.5, false);
        var output = Render(mixer, rate * 2);

        // PeakIn is measured before the limiting: 10 × 0.9 = 9.
        Assert.Equal(9f, mixer.Limiter.PeakIn, 3);
        // The lower bound catches a limiter that silences the sound instead of levelling it; the
        // upper one leaves a millionth for rounding.
        Assert.InRange(output.Max(Math.Abs), 0.5f, mixer.Limiter.Ceiling * (1 + 1e-6f));
        // Half a second after the burst (five release times), the quiet voice is back at its level.
        Assert.Equal(0.1f, output[^1], 3);
    }

    [Fact]
    public void A_recording_renders_each_call_at_the_sample_of_its_time()
    {
        var world = new World();
        var recording = new AudioRecording(world.Clock);
        world.Audio.Device = recording;
        var source = world.Add(new SceneObject("speaker")).AddComponent<SoundSource>();
        // Exactly one frame long, so its end can be checked against a frame's worth of samples.
        var click = new AudioClip("click", Steady(Mixer.DefaultSampleRate / 60, 0.5f).Samples, Mixer.DefaultSampleRate);

        source.PlayOneShot(click);
        for (int i = 0; i < 30; i++) world.Tick(1 / 60f);
        source.PlayOneShot(click);
        for (int i = 0; i < 2; i++) world.Tick(1 / 60f);

        var mixer = new Mixer();
        var samples = recording.Render(mixer);
        // Time zero of the recording comes out at index Latency, so positions are counted from
        // there.
        int frame = mixer.SampleRate / 60, at = mixer.Limiter.Latency;
        Assert.Equal(0.5f, samples[at]);
        Assert.Equal(0.5f, samples[at + frame - 1]);
        Assert.Equal(0f, samples[at + frame + 1]);
        // Half a second later, to the sample.
        Assert.Equal(0f, samples[at + 30 * frame - 1]);
        // Thirty ticks of 1/60 s put the second click 30 frames after the first: silence one
        // sample earlier, full level here.
        Assert.Equal(0.5f, samples[at + 30 * frame]);
        Assert.Equal(0f, samples[^1]);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void A_written_wave_reads_back_to_within_a_step_of_16_bits_and_what_lies_beyond_full_scale_is_clipped()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 0.999f, -1f, 1.7f, -3f };
        var clip = WaveDecoder.Decode(WaveEncoder.Encode(samples, 22050), "written");

        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        var expected = new[] { 0f, 0.5f, -0.5f, 0.999f, -1f, 1f, -1f };
        // The tolerance is two steps of 1/32768, so a full-scale 1 that reads back as 32767/32768
        // still passes.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], clip.Samples[i], 1 / 16384f);
    }
}
