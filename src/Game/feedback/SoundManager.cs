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

    /// <summary>Grades run from 1 to this.</summary>
    const int TopGrade = 10;

    /// <summary>
    /// The pitch of a unit's shot or strike: half a semitone lower a grade, so that stronger units
    /// sound heavier, and the enemy's a fourth below the player's, below any grade of the player's
    /// own (grade 10 of the player is 4.5 semitones down, grade 1 of the enemy 5).
    /// </summary>
    public static float AttackPitch(int grade, bool enemy) =>
        Semitones(-(Math.Clamp(grade, 1, TopGrade) - 1) / 2f - (enemy ? 5 : 0));

    /// <summary>The merge rises a semitone with each grade it reaches, from grade 2 at its own pitch.</summary>
    public static float MergePitch(int grade) => Semitones(Math.Clamp(grade, 2, TopGrade) - 2);

    static float Semitones(float n) => float.Pow(2f, n / 12f);
}
