using System.Collections;
using Engine;

namespace Ostrel.Common;

/// <summary>
/// One music channel and a growing pool of sound channels, all sound sources on this object, with
/// volumes and mutes for music and sounds and a master mute. Every sound gets an id, can be
/// stopped by it, and frees its channel by itself when it ends. Call <see cref="Init"/> once first.
/// </summary>
public sealed class AudioPlayerImpl : Component
{
    // Channels 0 to 2 (music and two sounds) stay for reuse; later ones go when their sound ends.
    const int KeptChannels = 3;

    public float m_MusicVolume = 0.3f;
    public float m_SoundVolume = 1f;
    public bool m_Mute;
    public bool m_MusicMute;
    public bool m_SoundMute;
    public bool m_MusicLoop = true;
    /// <summary>The least number of channels <see cref="Init"/> provides, the music channel included.</summary>
    public int m_PrstSourceCount = 3;

    readonly List<SoundSource> audioSources = new();
    readonly Dictionary<int, SoundSource> soundDict = new();
    int soundId;

    public SoundSource MusicSource => audioSources.Count > 0 ? audioSources[0] : throw NotInitialised();
    public bool MusicIsPlaying => MusicSource.IsPlaying;

    /// <summary>Channels in order: the music channel first, then the sound channels.</summary>
    public IReadOnlyList<SoundSource> Channels => audioSources;

    /// <summary>Whether a sound of this id is playing or not yet freed.</summary>
    public bool IsSoundKnown(int id) => soundDict.ContainsKey(id);

    public bool Mute { get => m_Mute; set { m_Mute = value; ApplyMusicSettings(); ApplySoundSettings(); } }
    public bool MusicMute { get => m_MusicMute; set { m_MusicMute = value; ApplyMusicSettings(); } }
    public bool SoundMute { get => m_SoundMute; set { m_SoundMute = value; ApplySoundSettings(); } }
    public bool MusicLoop { get => m_MusicLoop; set { m_MusicLoop = value; ApplyMusicSettings(); } }
    public float MusicVolume { get => m_MusicVolume; set { m_MusicVolume = value; ApplyMusicSettings(); } }
    public float SoundVolume { get => m_SoundVolume; set { m_SoundVolume = value; ApplySoundSettings(); } }

    public bool GetMusicMute() => m_Mute || m_MusicMute;
    public bool GetSoundMute() => m_Mute || m_SoundMute;

    /// <summary>Takes the sound sources already on the object and adds more up to <see cref="m_PrstSourceCount"/> (at least one, for music).</summary>
    public void Init()
    {
        audioSources.Clear();
        Owner.GetComponents(audioSources);
        while (audioSources.Count < Math.Max(1, m_PrstSourceCount)) audioSources.Add(Owner.AddComponent<SoundSource>());
        ApplyMusicSettings();
        ApplySoundSettings();
    }

    public int NewId() => ++soundId;

    /// <summary>Plays the clip on a free sound channel; the id stops it. A null clip is freed at once.</summary>
    public int PlaySound(AudioClip clip, bool loop)
    {
        var channel = FreeChannel();
        channel.Loop = loop;
        channel.Clip = clip;
        channel.Play();
        return Track(channel);
    }

    /// <summary>Plays the clip once over the channel without changing the channel's own clip or looping.</summary>
    public int PlaySoundOneShot(AudioClip clip)
    {
        var channel = FreeChannel();
        channel.PlayOneShot(clip);
        return Track(channel);
    }

    /// <summary>Stops the sound; its channel is freed at the watcher's next look. Unknown ids are ignored.</summary>
    public void StopSound(int id)
    {
        if (soundDict.TryGetValue(id, out var channel)) channel.Stop();
    }

    public void PlayMusic(AudioClip clip)
    {
        MusicSource.Clip = clip;
        MusicSource.Play();
    }

    public void PauseMusic() => MusicSource.Pause();
    public void UnPauseMusic() => MusicSource.UnPause();

    public void StopMusic()
    {
        MusicSource.Stop();
        MusicSource.Clip = null;
    }

    int Track(SoundSource channel)
    {
        int id = NewId();
        soundDict[id] = channel;
        StartTask(WatchEnd(id));
        return id;
    }

    IEnumerator WatchEnd(int id)
    {
        if (!soundDict.TryGetValue(id, out var channel)) yield break;
        while (channel.IsPlaying)
        {
            yield return null;
            // Taken over by a newer sound in the frame its own sound ended (see FreeChannel).
            if (!soundDict.TryGetValue(id, out var now) || now != channel) yield break;
        }
        Free(id, channel);
    }

    void Free(int id, SoundSource channel)
    {
        channel.Clip = null;
        soundDict.Remove(id);
        int at = audioSources.IndexOf(channel);
        if (at >= KeptChannels)
        {
            audioSources.RemoveAt(at);
            World.Destroy(channel);
        }
    }

    // The first sound channel that is silent and held by no sound. A channel whose sound ended this
    // frame but whose watcher has not looked yet is still held; it is freed here and reused, so that
    // two ids never share a channel.
    SoundSource FreeChannel()
    {
        if (audioSources.Count == 0) throw NotInitialised();
        for (int i = 1; i < audioSources.Count; i++)
        {
            var channel = audioSources[i];
            if (channel.IsPlaying) continue;
            int holder = HolderOf(channel);
            if (holder != 0)
            {
                soundDict.Remove(holder);
                channel.Clip = null;
            }
            return channel;
        }
        var added = Owner.AddComponent<SoundSource>();
        added.Volume = m_SoundVolume;
        added.Mute = GetSoundMute();
        audioSources.Add(added);
        return added;
    }

    InvalidOperationException NotInitialised() => new($"The audio player on '{Owner?.Name}' has no channels yet: call Init once before playing.");

    int HolderOf(SoundSource channel)
    {
        foreach (var pair in soundDict)
            if (pair.Value == channel) return pair.Key;
        return 0;
    }

    void ApplyMusicSettings()
    {
        if (audioSources.Count == 0) return;
        var music = audioSources[0];
        music.Loop = m_MusicLoop;
        music.Volume = m_MusicVolume;
        music.Mute = GetMusicMute();
    }

    void ApplySoundSettings()
    {
        for (int i = 1; i < audioSources.Count; i++)
        {
            audioSources[i].Volume = m_SoundVolume;
            audioSources[i].Mute = GetSoundMute();
        }
    }
}
