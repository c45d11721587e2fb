namespace Game;

/// <summary>What a single move on the home screen can be.</summary>
public enum MoveKind { None, BuyShooter, BuyWarrior, Merge, Swap, Move }

/// <summary>
/// The best single move found for the board as it stood at record version <paramref name="Version"/>,
/// and the battle it would lead to: <see cref="MoveKind.None"/> when no move does better than the
/// board as it is. <paramref name="From"/> and <paramref name="To"/> are player cell indexes (-1 for
/// a purchase, which lands on the first free cell).
/// </summary>
public sealed record MoveAdvice(int Version, MoveKind Kind, int From, int To, BattleForecast Forecast);
