namespace Game;

/// <summary>A decided battle, carried from the roster's outcome to the hand-over to the result screen.</summary>
public sealed class BattleOutcome
{
    public readonly PeopleCollection roster;
    public bool m_IsVictory;

    public BattleOutcome(PeopleCollection roster) { this.roster = roster; }

    /// <summary>The remaining enemies leave the board; the result screen takes over with the outcome and the battle's gold.</summary>
    public void EndStep()
    {
        if (roster.IsDestroyed) return;
        var enemies = roster.m_ShowEnemys;
        // Each deactivation takes the unit out of the list.
        for (int i = enemies.Count - 1; i >= 0; i--)
            if (i < enemies.Count) enemies[i].SetActive(false);
        var session = GameSession.Of(roster.World);
        session.Phases.Go(GamePhase.Result);
        session.ShowBattleEnd?.Invoke(m_IsVictory, DataManager.Of(session).m_EnemyHurtFoldReward);
    }
}
