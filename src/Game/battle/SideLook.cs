using Engine;

namespace Game;

/// <summary>How a shot's or an impact's sparks fly for one side.</summary>
public readonly record struct SparkStyle(Color Start, Color End, float Size, float Speed);

/// <summary>
/// The two looks of a pooled shot or impact, the player's and the enemy's. Shots are pooled by
/// the firing unit's label and both sides fire the same labels, so whoever takes one from the
/// pool shows its side on it. Only how it looks changes: sizes of colliders, lifetimes and
/// counts stay as built.
/// </summary>
public sealed class SideLook : Component
{
    /// <summary>Parts drawn only on the player's side, and only on the enemy's.</summary>
    public MeshView[] PlayerParts = Array.Empty<MeshView>();
    public MeshView[] EnemyParts = Array.Empty<MeshView>();
    public ParticleEmitter Sparks;
    public SparkStyle PlayerSparks, EnemySparks;

    public ChessType Side { get; private set; } = ChessType.Player;

    /// <summary>Shows the side's look; anything but the enemy shows the player's.</summary>
    public void Show(ChessType side)
    {
        Side = side == ChessType.Enemy ? ChessType.Enemy : ChessType.Player;
        bool enemy = Side == ChessType.Enemy;
        for (int i = 0; i < PlayerParts.Length; i++) PlayerParts[i].Visible = !enemy;
        for (int i = 0; i < EnemyParts.Length; i++) EnemyParts[i].Visible = enemy;
        if (Sparks == null) return;
        var style = enemy ? EnemySparks : PlayerSparks;
        Sparks.StartColor = style.Start;
        Sparks.EndColor = style.End;
        Sparks.StartSize = style.Size;
        Sparks.Speed = style.Speed;
    }
}
