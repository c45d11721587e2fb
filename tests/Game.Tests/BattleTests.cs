/*
 * Checks the rules of battle by driving a BoardFixture frame by frame: targeting, walking, shots,
 * damage, death, rewards and the result. Full battles go through StartBattle and FightToOutcome,
 * then tick on until a result is listed in the fixture. Narrower tests set
 * GameDataListeningMgr.m_IsPlayGame themselves, place units and targets by hand, and call SetHp or
 * OnAniAttack directly, so that nothing but the rule in question is at work. Frames are a sixtieth
 * of a second, which turns the tick counts into times. Units and shots are pooled, so many checks
 * ask whether an object is active or parked rather than whether it exists.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests;

/// <summary>
/// The battle flag and DataManager.Instance are static, so these tests must not run beside others
/// that use them. xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("Statics")]
public sealed class BattleTests
{
    /// <summary>
    /// Indexes the live list of enemies on show. A dead enemy leaves that list and the indexes
    /// shift, so a test that kills one must take its reference first.
    /// </summary>
    static ChessPiecesBaseControl Enemy(BoardFixture f, int i = 0) => f.Roster.m_ShowEnemys[i].GetComponent<ChessPiecesBaseControl>();

    /// <summary>
    /// Gives the state the animator is in, not the last trigger asked for, so tests tick a frame or
    /// two after a change before reading it.
    /// </summary>
    static string StateOf(ChessPiecesBaseControl unit) => unit.m_AnimatorControl.m_Animator.GetState(0).Name;

    [Fact]
    public void A_new_players_shooter_wins_level_1_and_the_result_follows_2_05_seconds_later()
    {
        using var f = new BoardFixture();
        // Both references are taken before the fight, because the warrior can no longer be found
        // through the list of shown enemies once it is dead.
        var shooter = f.UnitOn(0);
        var warrior = Enemy(f);
        f.StartBattle();
        Assert.Same(warrior, shooter.m_AttackTarget);
        Assert.Same(shooter, warrior.m_AttackTarget);
        f.FightToOutcome();

        Assert.True(warrior.m_IsDie);
        Assert.False(shooter.m_IsDie);
        Assert.Empty(f.Roster.m_ShowEnemys);
        Assert.Null(shooter.m_AttackTarget);
        f.Tick(2);
        Assert.Equal("Victory", StateOf(shooter));
        Assert.Equal("Die", StateOf(warrior));
        Assert.Empty(f.Results);

        // With the two frames above this makes 123, the 2.05 seconds of the title.
        f.Tick(121);
        Assert.Equal(1, f.Results.Count(r => r.Victory));
        // Five hits of 20 on 100 hit points at 7 gold each, and any late hit of a shot already on its way.
        Assert.Equal(DataManager.Instance.m_EnemyHurtFoldReward, f.Results[0].Reward);
        Assert.True(f.Results[0].Reward >= 35 && f.Results[0].Reward % 7 == 0);
        // The dead lie where they fell until the result screen parks the enemies.
        Assert.True(warrior.Owner.ActiveSelf);
        f.Roster.Init();
        Assert.False(warrior.Owner.ActiveSelf);
    }

    [Fact]
    public void The_result_screen_opens_exactly_2_05_seconds_after_the_last_death()
    {
        using var f = new BoardFixture();
        f.StartBattle();
        f.FightToOutcome();
        // 2.05 s is 123 frames; a frame less is not enough.
        f.Tick(122);
        Assert.Empty(f.Results);
        f.Tick();
        Assert.Single(f.Results);
    }

    [Fact]
    public void A_lost_battle_hides_the_winners_and_brings_every_player_unit_back_at_full_strength()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 2:11", level: 2));
        var shooter = f.UnitOn(0);
        var warrior = f.UnitOn(1);
        f.StartBattle();
        f.FightToOutcome();
        Assert.True(shooter.m_IsDie && warrior.m_IsDie);
        // Kept as a list while the winners are still on show, so that they can be checked again
        // after the result has hidden them.
        var winners = f.Shown(f.Roster.m_ShowEnemys);
        Assert.Equal(4, winners.Count);
        f.Tick(2);
        Assert.All(winners, w => Assert.Equal("Victory", StateOf(w)));
        // 2 + 125 = 127 frames, a little past the 123 the result needs.
        f.Tick(125);
        // The reward is compared with itself, so this line proves that there is exactly one result
        // and that it is a defeat. The amount is checked on the next line.
        Assert.Equal(new[] { (false, f.Results[0].Reward) }, f.Results);
        Assert.True(f.Results[0].Reward > 0);
        Assert.All(winners, w => Assert.False(w.Owner.ActiveSelf));

        // Init must come before the return: it shows the fallen player units again, and
        // ReturnFromResult then sets up both sides for the next battle.
        f.Roster.Init();
        Assert.True(shooter.Owner.ActiveSelf);
        f.ReturnFromResult();
        Assert.Equal("1 11 - - - - - - - - - - - - -", f.Board());
        foreach (var unit in new[] { shooter, warrior })
        {
            Assert.False(unit.m_IsDie);
            Assert.Equal(1f, unit.m_UIHp.FillAmount);
            Assert.Equal(unit.m_MaxHp, unit.m_Hp);
            Assert.True(unit.Owner.Find(ChessPiecesBaseControl.BarPath).ActiveSelf);
            // Units turn during a battle, so a returned unit must also have its rotation put back.
            Assert.Equal(Vector3.Zero, unit.Owner.EulerAngles);
        }
        Assert.Equal(2, f.Roster.m_ShowPlayers.Count);
        Assert.Equal(4, f.Roster.m_ShowEnemys.Count);
        // The same enemies come back from the pool.
        Assert.Equal(4, f.Roster.m_EnemyPeoples.Count(o => o.GetComponent<ChessPiecesBaseControl>().m_ID == 12));
    }

    /// <summary>
    /// The two cases sit on either side of the limit: exactly 0.5 still counts as in reach, 0.5001
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.5001f, false)]
    public void A_warrior_attacks_within_half_a_unit_and_walks_beyond(float distance, bool attacks)
    {
        using var f = new BoardFixture(BoardFixture.Record("1:11"));
        var warrior = f.UnitOn(0);
        var enemy = Enemy(f);
        // The flag is set directly instead of calling StartBattle, so that the positions and the
        // target planted below are what the single frame works on.
        GameDataListeningMgr.m_IsPlayGame = true;
        warrior.SetUpTransformPos(new Vector3(0, 0, 0));
        enemy.SetUpTransformPos(new Vector3(distance, 0, 0));
        warrior.m_AttackTarget = enemy;
        f.Tick();
        Assert.Equal(attacks, warrior.m_IsAttack);
        Assert.Equal(attacks ? AniTriggerType.Fire : AniTriggerType.Walk, warrior.m_AniTriggerType);
        // The navigation agent runs only while the warrior walks; in reach it must be off.
        Assert.Equal(!attacks, warrior.m_Agent.IsOn);
    }

    /// <summary>
    /// The unit has 100 hit points. 25 and 10 reach that exactly after 4 and 10 hits; 40 passes it
    /// on the third, since 80 is not yet enough and 120 is too much.
    /// </summary>
    [Theory]
    [InlineData(25f, 4)]
    [InlineData(40f, 3)]
    [InlineData(10f, 10)]
    public void A_unit_dies_on_the_hit_that_brings_the_damage_to_its_hit_points(float damage, int hits)
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 2:1"));
        var unit = f.UnitOn(0);
        GameDataListeningMgr.m_IsPlayGame = true;
        // SetHp takes the damage to deal, not the new value. The loop stops one hit short, so for
        // 40 the unit has taken 80 here and must still live.
        for (int i = 1; i < hits; i++) unit.SetHp(damage);
        Assert.False(unit.m_IsDie);
        unit.SetHp(damage);
        Assert.True(unit.m_IsDie);
        // Exactly zero even in the case of 120 damage, so the bar does not go below empty.
        Assert.Equal(0f, unit.m_UIHp.FillAmount);
        Assert.DoesNotContain(unit.Owner, f.Roster.m_ShowPlayers);
        Assert.False(unit.Owner.Find(ChessPiecesBaseControl.BarPath).ActiveSelf);
        // One death with a unit left standing decides nothing.
        Assert.True(GameDataListeningMgr.m_IsPlayGame);
    }

    [Fact]
    public void Every_hit_on_an_enemy_earns_its_role_reward_and_hits_on_player_units_earn_nothing()
    {
        using var f = new BoardFixture();
        GameDataListeningMgr.m_IsPlayGame = true;
        var positions = new List<Vector3>();
        // The second event argument is the position at which the reward is shown. The handler
        // collects one per rewarded hit.
        f.World.Events.Register((int)MEventType.EnemyHurtReward, (_, p) => positions.Add((Vector3)p[1]));
        Enemy(f).SetHp(1f);
        Enemy(f).SetHp(1f);
        f.UnitOn(0).SetHp(1f);
        // Two hits on the enemy at 7 gold each. The size of the damage does not matter, and the
        // third hit, on a player unit, adds nothing.
        Assert.Equal(14, DataManager.Instance.m_EnemyHurtFoldReward);
        Assert.Equal(new[] { Enemy(f).Owner.Position, Enemy(f).Owner.Position }, positions);
    }

    [Fact]
    public void Regression_a_late_hit_on_the_last_dead_enemy_counts_its_reward_but_decides_nothing_again()
    {
        using var f = new BoardFixture();
        var enemy = Enemy(f);
        f.StartBattle();
        // Ten hits of 10 use up the 100 hit points, so the last one kills the only enemy and ends
        // the battle at once, without a frame being run.
        for (int i = 0; i < 10; i++) enemy.SetHp(10f);
        Assert.False(GameDataListeningMgr.m_IsPlayGame);
        enemy.SetHp(10f);
        enemy.SetHp(10f);
        Assert.Equal(12 * 7, DataManager.Instance.m_EnemyHurtFoldReward);
        Assert.True(enemy.m_IsDie);
        // Runs well past the 123 frames of the result delay, so that a second result caused by the
        // late hits would show up in the list.
        f.Tick(200);
        Assert.Equal(new[] { (true, 84L) }, f.Results);
    }

    [Fact]
    public void Two_opponents_at_equal_distance_the_one_listed_first_is_chosen_and_kept()
    {
        using var f = new BoardFixture(BoardFixture.Record("3:1", level: 3));
        // Enemy cells 0 and 4 are equally far from player cell 2.
        var shooter = f.UnitOn(2);
        f.StartBattle();
        Assert.Same(Enemy(f, 0), shooter.m_AttackTarget);
        // Enemy 1 is now only 0.3 away and clearly the nearer one. The shooter keeps its target
        // all the same: distance is not weighed again while the chosen enemy lives.
        Enemy(f, 1).SetUpTransformPos(shooter.Owner.Position + new Vector3(0.3f, 0, 0));
        f.Tick();
        Assert.Same(Enemy(f, 0), shooter.m_AttackTarget);
    }

    [Fact]
    public void A_shooter_fires_shots_labelled_by_its_role_from_its_fire_point()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:2"));
        var shooter = f.UnitOn(0);
        f.StartBattle();
        f.Tick(2);
        Assert.Equal("Fire", StateOf(shooter));
        var s = (ShooterControl)shooter;
        // Stands in for the animation's attack event, so that exactly one shot is in the air for
        // the checks below.
        s.OnAniAttack();
        var shot = Assert.Single(f.Roster.m_Bullets, b => b.ActiveSelf);
        Assert.Equal("1_2", shot.GetComponent<FireballControl>().m_Label);
        Assert.Equal(shooter.FirePoint.Position, shot.Position);
        // The target is the enemy's hit point object, not a copy of its position, so the shot can
        // follow an enemy that moves.
        Assert.Equal(Enemy(f).HitPoint, shot.GetComponent<FireballControl>().m_Target);
        Assert.Equal(40f, shot.GetComponent<FireballControl>().m_Hurt);
    }

    [Fact]
    public void The_tweened_style_carries_its_shot_to_the_target_s_injured_point_in_a_second_and_the_contact_deals_the_blow()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:2"));
        GameDataListeningMgr.m_IsPlayGame = true;
        var host = f.UnitOn(0);
        // No role selects this style, so it is put on a shooter's body, whose parked shots it borrows.
        var styled = host.Owner.AddComponent<ChessPiecesControl>();
        // Type, id and damage are copied in before Init, so that the added component has the
        // host's role when it sets itself up.
        styled.m_TypeID = host.m_TypeID;
        styled.m_ID = host.m_ID;
        styled.m_Hurt = 7f;
        styled.Init();
        var enemy = Enemy(f);
        styled.m_AttackTarget = enemy;
        float hp = enemy.m_Hp;
        // Start and goal are read before the shot is fired, as fixed values to measure its flight
        // against.
        var from = styled.FirePoint.Position;
        var to = enemy.InjuredPoint.Position;

        styled.Fire();
        var shot = Assert.Single(f.Roster.m_Bullets, b => b.ActiveSelf);
        var ball = shot.GetComponent<FireballControl>();
        Assert.True(ball.m_Tweened);
        Assert.Equal(from, shot.Position);
        f.Tick(30);
        Assert.True(shot.ActiveSelf, "the shot arrived before its second was half over");
        Assert.True(Vector3.Distance(shot.Position, from) < Vector3.Distance(from, to), "the tween did not carry the shot");
        // At most 31 frames after the first 30, which is one frame more than the full second. The
        // loop ends as soon as the contact parks the shot.
        for (int i = 0; i < 31 && shot.ActiveSelf; i++) f.Tick();

        Assert.False(shot.ActiveSelf, "the shot had not arrived a second after it was fired");
        Assert.True(enemy.m_Hp < hp, "the contact dealt nothing");

        // A shooter taking the same parked shot steers it again.
        ((ShooterControl)host).m_AttackTarget = enemy;
        ((ShooterControl)host).OnAniAttack();
        Assert.False(Assert.Single(f.Roster.m_Bullets, b => b.ActiveSelf).GetComponent<FireballControl>().m_Tweened);
    }

    [Fact]
    public void A_shooter_without_a_target_fires_nothing()
    {
        using var f = new BoardFixture();
        var shooter = (ShooterControl)f.UnitOn(0);
        f.StartBattle();
        // StartBattle has given the shooter a target; Victory takes it away again, and the attack
        // event then arrives with nothing to aim at.
        shooter.Victory();
        shooter.OnAniAttack();
        Assert.DoesNotContain(f.Roster.m_Bullets, b => b.ActiveSelf);
    }

    [Fact]
    public void Each_shooter_on_show_brings_its_shots_and_impacts_parked_and_a_volley_reuses_them()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:2 2:2 3:1"));
        foreach (var pool in new[] { f.Roster.m_Bullets, f.Roster.m_HitFireballs })
        {
            Assert.All(pool, b => Assert.False(b.ActiveSelf));
            // Two of the three shooters have role 2 and one has role 1, so the label 1_2 is found
            // twice as often as 1_1, in the shots as in the impacts.
            Assert.Equal(2 * PeopleCollection.ShotsPerShooter, pool.Count(b => b.GetComponent<BulletControl>().m_Label == "1_2"));
            Assert.Equal(PeopleCollection.ShotsPerShooter, pool.Count(b => b.GetComponent<BulletControl>().m_Label == "1_1"));
        }
        int parked = f.Roster.m_Bullets.Count;
        f.StartBattle();
        f.Tick(2);
        ((ShooterControl)f.UnitOn(0)).OnAniAttack();
        ((ShooterControl)f.UnitOn(1)).OnAniAttack();
        // The pool's total is unchanged after the volley, so both shots were taken from the parked
        // ones and none was created.
        Assert.Equal(parked, f.Roster.m_Bullets.Count);
        Assert.Equal(2, f.Roster.m_Bullets.Count(b => b.ActiveSelf));
    }

    [Fact]
    public void A_shot_flies_3_units_a_second_and_re_aims_a_frame_after_its_target_dies()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1", level: 3));
        GameDataListeningMgr.m_IsPlayGame = true;
        var first = Enemy(f, 0);
        var second = Enemy(f, 1);
        var shot = f.Roster.CreateObject(CreateObjcetType.Bullet, "1_1");
        var ball = shot.GetComponent<FireballControl>();
        ball.m_Target = first.HitPoint;
        ball.m_Hurt = 5f;
        // Six units away. At 3 units a second the 60 frames below cover half of that, which leaves
        // the 3 that the assertion expects.
        shot.Position = first.HitPoint.Position + new Vector3(0, 0, -6f);
        f.Tick(60);
        Assert.Equal(3f, Vector3.Distance(shot.Position, first.HitPoint.Position), 3);

        // Far more than the enemy's hit points, so it dies at once while the shot is still on its
        // way to it.
        first.SetHp(1000f);
        var before = shot.Position;
        // This frame is spent on finding the next target: the shot stands still and flies on from
        // the following one.
        f.Tick();
        Assert.Equal(before, shot.Position);
        Assert.Equal(second.HitPoint, ball.m_Target);
        Assert.Equal(ChessType.Enemy, ball.m_ChessType);
        // The limit of 300 frames, 15 units of flight, keeps a shot that never arrives from
        // hanging the test.
        for (int i = 0; i < 300 && shot.ActiveSelf; i++) f.Tick();
        Assert.False(shot.ActiveSelf);
        // Exactly one blow of 5 on 100 hit points: the bar stands at 0.95.
        Assert.Equal(1f - 5f / 100f, second.m_UIHp.FillAmount, 5);
        Assert.Single(f.Roster.m_HitFireballs, h => h.ActiveSelf);
    }

    [Fact]
    public void A_shot_passes_through_units_that_are_not_its_target()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1", level: 3));
        GameDataListeningMgr.m_IsPlayGame = true;
        var shot = f.Roster.CreateObject(CreateObjcetType.Bullet, "1_1");
        var ball = shot.GetComponent<FireballControl>();
        ball.m_Target = Enemy(f, 1).HitPoint;
        ball.m_Hurt = 5f;
        // Start just behind enemy 0, flying across it.
        shot.Position = Enemy(f, 0).HitPoint.Position + new Vector3(0.3f, 0, 0);
        for (int i = 0; i < 300 && shot.ActiveSelf; i++) f.Tick();
        // The shot starts within 0.3 of enemy 0, yet its bar stays full: touching a unit other
        // than the target deals nothing.
        Assert.Equal(1f, Enemy(f, 0).m_UIHp.FillAmount);
        Assert.True(Enemy(f, 1).m_UIHp.FillAmount < 1f);
    }

    [Fact]
    public void When_the_battle_ends_shots_in_flight_park_without_damage()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1", level: 3));
        GameDataListeningMgr.m_IsPlayGame = true;
        var shot = f.Roster.CreateObject(CreateObjcetType.Bullet, "1_1");
        var ball = shot.GetComponent<FireballControl>();
        ball.m_Target = f.UnitOn(0).HitPoint;
        ball.m_Hurt = 50f;
        shot.Position = f.UnitOn(0).HitPoint.Position + new Vector3(0, 0, 0.5f);
        // The flag drops only after the shot is in place. It is half a unit from its target, about
        // 10 frames of flight, so within the 60 below it would have hit had it flown on.
        GameDataListeningMgr.m_IsPlayGame = false;
        f.Tick(60);
        Assert.False(shot.ActiveSelf);
        Assert.Equal(1f, f.UnitOn(0).m_UIHp.FillAmount);
    }

    [Fact]
    public void An_impact_parks_itself_when_its_particles_end_and_is_reused()
    {
        using var f = new BoardFixture();
        var impact = f.Roster.CreateObject(CreateObjcetType.HitBullet, "1_1");
        var emitter = impact.GetComponentInChildren<ParticleEmitter>();
        int frames = 0;
        // The count limits the wait to ten seconds, so an impact that never parks fails the next
        // assertion instead of looping forever.
        while (impact.ActiveSelf && frames < 600) { f.Tick(); frames++; }
        Assert.False(impact.ActiveSelf);
        Assert.False(emitter.IsPlaying);
        Assert.Same(impact, f.Roster.CreateObject(CreateObjcetType.HitBullet, "1_1"));
        // Taking the impact from the pool must also restart its particles, which had run out when
        // it was parked.
        Assert.True(emitter.IsPlaying);
    }

    [Fact]
    public void A_warrior_strikes_on_its_attack_event_even_when_the_target_has_walked_away()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:11"));
        var warrior = (WarriorControl)f.UnitOn(0);
        var enemy = Enemy(f);
        GameDataListeningMgr.m_IsPlayGame = true;
        warrior.m_AttackTarget = enemy;
        // Ten times the warrior's reach of half a unit. The strike goes to the target it holds,
        // without a new check of the distance.
        enemy.SetUpTransformPos(warrior.Owner.Position + new Vector3(5f, 0, 0));
        warrior.OnAniAttack();
        Assert.Equal(0.9f, enemy.m_UIHp.FillAmount, 5);
    }

    /// <summary>
    /// Level 3 has two enemies, so the warrior has a second target to walk to after the first
    /// falls. The log holds a trigger each time it differs from the one a frame before.
    /// </summary>
    [Fact]
    public void A_warrior_that_loses_its_target_walks_once_and_fires_once_at_the_next()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:12", level: 3));
        var warrior = f.UnitOn(0);
        f.StartBattle();
        var first = warrior.m_AttackTarget;
        var log = new List<AniTriggerType>();
        AniTriggerType last = warrior.m_AniTriggerType;
        // Ends with the first enemy's death, so the first assertion sees just the approach and
        // attack on that one. The frame limit, 20 seconds, stops a battle that gets stuck.
        for (int i = 0; i < 1200 && !first.m_IsDie; i++)
        {
            f.Tick();
            if (warrior.m_AniTriggerType != last) log.Add(last = warrior.m_AniTriggerType);
        }
        Assert.Equal(new[] { AniTriggerType.Walk, AniTriggerType.Fire }, log);
        // Goes on until the second walk and attack are logged, or until the battle is over.
        for (int i = 0; i < 1200 && GameDataListeningMgr.m_IsPlayGame && log.Count < 4; i++)
        {
            f.Tick();
            if (warrior.m_AniTriggerType != last) log.Add(last = warrior.m_AniTriggerType);
        }
        Assert.Equal(new[] { AniTriggerType.Walk, AniTriggerType.Fire, AniTriggerType.Walk, AniTriggerType.Fire }, log);
    }

    [Fact]
    public void A_shooter_never_walks_and_fires_once_per_battle()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1", level: 3));
        var shooter = f.UnitOn(0);
        f.StartBattle();
        // Starts with the trigger held right after the battle begins; later ones are added only
        // when they differ from the last.
        var seen = new List<AniTriggerType> { shooter.m_AniTriggerType };
        for (int i = 0; i < 600 && GameDataListeningMgr.m_IsPlayGame; i++)
        {
            f.Tick();
            if (shooter.m_AniTriggerType != seen[^1]) seen.Add(shooter.m_AniTriggerType);
        }
        Assert.Equal(new[] { AniTriggerType.Idle, AniTriggerType.Fire }, seen);
    }

    [Fact]
    public void The_model_Shooter1_logs_every_trigger_it_gets()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 2:11"));
        f.UnitOn(0).m_AnimatorControl.PlayAni("Walk");
        f.UnitOn(1).m_AnimatorControl.PlayAni("Walk");
        // Both units get the same trigger, but only the model of unit 0 writes a line, so one line
        // is expected and not two.
        Assert.Single(f.Lines.Lines, l => l.Message == "播放动画====Walk");
    }

    [Fact]
    public void Waiting_for_the_end_of_a_state_runs_the_action_once_near_its_end()
    {
        using var f = new BoardFixture();
        var unit = f.UnitOn(0);
        GameDataListeningMgr.m_IsPlayGame = true;
        // Kills the unit so that its animator enters the Die state, whose end the action below
        // waits for.
        unit.SetHp(1000f);
        int runs = 0;
        unit.m_AnimatorControl.CoAniInfo(0, "Die", () => runs++);
        // The action must run after frame 40 and by frame 80. The 60 frames after that show that
        // it does not run again.
        f.Tick(40);
        Assert.Equal(0, runs);
        f.Tick(40);
        Assert.Equal(1, runs);
        f.Tick(60);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_battle_begun_with_no_enemies_ends_at_once_as_a_victory()
    {
        using var f = new BoardFixture();
        // Init parks the enemies, and the next line puts only the player's units back, so the
        // battle begins with one side empty.
        f.Roster.Init();
        PlayerGridControl.GetInstance.FightEndFindChessPos();
        f.StartBattle();
        Assert.False(GameDataListeningMgr.m_IsPlayGame);
        f.Tick(130);
        // No enemy was hit, so the victory brings no gold.
        Assert.Equal(new[] { (true, 0L) }, f.Results);
    }
}
