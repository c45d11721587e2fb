namespace Game;

/// <summary>Kind of a path-finding cell.</summary>
public enum GridType
{
    None = 0,
    Move = 1,
    Obstacles = 2,
}
