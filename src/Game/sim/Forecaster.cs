using Engine;

namespace Game;

/// <summary>
/// Works out the forecast beside the start button (<see cref="GameSession.Forecast"/>) each time the
/// record changes at home, while the player has the forecast on: it fights the very battle the
/// start button would begin, a simulation on a world of its own on another thread, so the frame
/// never waits for it. A forecast begun for a board that has changed since is thrown away.
/// </summary>
public sealed class Forecaster : Component
{
    int askedFor = -1, taken = -1;
    // Written by the simulations' threads: the version of the record worked out for, and the
    // forecast, or the error that kept it from one. The latest version stays, whichever finishes first.
    Tuple<int, BattleForecast, string> done;

    protected override void OnFrame()
    {
        var session = GameSession.Of(World);
        var data = session.data;
        var user = data?.userData;
        if (user == null) return;
        if (!user.MyPlayerData.showForecast)
        {
            session.Forecast = null;
            askedFor = -1;
            return;
        }
        if (Volatile.Read(ref done) is { } finished && finished.Item1 == askedFor && taken != askedFor)
        {
            taken = askedFor;
            if (finished.Item3 != null) Log.Error($"The forecast could not be worked out: {finished.Item3}");
            else session.Forecast = finished.Item2;
        }
        if (!session.Phases.Arranging || user.Version == askedFor) return;
        askedFor = user.Version;
        session.Forecast = null;
        // A copy for the other thread: the record goes on changing here.
        var board = JsonRecords.FromJson<UserData.PlayerData>(JsonRecords.ToJson(user.MyPlayerData));
        int version = askedFor;
        Task.Run(() =>
        {
            Tuple<int, BattleForecast, string> mine;
            try { mine = Tuple.Create(version, Of(BattleSimulator.Run(board.level, board, tables: data)), (string)null); }
            catch (Exception e) { mine = Tuple.Create(version, (BattleForecast)null, e.ToString()); }
            for (var seen = Volatile.Read(ref done); seen == null || seen.Item1 < version; seen = Volatile.Read(ref done))
                if (Interlocked.CompareExchange(ref done, mine, seen) == seen) break;
        });
    }

    /// <summary>What a simulated battle says of the battle it stands for.</summary>
    public static BattleForecast Of(SimulationResult result) =>
        new(result.Victory, result.Victory ? result.PlayerHpLeft : result.EnemyHpLeft);
}
