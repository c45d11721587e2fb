using Engine;

namespace Game;

public enum SynthWave { Sine, Triangle, Bell }

/// <summary>
/// A small additive synthesiser: tones with pitch glides and decaying envelopes, bells that ring
/// until they have died away, and bands of noise, mixed into one mono buffer that becomes an
/// <see cref="AudioClip"/>.
/// </summary>
public sealed class SoundSynth
{
    const float Attack = 0.004f;
    const float Release = 0.012f;
    /// <summary>A ringing tone lasts until it is this far down: 60 dB, where a room's echo is said to end.</summary>
    const float RingOut = 1000f;

    readonly float[] buffer;

    public SoundSynth(float seconds, int sampleRate = Mixer.DefaultSampleRate)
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

    /// <summary>
    /// A tone struck at start that decays until it is 60 dB down, so that it ends in silence rather
    /// than being cut off.
    /// </summary>
    /// <exception cref="InvalidOperationException">The sound ends before the tone has died away.</exception>
    public SoundSynth Ring(float start, float hz, SynthWave wave, float volume, float decay)
    {
        if (decay <= 0) throw new ArgumentOutOfRangeException(nameof(decay), decay, "A ringing tone must decay.");
        float duration = float.Log(RingOut) / decay;
        float room = buffer.Length / (float)SampleRate - start;
        if (duration > room + 1f / SampleRate)
            throw new InvalidOperationException($"A tone of {hz} Hz rings for {duration:0.00} s, but the sound has only {room:0.00} s left after {start} s.");
        return Tone(start, Math.Min(duration, room), hz, hz, wave, volume, decay);
    }

    /// <summary>
    /// Noise in a band, from lowHz to highHz (each edge falling 12 dB an octave; lowHz 0 keeps the
    /// lows), for strikes and air.
    /// </summary>
    public SoundSynth Noise(float start, float duration, float volume, float decay, float lowHz, float highHz, int seed)
    {
        if (!(highHz > lowHz && lowHz >= 0)) throw new ArgumentOutOfRangeException(nameof(highHz), $"A band of noise runs from a lower to a higher edge, not {lowHz} to {highHz} Hz.");
        var random = new Random(seed);
        int first = (int)(start * SampleRate);
        int n = Math.Min((int)(duration * SampleRate), buffer.Length - first);
        float lowPass = Coefficient(highHz), highPass = Coefficient(lowHz);
        float l1 = 0, l2 = 0, h1 = 0, h2 = 0;
        for (int i = 0; i < n; i++)
        {
            float white = (float)(random.NextDouble() * 2 - 1);
            l1 += (white - l1) * lowPass;
            l2 += (l1 - l2) * lowPass;
            // Two one-pole high-passes: the signal less what a low-pass at the lower edge keeps.
            h1 += (l2 - h1) * highPass;
            float once = l2 - h1;
            h2 += (once - h2) * highPass;
            buffer[first + i] += volume * Envelope(i / (float)SampleRate, duration, decay) * (once - h2);
        }
        return this;
    }

    // The one-pole filter coefficient of a cutoff: the share of the gap a sample closes.
    float Coefficient(float hz) => 1f - float.Exp(-2f * float.Pi * hz / SampleRate);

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
