/*
 * Measures the game's registered sound clips and the pitch rules of SoundManager as numbers, so a
 * change to a sound that harms it on small speakers or in a battle fails a test. One
 * ResourceLibrary is filled by GameSounds once for the class; Clip reads from it and Figures turns
 * a clip's samples into loudness and band figures. The pitch tests and the synth test need no clip
 * and call the code directly.
 */
using Engine;
using SoundWav;

namespace Game.Tests;

/// <summary>What each of the game's sounds measures, where small speakers and a battle need it.</summary>
public sealed class SoundDesignTests
{
    static readonly ResourceLibrary Sounds = Registered();

    static ResourceLibrary Registered()
    {
        var library = new ResourceLibrary();
        GameSounds.Register(library);
        return library;
    }

    static AudioClip Clip(string path) => Sounds.LoadAudioClip(path);

    static SoundFigures Figures(string path) => SoundFigures.Of(Clip(path).Samples, Clip(path).SampleRate);

    [Fact]
    public void The_strike_has_bite_that_small_speakers_carry_and_is_as_loud_as_a_shot()
    {
        var strike = Figures("Sound/dummyAttack");
        var shot = Figures("Sound/Attack");

        // The figure is negative when the filter takes level away, hence the sign change in the
        // message. Losing less than 3 dB means about half the energy or more survives.
        Assert.True(strike.AboveSmallSpeakerDb > -3, $"a 250 Hz high-pass takes {-strike.AboveSmallSpeakerDb:0.0} dB off the strike");
        Assert.True(strike.ShareAbove1k > 0.3, $"only {strike.ShareAbove1k:P0} of the strike lies above 1 kHz");
        Assert.InRange(strike.BandHighHz, 2500, 6000);
        Assert.InRange(strike.Loudness - shot.Loudness, -3, 3);
    }

    [Theory]
    [InlineData("Sound/Victory")]
    [InlineData("Sound/UnlockRole")]
    [InlineData("Sound/GoldGet")]
    [InlineData("Sound/Merge")]
    [InlineData("Sound/Defeat")]
    public void A_bell_rings_out_to_silence_before_its_sound_ends(string path)
    {
        var clip = Clip(path);
        // A twentieth of the sample rate is 50 ms of samples, for example 2205 at 44100 Hz.
        int tail = clip.SampleRate / 20;
        float peak = clip.Samples.Max(float.Abs);
        float end = clip.Samples.TakeLast(tail).Max(float.Abs);
        // Cut off while still sounding, the last 50 ms would be within 20 to 30 dB of the peak.
        double below = SoundFigures.Db(peak) - SoundFigures.Db(end);
        Assert.True(below > 50, $"{path} is only {below:0} dB down in its last 50 ms");
    }

    [Fact]
    public void A_tone_that_would_not_fit_its_sound_to_ring_out_is_refused()
    {
        // The refusal must come as an exception that names the ring time; 1.38 equals ln(1000) /
        // 5, the time an exponential of rate 5 takes to fall 60 dB, longer than the 0.5 given to
        // the synth.
        var e = Assert.Throws<InvalidOperationException>(() => new SoundSynth(0.5f).Ring(0.2f, 440, SynthWave.Bell, 1, 5));
        Assert.Contains("rings for 1.38 s", e.Message);
    }

    [Fact]
    public void A_shot_falls_half_a_semitone_a_grade_and_the_enemy_s_lie_below_any_of_the_player_s()
    {
        var player = Enumerable.Range(1, 10).Select(g => SoundManager.AttackPitch(g, enemy: false)).ToList();
        var enemy = Enumerable.Range(1, 10).Select(g => SoundManager.AttackPitch(g, enemy: true)).ToList();

        Assert.Equal(1f, player[0]);
        for (int g = 1; g < 10; g++)
        {
            // Each step multiplies the pitch by about 0.9715, so nine steps take the player's from
            // 1 at grade 1 to about 0.771 at grade 10.
            Assert.Equal(float.Pow(2, -0.5f / 12), player[g] / player[g - 1], 5);
            Assert.Equal(float.Pow(2, -0.5f / 12), enemy[g] / enemy[g - 1], 5);
        }
        // Comparing the extremes covers all pairs: even the enemy's highest pitch stays under the
        // player's grade 10.
        Assert.True(enemy.Max() < player.Min());
        Assert.True(enemy.Min() >= SoundSource.MinPitch);
        // Grades outside the table play as the nearest grade in it.
        Assert.Equal(player[9], SoundManager.AttackPitch(12, enemy: false));
        Assert.Equal(player[0], SoundManager.AttackPitch(0, enemy: false));
    }

    [Fact]
    public void A_merge_rises_a_semitone_with_each_grade_it_reaches()
    {
        Assert.Equal(1f, SoundManager.MergePitch(2));
        // Grade 2 is the lowest a merge can reach and plays unchanged, so grade 10 lies eight
        // semitones up, a factor of about 1.587.
        Assert.Equal(float.Pow(2, 8 / 12f), SoundManager.MergePitch(10), 5);
        Assert.Equal(float.Pow(2, 1 / 12f), SoundManager.MergePitch(3) / SoundManager.MergePitch(2), 5);
    }
}
