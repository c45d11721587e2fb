/*
 * Checks which sounds battles and board moves start, at which pitch, and how loud a whole battle
 * mixes. The short tests swap an AudioRecording in as the world's audio device, play through a
 * BoardFixture, then read the logged calls back through Starts. The device must be swapped before
 * the action under test, since it logs just the calls that reach it. The mix test takes a finished
 * recording from BusyBattleSound and renders it offline through a Mixer, whose limiter is then
 * read for its ceiling and lowest gain.
 */
using Engine;
using SoundWav;

namespace Game.Tests;

/// <summary>The battle as it sounds: its mix, and who plays what at which pitch.</summary>
[Collection("Statics")]
public sealed class BattleSoundTests
{
    /// <summary>
    /// Keeps the order of the log, which the merge test relies on. The list is a snapshot, so call
    /// this after the last frame of interest.
    /// </summary>
    static List<AudioCall> Starts(AudioRecording r) => r.Entries.Select(e => e.Call).Where(c => c.Kind == AudioCallKind.Start).ToList();

    static AudioRecording Record(BoardFixture f)
    {
        var recording = new AudioRecording(f.World.Clock);
        f.World.Audio.Device = recording;
        return recording;
    }

    [Fact]
    public void The_busy_battle_mixed_offline_peaks_below_full_scale_with_the_limiter_barely_at_work()
    {
        // No BoardFixture is held here to put the shared statics back, so they are reset before
        // the run and again in the finally, even when an assertion throws.
        BoardFixture.ResetStatics();
        try
        {
            var battle = BusyBattleSound.Record(GameFixture.ResourcesRoot);
            var mixer = new Mixer();
            var samples = battle.Recording.Render(mixer);

            // Bounds the length first, so that a battle that broke off early cannot pass on a low
            // peak alone.
            Assert.InRange(samples.Length / (double)mixer.SampleRate, 10, 60);
            float peak = samples.Max(float.Abs);
            Assert.True(peak < 1f, $"the mix peaks at {SoundFigures.Db(peak):0.00} dBFS");
            // The factor allows one part in a million for float rounding at the ceiling.
            Assert.True(peak <= mixer.Limiter.Ceiling * (1 + 1e-6f), $"the mix peaks at {SoundFigures.Db(peak):0.00} dBFS, over the limiter's ceiling");
            // The mix's rules keep the sum near full scale; the limiter only shaves what is left.
            double taken = -SoundFigures.Db(mixer.Limiter.LeastGain);
            Assert.True(taken < 6, $"the limiter took {taken:0.0} dB off");

            // Both sides' shots and strikes are heard at their pitches (star 5 on both), and the outcome.
            var starts = Starts(battle.Recording);
            // Four pairs are looked for: shot and strike, each for both sides. Exact float
            // equality holds because the expected pitch comes from the same AttackPitch.
            foreach (var name in new[] { "Attack", "dummyAttack" })
                foreach (bool enemy in new[] { false, true })
                    Assert.Contains(starts, s => s.Clip.Name == name && s.Pitch == SoundManager.AttackPitch(5, enemy));
            Assert.Single(starts, s => s.Clip.Name == (battle.Victory ? "Victory" : "Defeat"));
        }
        finally
        {
            BoardFixture.ResetStatics();
        }
    }

    public static TheoryData<string, string, int, string, string> Outcomes => new()
    {
        // case, the player's units, level, the sound of the outcome, the one never heard
        { "a win", "1:1", 1, "Victory", "Defeat" },
        { "a loss", "1:1 2:11", 2, "Defeat", "Victory" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_battle_ends_with_the_sound_of_its_outcome(string scenario, string units, int level, string heard, string never)
    {
        using var f = new BoardFixture(BoardFixture.Record(units, level));
        var recording = Record(f);
        f.StartBattle();
        f.FightToOutcome();
        f.Tick(2);

        var names = Starts(recording).Select(s => s.Clip.Name).ToList();
        // Counts by hand instead of using Assert.Single so that a failure prints the scenario and
        // each sound started.
        Assert.True(names.Count(n => n == heard) == 1, $"{scenario}: {string.Join(" ", names)}");
        Assert.DoesNotContain(never, names);
    }

    [Fact]
    public void Shots_and_strikes_sound_at_the_pitch_of_the_unit_s_grade_and_side()
    {
        // A Ranger (grade 2) and a Knight (grade 2) against level 3's two Archers (grade 1); the
        // Knight walks up to strike.
        using var f = new BoardFixture(BoardFixture.Record("1:2 2:12", level: 3));
        var recording = Record(f);
        f.StartBattle();
        f.FightToOutcome();

        var starts = Starts(recording);
        Assert.Contains(starts, s => s.Clip.Name == "Attack" && s.Pitch == SoundManager.AttackPitch(2, enemy: false));
        Assert.Contains(starts, s => s.Clip.Name == "Attack" && s.Pitch == SoundManager.AttackPitch(1, enemy: true));
        Assert.Contains(starts, s => s.Clip.Name == "dummyAttack" && s.Pitch == SoundManager.AttackPitch(2, enemy: false));
    }

    [Fact]
    public void A_merge_is_heard_at_the_pitch_of_the_grade_it_reaches()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 2:1 3:2"));
        var recording = Record(f);
        // Two units of role 1 become role 2 on cell 1, which then meets the role 2 on cell 2 and
        // becomes role 3. The pitches expected are thus those of grades 2 and 3, in that order,
        // not of the grades put in.
        f.Drag(0, 1);
        f.Tick(10);
        f.Drag(1, 2);
        f.Tick(10);

        var merges = Starts(recording).Where(s => s.Clip.Name == "Merge").Select(s => s.Pitch);
        Assert.Equal(new[] { SoundManager.MergePitch(2), SoundManager.MergePitch(3) }, merges);
        Assert.Equal("- - 3 - - - - - - - - - - - -", f.Board());
    }

    [Fact]
    public void A_drop_that_merges_nothing_is_silent()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 2:2"));
        var recording = Record(f);
        // Roles 1 and 2 differ, so the first drop cannot merge; the second goes to an empty cell.
        f.Drag(0, 1);
        f.Drag(0, 4);

        // Looks at the whole log, not just at starts, so an audio call of another kind would fail
        // too.
        Assert.Empty(recording.Entries);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Each_attack_plays_its_sound_once_and_only_while_sound_is_on_and_the_attack_lands_either_way(bool sound, int heard)
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 2:11"));
        DataManager.Instance.userData.SaveIsSound(sound);
        var recording = Record(f);
        f.StartBattle();
        var enemy = f.Shown(f.Roster.m_ShowEnemys).Single();
        var shooter = (ShooterControl)f.UnitOn(0);
        var warrior = (WarriorControl)f.UnitOn(1);
        shooter.m_AttackTarget = warrior.m_AttackTarget = enemy;
        int shotsBefore = f.Roster.m_Bullets.Count(b => b.ActiveSelf);
        float hp = enemy.m_Hp;

        // The attack events are called by hand, which gives exactly one shot and one strike
        // without waiting for animations.
        shooter.OnAniAttack();
        warrior.OnAniAttack();
        // Counted before the next frame can move or park a shot. Only the shooter adds one; the
        // warrior's strike hurts its target directly.
        int shots = f.Roster.m_Bullets.Count(b => b.ActiveSelf);
        f.Tick();

        var names = Starts(recording).Select(s => s.Clip.Name).ToList();
        Assert.Equal(heard, names.Count(n => n == "Attack"));
        Assert.Equal(heard, names.Count(n => n == "dummyAttack"));
        Assert.Equal(shotsBefore + 1, shots);
        Assert.True(enemy.m_Hp < hp, "the strike did not land");
    }
}
