using Engine;

namespace Game;

public enum SynthWave { Sine, Triangle, Bell }

/// <summary>
/// A small additive synthesiser: tones with pitch glides and decaying envelopes, and soft noise,
/// mixed into one mono buffer that becomes an <see cref="AudioClip"/>.
/// </summary>
public sealed class SoundSynth
{
    const float Attack = 0.004f;
    const float Release = 0.012f;

    readonly float[] buffer;

    public SoundSynth(float seconds, int sampleRate = 22050)
    {
        if (seconds <= 0) throw new ArgumentOutOfRangeException(nameof(seconds), $"A sound lasts longer than 0 seconds, not {seconds}.");
        SampleRate = sampleRate;
        buffer = new float[(int)Math.Ceiling(seconds * sampleRate)];
    }

    public int SampleRate { get; }

    /// <summary>A tone from start for duration seconds, gliding from one pitch to another; decay is the envelope's fall per second (0: none).</summary>
    public SoundSynth Tone(float start, float duration, float fromHz, float toHz, SynthWave wave, float volume, float decay)
    {
        int first = (int)(start * SampleRate);
        int n = Math.Min((int)(duration * SampleRate), buffer.Length - first);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float hz = fromHz + (toHz - fromHz) * (i / (float)n);
            phase += hz / SampleRate;
            buffer[first + i] += volume * Envelope(t, duration, decay) * Wave(wave, phase, t);
        }
        return this;
    }

    /// <summary>Noise smoothed by a one-pole low-pass (smoothing 0..1: higher is darker), for strikes and air.</summary>
    public SoundSynth Noise(float start, float duration, float volume, float decay, float smoothing, int seed)
    {
        var random = new Random(seed);
        int first = (int)(start * SampleRate);
        int n = Math.Min((int)(duration * SampleRate), buffer.Length - first);
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            float white = (float)(random.NextDouble() * 2 - 1);
            low += (white - low) * (1 - smoothing);
            buffer[first + i] += volume * Envelope(i / (float)SampleRate, duration, decay) * low;
        }
        return this;
    }

    /// <summary>The mix scaled so that its loudest sample is at peak, as a clip.</summary>
    public AudioClip ToClip(string name, float peak = 0.7f)
    {
        float max = 0;
        foreach (var s in buffer) max = Math.Max(max, Math.Abs(s));
        var samples = new float[buffer.Length];
        float gain = max > 0 ? peak / max : 0;
        for (int i = 0; i < samples.Length; i++) samples[i] = buffer[i] * gain;
        return new AudioClip(name, samples, SampleRate);
    }

    // A short rise, an exponential fall, and a fade at the end so that no tone stops with a click.
    static float Envelope(float t, float duration, float decay)
    {
        float rise = Math.Min(1, t / Attack);
        float fall = (float)Math.Exp(-decay * t);
        float end = Math.Min(1, Math.Max(0, (duration - t) / Release));
        return rise * fall * end;
    }

    static float Wave(SynthWave wave, double phase, float t)
    {
        float x = (float)(phase - Math.Floor(phase));
        switch (wave)
        {
            case SynthWave.Triangle:
                return 4 * Math.Abs(x - 0.5f) - 1;
            case SynthWave.Bell:
                // Inharmonic partials that die away faster than the fundamental, as on struck metal.
                float p = (float)(phase * 2 * Math.PI);
                return 0.7f * (float)Math.Sin(p) + 0.25f * (float)Math.Exp(-9 * t) * (float)Math.Sin(p * 2.76f) + 0.12f * (float)Math.Exp(-16 * t) * (float)Math.Sin(p * 5.4f);
            default:
                return (float)Math.Sin(x * 2 * Math.PI);
        }
    }
}
