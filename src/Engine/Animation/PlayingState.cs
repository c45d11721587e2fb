namespace Engine;

/// <summary>What a layer of a machine plays right now.</summary>
public readonly struct PlayingState
{
    internal PlayingState(string name, float normalizedTime, float length)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
    }

    public string Name { get; }
    /// <summary>
    /// Fraction of the clip played since the state began: for a looping clip it keeps growing
    /// (2.3 is 30 % into the third cycle); a clip that plays once stops at 1.
    /// </summary>
    public float NormalizedTime { get; }
    /// <summary>Length of the state's clip in seconds.</summary>
    public float Length { get; }

    public bool IsName(string name) => Name == name;

    public override string ToString() => $"{Name} at {NormalizedTime}";
}
