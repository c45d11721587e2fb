namespace Game;

/// <summary>
/// How the battle the board would fight now ends, worked out by a simulation of that very battle:
/// the forecast beside the start button. <paramref name="HpLeft"/> is the share of its hit points
/// the winning side keeps: the player's on a victory, the enemy's on a defeat. A new forecast
/// replaces the last whole, so the screen that shows it never reads half of one.
/// </summary>
public sealed record BattleForecast(bool Victory, float HpLeft);
