namespace Engine;

public enum ParameterKind { Trigger, Int, Float, Bool }

/// <summary>A named value of a controller that transitions test; each machine holds its own values.</summary>
public sealed class ControllerParameter
{
    internal ControllerParameter(int index, string name, ParameterKind kind, int intValue, float floatValue, bool boolValue)
    {
        Index = index;
        Name = name;
        Kind = kind;
        DefaultInt = intValue;
        DefaultFloat = floatValue;
        DefaultBool = boolValue;
    }

    public int Index { get; }
    public string Name { get; }
    public ParameterKind Kind { get; }
    public int DefaultInt { get; }
    public float DefaultFloat { get; }
    public bool DefaultBool { get; }
}
