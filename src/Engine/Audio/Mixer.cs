namespace Engine;

/// <summary>
/// Sums the voices into one mono stream, as the desktop's device plays it and as an offline
/// render writes it: every clip resampled at its pitch and begun after its delay; volume changes,
/// stops and pauses ramped over <see cref="RampSeconds"/> so that none clicks; the sum through the
/// master <see cref="Limiter"/>. A stereo clip is heard as the mean of its two sides. One thread
/// at a time: the caller keeps the commands and the rendering apart.
/// </summary>
public sealed class Mixer : IAudioDevice
{
    public const int DefaultSampleRate = 44100;
    public const double RampSeconds = 0.005;

    sealed class Playing
    {
        public int Id;
        public AudioClip Clip;
        /// <summary>In frames of the clip.</summary>
        public double Position;
        /// <summary>Frames of the clip a sample of the mix moves on.</summary>
        public double Step;
        /// <summary>Samples of the mix before the clip begins.</summary>
        public long Wait;
        public float Volume;
        /// <summary>The volume heard now, ramping toward <see cref="Target"/>.</summary>
        public float Level;
        public bool Loop, Paused, Stopping, Sounded;

        public float Target => Paused || Stopping ? 0f : Volume;
    }

    readonly List<Playing> voices = new();
    readonly Stack<Playing> spare = new();
    readonly float rampStep;

    public Mixer(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is positive.");
        SampleRate = sampleRate;
        Limiter = new Limiter(sampleRate);
        rampStep = (float)(1.0 / (RampSeconds * sampleRate));
    }

    public int SampleRate { get; }
    public Limiter Limiter { get; }

    /// <summary>Voices still to be heard, fading ones and those waiting for their delay included.</summary>
    public int VoiceCount => voices.Count;

    public void Start(int voice, AudioClip clip, float volume, float pitch, double delay, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(pitch > 0 && float.IsFinite(pitch))) throw new ArgumentOutOfRangeException(nameof(pitch), pitch, "A pitch is a positive number.");
        int old = Find(voice);
        if (old >= 0) Remove(old);
        var p = spare.Count > 0 ? spare.Pop() : new Playing();
        p.Id = voice;
        p.Clip = clip;
        p.Position = 0;
        p.Step = clip.SampleRate / (double)SampleRate * pitch;
        p.Wait = (long)Math.Round(Math.Max(0, delay) * SampleRate);
        p.Volume = p.Level = volume;
        p.Loop = loop;
        p.Paused = p.Stopping = p.Sounded = false;
        voices.Add(p);
    }

    /// <summary>Fades the voice out; one not yet heard goes at once.</summary>
    public void Stop(int voice)
    {
        int i = Find(voice);
        if (i < 0) return;
        if (voices[i].Sounded) voices[i].Stopping = true;
        else Remove(i);
    }

    public void Pause(int voice)
    {
        int i = Find(voice);
        if (i >= 0) voices[i].Paused = true;
    }

    public void Resume(int voice)
    {
        int i = Find(voice);
        if (i >= 0) voices[i].Paused = false;
    }

    public void SetVolume(int voice, float volume)
    {
        int i = Find(voice);
        if (i < 0) return;
        var p = voices[i];
        p.Volume = volume;
        // Not heard yet: it begins at the new volume rather than ramping to it.
        if (!p.Sounded) p.Level = volume;
    }

    public void SetLoop(int voice, bool loop)
    {
        int i = Find(voice);
        if (i >= 0) voices[i].Loop = loop;
    }

    /// <summary>The next samples of the mix, limited.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        for (int i = voices.Count - 1; i >= 0; i--)
            if (!Mix(voices[i], output)) Remove(i);
        Limiter.Process(output);
    }

    /// <summary>Adds the voice into the output; false once it has ended.</summary>
    bool Mix(Playing p, Span<float> output)
    {
        var samples = p.Clip.Samples;
        int channels = p.Clip.Channels;
        long frames = samples.Length / channels;
        int i = 0;
        if (p.Wait > 0)
        {
            int skip = (int)Math.Min(p.Wait, output.Length);
            p.Wait -= skip;
            i = skip;
        }
        for (; i < output.Length; i++)
        {
            float target = p.Target;
            if (p.Level < target) p.Level = Math.Min(target, p.Level + rampStep);
            else if (p.Level > target) p.Level = Math.Max(target, p.Level - rampStep);
            if (p.Level == 0f)
            {
                if (p.Stopping) return false;
                // Paused and faded out: the voice holds its place.
                if (p.Paused) return true;
            }
            if (p.Position >= frames)
            {
                if (!p.Loop || frames == 0) return false;
                p.Position %= frames;
            }
            long at = (long)p.Position;
            float frac = (float)(p.Position - at);
            float a = Frame(samples, channels, at);
            float b = at + 1 < frames ? Frame(samples, channels, at + 1) : p.Loop ? Frame(samples, channels, 0) : 0f;
            output[i] += p.Level * (a + (b - a) * frac);
            p.Sounded = true;
            p.Position += p.Step;
        }
        return p.Loop || p.Position < frames;
    }

    static float Frame(float[] samples, int channels, long at) =>
        channels == 1 ? samples[at] : 0.5f * (samples[2 * at] + samples[2 * at + 1]);

    int Find(int voice)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Id == voice) return i;
        return -1;
    }

    void Remove(int i)
    {
        var p = voices[i];
        voices[i] = voices[^1];
        voices.RemoveAt(voices.Count - 1);
        p.Clip = null;
        spare.Push(p);
    }
}
