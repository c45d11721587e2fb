namespace Engine;

/// <summary>One clip sounding on behalf of a sound source; pooled by the audio system.</summary>
internal sealed class Voice
{
    public int Id;
    public AudioClip Clip;
    public SoundSource Source;
    public float Gain;
    public bool Loop;
    public bool Paused;
    public bool IsMain;
    /// <summary>Seconds into the clip (within the current repetition when looping).</summary>
    public double Position;
    public long StartFrame;
    public int Index = -1;
}
