using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The engine's voices on raylib's audio device: one sound per clip, and one alias of it per voice
/// so that a clip can overlap itself. Looping voices are started again when they run out.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    sealed class Playing
    {
        public Sound Alias;
        public bool Loop;
        public bool Paused;
    }

    readonly Dictionary<AudioClip, Sound> sounds = new();
    readonly Dictionary<int, Playing> voices = new();

    RaylibAudio() { }

    /// <summary>
    /// Opens the default output. Without one (no sound card) it says so once and returns the
    /// engine's null device, and raylib's sound functions are never called again.
    /// </summary>
    public static IAudioDevice Open()
    {
        AlsaQuiet.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        Log.Warning("No audio output device could be opened; the game goes on without sound.");
        return new NullAudioDevice();
    }

    public void Start(int voice, AudioClip clip, float volume, bool loop)
    {
        Stop(voice);
        var sound = SoundOf(clip);
        if (!Raylib.IsSoundValid(sound)) return;
        var playing = new Playing { Alias = Raylib.LoadSoundAlias(sound), Loop = loop };
        voices[voice] = playing;
        Raylib.SetSoundVolume(playing.Alias, volume);
        Raylib.PlaySound(playing.Alias);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var playing)) return;
        Raylib.StopSound(playing.Alias);
        Raylib.UnloadSoundAlias(playing.Alias);
    }

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var playing)) return;
        playing.Paused = true;
        Raylib.PauseSound(playing.Alias);
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var playing)) return;
        playing.Paused = false;
        Raylib.ResumeSound(playing.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var playing)) Raylib.SetSoundVolume(playing.Alias, volume);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var playing)) playing.Loop = loop;
    }

    /// <summary>Once a frame: looping voices that reached their end start over.</summary>
    public void Update()
    {
        foreach (var playing in voices.Values)
            if (playing.Loop && !playing.Paused && !Raylib.IsSoundPlaying(playing.Alias)) Raylib.PlaySound(playing.Alias);
    }

    Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels), // frames, whatever the field's name
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // raylib copies the samples into its own buffer.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        // Aliases before the sounds they share.
        foreach (var playing in voices.Values) Raylib.UnloadSoundAlias(playing.Alias);
        voices.Clear();
        foreach (var sound in sounds.Values) Raylib.UnloadSound(sound);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
