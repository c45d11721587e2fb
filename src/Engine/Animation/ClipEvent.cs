namespace Engine;

/// <summary>
/// A moment in a clip, as a fraction of its length (0 to 1), at which the machine calls the
/// parameterless operation of that name on the components of its scene object.
/// </summary>
public sealed class ClipEvent
{
    internal ClipEvent(float normalizedTime, string operation)
    {
        NormalizedTime = normalizedTime;
        Operation = operation;
    }

    public float NormalizedTime { get; }
    public string Operation { get; }

    public override string ToString() => $"{Operation} at {NormalizedTime}";
}
