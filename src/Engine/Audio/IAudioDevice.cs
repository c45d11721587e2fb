namespace Engine;

/// <summary>
/// Where sound is heard. The engine keeps the time of every voice itself and tells the device when
/// one starts, changes and ends, so a device only makes the noise; a voice is named by its number.
/// A device hears only the voices the mix lets through (see <see cref="MixRules"/>).
/// </summary>
public interface IAudioDevice
{
    /// <summary>
    /// Plays the clip at the volume, its speed and pitch scaled by <paramref name="pitch"/>,
    /// beginning <paramref name="delay"/> seconds after the frame's sounds are handed over.
    /// </summary>
    void Start(int voice, AudioClip clip, float volume, float pitch, double delay, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetLoop(int voice, bool loop);
}

/// <summary>Hears nothing; voices still last their clip's length, so timing is the same as with sound.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public void Start(int voice, AudioClip clip, float volume, float pitch, double delay, bool loop) { }
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetLoop(int voice, bool loop) { }
}
