using System.Numerics;
using Engine;

namespace Game;

/// <summary>The game's sound effects, named by resource path and switched by the player's sound setting.</summary>
public sealed class SoundManager
{
    // It holds nothing of its own: the sound setting is the current session's.
    static readonly SoundManager ins = new();

    public static SoundManager Instance => ins;

    /// <summary>Plays the clip once at the world origin, unless sound is off; a path without a clip plays nothing.</summary>
    public void PlaySound(string path) => PlaySound(path, 1f);

    /// <summary>As <see cref="PlaySound(string)"/>, at a pitch (speed and pitch together; 1 as made).</summary>
    public void PlaySound(string path, float pitch)
    {
        if (!DataManager.Instance.userData.MyPlayerData.isSound) return;
        var clip = ResourceManager.LoadAudioClip(path);
        if (clip == null) return;
        World.Current.Audio.PlayClipAt(clip, Vector3.Zero, 1f, pitch);
    }
}
