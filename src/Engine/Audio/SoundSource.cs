namespace Engine;

/// <summary>
/// Plays clips from its scene object: one main voice (<see cref="Clip"/>, which may loop) and any
/// number of one-shot overlays. Disabling or destroying the component silences all of them.
/// </summary>
public sealed class SoundSource : Component
{
    public const float MinPitch = 0.25f, MaxPitch = 4f;

    readonly List<Voice> voices = new();
    Voice main;
    float volume = 1f;
    float pitch = 1f;
    bool mute;
    bool loop;

    public AudioClip Clip { get; set; }

    /// <summary>Whether the main voice repeats; changing it applies to a voice already playing.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (main != null) Audio.SetLoop(main, value);
        }
    }

    /// <summary>From 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>
    /// Speed and pitch together, from 1/4 to 4: 2 plays an octave up in half the time. Applies to
    /// the voices started after it is set.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a finite number from 1/4 to 4.</exception>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (!(value >= MinPitch && value <= MaxPitch))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A pitch is from {MinPitch} to {MaxPitch}.");
            pitch = value;
        }
    }

    /// <summary>Silences the source; its voices go on, and so does their time.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the main voice or a one-shot sounds and is not paused.</summary>
    public bool IsPlaying
    {
        get
        {
            for (int i = 0; i < voices.Count; i++)
                if (!voices[i].Paused) return true;
            return false;
        }
    }

    internal float EffectiveVolume => mute ? 0f : volume;

    /// <summary>Set on the temporary objects of a one-shot at a point.</summary>
    internal bool DestroyWhenDone { get; set; }

    AudioSystem Audio => World.Audio;

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing a main voice that plays.</summary>
    public void Play()
    {
        if (!CanSound("play")) return;
        if (main != null) Audio.Stop(main);
        if (Clip == null) return;
        main = Audio.Start(this, Clip, 1f, pitch, loop, isMain: true);
        voices.Add(main);
    }

    /// <summary>Plays the clip once over whatever plays, without touching <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null || !CanSound("play a one-shot")) return;
        voices.Add(Audio.Start(this, clip, Math.Clamp(volumeScale, 0f, 1f), pitch, loop: false, isMain: false));
    }

    /// <summary>Ends the main voice and every one-shot.</summary>
    public void Stop()
    {
        var audio = World?.Audio;
        if (audio == null) return;
        while (voices.Count > 0) audio.Stop(voices[^1]);
    }

    public void Pause()
    {
        for (int i = 0; i < voices.Count; i++) Audio.Pause(voices[i]);
    }

    public void UnPause()
    {
        for (int i = 0; i < voices.Count; i++) Audio.Resume(voices[i]);
    }

    protected internal override void OnDisable() => Stop();

    internal void VoiceEnded(Voice v)
    {
        voices.Remove(v);
        if (v != main) return;
        main = null;
        if (DestroyWhenDone && !IsDestroyed) World.Destroy(Owner);
    }

    void ApplyVolume()
    {
        for (int i = 0; i < voices.Count; i++) Audio.SetVolume(voices[i]);
    }

    bool CanSound(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{this} cannot {what} while it is disabled, inactive or not in a scene.");
        return false;
    }
}
