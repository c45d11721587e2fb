namespace Engine;

/// <summary>A state of a layer: the clip it plays and the transitions that leave it.</summary>
public sealed class ControllerState
{
    internal readonly List<StateTransition> Transitions = new();

    internal ControllerState(ControllerLayer layer, int index, string name, AnimationClip clip)
    {
        Layer = layer;
        Index = index;
        Name = name;
        Clip = clip;
    }

    public ControllerLayer Layer { get; }
    public string Name { get; }
    public AnimationClip Clip { get; }
    /// <summary>Position among all states of the controller, across layers.</summary>
    internal int Index { get; }

    public override string ToString() => Name;
}
