using tarnwick;

namespace Game;

/// <summary>
/// Answers the hint button (<see cref="GameSession.HintAskedFor"/>): it tries every single move the
/// board allows on simulations of their own (<see cref="MoveAdvisor"/>), on other threads, and puts
/// the best in <see cref="GameSession.Advice"/>, where the home screen shows it with an arrow and a
/// line. The frame never waits; an answer for a board that has changed since is thrown away.
/// </summary>
public sealed class Hinter : Engine.Component
{
    int working = -1;
    MoveAdvice answered;
    string failure;

    protected override void OnFrame()
    {
        var session = GameSession.Of(World);
        var user = session.data?.userData;
        if (user == null) return;
        lock (this)
        {
            if (answered != null)
            {
                if (answered.Version == user.Version) session.Advice = answered;
                answered = null;
            }
            if (failure != null)
            {
                Engine.Log.Error($"The hint could not be worked out: {failure}");
                failure = null;
            }
        }
        int asked = session.HintAskedFor;
        if (asked != user.Version || working == asked || session.Advice?.Version == asked) return;
        working = asked;
        var board = Engine.JsonRecords.FromJson<UserData.PlayerData>(Engine.JsonRecords.ToJson(user.MyPlayerData));
        var tables = session.data;
        long now = Utils.GetTimeSeconds(World.Dates.UtcNow);
        Task.Run(() =>
        {
            try
            {
                var advice = MoveAdvisor.Advise(board, tables, now, asked);
                lock (this) answered = advice;
            }
            catch (Exception e)
            {
                lock (this) failure = e.ToString();
            }
        });
    }
}
