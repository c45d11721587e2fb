namespace Engine;

/// <summary>
/// One state machine of a controller. Each layer plays one state at a time; layers share the
/// parameters, and a later layer's tracks pose over an earlier one's.
/// </summary>
public sealed class ControllerLayer
{
    readonly AnimationController controller;
    readonly List<ControllerState> states = new();
    internal readonly List<StateTransition> FromAnyState = new();
    ControllerState entry;

    internal ControllerLayer(AnimationController controller, int index, string name)
    {
        this.controller = controller;
        Index = index;
        Name = name;
    }

    public int Index { get; }
    public string Name { get; }
    public IReadOnlyList<ControllerState> States => states;

    /// <summary>Where the layer starts, and starts again when its machine is switched back on; the first state added unless set.</summary>
    public ControllerState EntryState
    {
        get => entry;
        set
        {
            controller.CheckEditable();
            if (value?.Layer != this) throw new ArgumentException($"The entry state of layer '{Name}' must be one of its own states.", nameof(value));
            entry = value;
        }
    }

    public ControllerState AddState(string name, AnimationClip clip)
    {
        controller.CheckEditable();
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (FindState(name) != null) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var state = new ControllerState(this, controller.NextStateIndex(), name, clip);
        states.Add(state);
        entry ??= state;
        return state;
    }

    public ControllerState FindState(string name)
    {
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>A transition out of one state; transitions of a state are tried in the order added.</summary>
    public StateTransition AddTransition(ControllerState from, ControllerState to)
    {
        ArgumentNullException.ThrowIfNull(from);
        var t = NewTransition(from, to);
        from.Transitions.Add(t);
        return t;
    }

    /// <summary>
    /// A transition from whatever state plays, tried before the playing state's own. Into the
    /// state already playing it restarts that state when it has a trigger; without one it is
    /// not taken while its target plays.
    /// </summary>
    public StateTransition AddAnyStateTransition(ControllerState to)
    {
        var t = NewTransition(null, to);
        FromAnyState.Add(t);
        return t;
    }

    StateTransition NewTransition(ControllerState from, ControllerState to)
    {
        controller.CheckEditable();
        ArgumentNullException.ThrowIfNull(to);
        if (to.Layer != this || (from != null && from.Layer != this))
            throw new ArgumentException($"A transition of layer '{Name}' joins states of that layer only.");
        return new StateTransition(controller, from, to);
    }

    public override string ToString() => Name;
}
