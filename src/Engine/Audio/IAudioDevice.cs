namespace Engine;

/// <summary>
/// Where sound is heard. The engine keeps the time of every voice itself and tells the device when
/// one starts, changes and ends, so a device only makes the noise; a voice is named by its number.
/// </summary>
public interface IAudioDevice
{
    void Start(int voice, AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetLoop(int voice, bool loop);
}

/// <summary>Hears nothing; voices still last their clip's length, so timing is the same as with sound.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public void Start(int voice, AudioClip clip, float volume, bool loop) { }
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetLoop(int voice, bool loop) { }
}
