namespace Engine;

/// <summary>
/// A device that writes down what it is told and when (the world's real time), so that a run's
/// sound can be rendered afterwards through the game's own mix: sample for sample what the
/// desktop's device plays, only without its latency.
/// </summary>
public sealed class AudioRecording : IAudioDevice
{
    public readonly record struct Entry(double Time, AudioCall Call);

    readonly Clock clock;
    readonly List<Entry> entries = new();

    public AudioRecording(Clock clock)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    public IReadOnlyList<Entry> Entries => entries;

    public void Start(int voice, AudioClip clip, float volume, float pitch, double delay, bool loop) =>
        Add(new AudioCall(AudioCallKind.Start, voice, clip, volume, pitch, delay, loop));
    public void Stop(int voice) => Add(new AudioCall(AudioCallKind.Stop, voice));
    public void Pause(int voice) => Add(new AudioCall(AudioCallKind.Pause, voice));
    public void Resume(int voice) => Add(new AudioCall(AudioCallKind.Resume, voice));
    public void SetVolume(int voice, float volume) => Add(new AudioCall(AudioCallKind.Volume, voice, Volume: volume));
    public void SetLoop(int voice, bool loop) => Add(new AudioCall(AudioCallKind.Loop, voice, Loop: loop));

    void Add(AudioCall call) => entries.Add(new Entry(clock.UnscaledTime, call));

    /// <summary>
    /// The mix from the first call on, until the last voice has ended (a loop ends with the last
    /// call), each call taking effect at the sample of its time.
    /// </summary>
    public float[] Render(Mixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (entries.Count == 0) return Array.Empty<float>();
        double first = entries[0].Time, end = entries[^1].Time;
        foreach (var (time, call) in entries)
            if (call.Kind == AudioCallKind.Start && !call.Loop) end = Math.Max(end, time + call.Delay + call.Clip.Length / call.Pitch);
        int rate = mixer.SampleRate;
        var output = new float[SampleAt(end - first, rate) + mixer.Limiter.Latency + 2];
        int done = 0;
        foreach (var (time, call) in entries)
        {
            int at = Math.Min(SampleAt(time - first, rate), output.Length);
            if (at > done)
            {
                mixer.Render(output.AsSpan(done, at - done));
                done = at;
            }
            call.MakeOn(mixer);
        }
        mixer.Render(output.AsSpan(done));
        return output;
    }

    // Rounded: frame times are sums of float steps, a hair off the sample they mean.
    static int SampleAt(double seconds, int rate) => (int)Math.Round(seconds * rate);
}
