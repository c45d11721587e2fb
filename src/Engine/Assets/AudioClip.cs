/*
 * Holds decoded samples with the rate and channel count that turn their number into seconds, by
 * which voices are timed.
 */
namespace Engine;

/// <summary>Sound in memory: interleaved samples from -1 to 1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"The clip '{name}' needs a positive sample rate, not {sampleRate}.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), $"The clip '{name}' must be mono or stereo, not {channels} channels.");
        Name = name;
        // The array is kept, not copied; an empty one passes and gives a Length of 0.
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>
    /// Both channels count: 88200 stereo samples at 44100 Hz last 1 s.
    /// </summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);
}
