namespace Engine;

/// <summary>One clip sounding on behalf of a sound source; pooled by the audio system.</summary>
internal sealed class Voice
{
    public int Id;
    public AudioClip Clip;
    public SoundSource Source;
    public float Gain;
    /// <summary>Speed and pitch together: 2 plays an octave up in half the time.</summary>
    public float Pitch;
    /// <summary>Real seconds left before the clip begins (copies of one start are spread apart).</summary>
    public double Wait;
    /// <summary>The mix's own gain, lowered when copies of the clip start together.</summary>
    public float MixGain;
    /// <summary>Whether the device was told of the voice; one over the mix's limits only keeps time.</summary>
    public bool Heard;
    public bool Loop;
    public bool Paused;
    public bool IsMain;
    /// <summary>Seconds into the clip (within the current repetition when looping).</summary>
    public double Position;
    public long StartFrame;
    public int Index = -1;

    public float Volume => Source.EffectiveVolume * Gain * MixGain;
}
