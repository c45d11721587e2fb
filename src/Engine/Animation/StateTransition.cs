namespace Engine;

/// <summary>How a parameter is compared with a transition's value.</summary>
public enum Compare { Equal, NotEqual, Greater, Less }

/// <summary>
/// A move from one state (or from any state) to another, taken at the first step at which all of
/// its conditions hold. A trigger condition uses the trigger up. A transition with no condition
/// at all is taken at once.
/// </summary>
public sealed class StateTransition
{
    internal readonly struct Condition
    {
        public readonly ControllerParameter Parameter;
        public readonly Compare Compare;
        public readonly int Int;
        public readonly float Float;
        public readonly bool Bool;

        public Condition(ControllerParameter parameter, Compare compare, int i, float f, bool b)
        {
            Parameter = parameter;
            Compare = compare;
            Int = i;
            Float = f;
            Bool = b;
        }
    }

    readonly AnimationController controller;
    readonly List<Condition> conditions = new();

    internal StateTransition(AnimationController controller, ControllerState from, ControllerState to)
    {
        this.controller = controller;
        From = from;
        To = to;
    }

    /// <summary>The state left, or null for a transition from any state.</summary>
    public ControllerState From { get; }
    public ControllerState To { get; }
    /// <summary>Fraction of the clip that must have played first; NaN when the transition does not wait for it.</summary>
    public float ExitTime { get; private set; } = float.NaN;
    internal bool HasTrigger { get; private set; }
    internal List<Condition> Conditions => conditions;

    public StateTransition WhenTrigger(string name)
    {
        conditions.Add(new Condition(Parameter(name, ParameterKind.Trigger), Compare.Equal, 0, 0f, true));
        HasTrigger = true;
        return this;
    }

    public StateTransition WhenBool(string name, bool value)
    {
        conditions.Add(new Condition(Parameter(name, ParameterKind.Bool), Compare.Equal, 0, 0f, value));
        return this;
    }

    public StateTransition WhenInt(string name, Compare compare, int value)
    {
        conditions.Add(new Condition(Parameter(name, ParameterKind.Int), compare, value, 0f, false));
        return this;
    }

    /// <summary>Floats compare only as Greater or Less.</summary>
    public StateTransition WhenFloat(string name, Compare compare, float value)
    {
        if (compare is not (Compare.Greater or Compare.Less))
            throw new ArgumentException($"Float parameter '{name}' can only be tested with Greater or Less.", nameof(compare));
        conditions.Add(new Condition(Parameter(name, ParameterKind.Float), compare, 0, value, false));
        return this;
    }

    /// <summary>Waits until the clip of the state left has played to its end.</summary>
    public StateTransition AtClipEnd() => AfterFraction(1f);

    /// <summary>Waits until the fraction of the clip of the state left has played (above 1: further cycles).</summary>
    public StateTransition AfterFraction(float normalizedTime)
    {
        controller.CheckEditable();
        if (From == null) throw new InvalidOperationException($"A transition from any state to '{To.Name}' cannot wait for a clip.");
        if (!(normalizedTime >= 0f) || float.IsInfinity(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An exit time is a finite fraction of the clip, 0 or more.");
        ExitTime = normalizedTime;
        return this;
    }

    ControllerParameter Parameter(string name, ParameterKind kind)
    {
        controller.CheckEditable();
        var p = controller.FindParameter(name)
            ?? throw new ArgumentException($"Controller '{controller.Name}' has no parameter '{name}'; add it before using it in a transition.", nameof(name));
        if (p.Kind != kind)
            throw new ArgumentException($"Parameter '{name}' of controller '{controller.Name}' is a {p.Kind}, not a {kind}.", nameof(name));
        return p;
    }

    public override string ToString() => $"{From?.Name ?? "any state"} -> {To.Name}";
}
