using System.Numerics;

namespace Engine;

public enum ScriptVerb { Wait, WaitFor, Click, Drag, Press, Move, Release, Key, Screenshot }

/// <summary>One parsed line of an input script.</summary>
public sealed class ScriptStep
{
    public ScriptStep(int line, ScriptVerb verb, string name = null, string other = null, int count = 0, Vector2 point = default)
    {
        Line = line;
        Verb = verb;
        Name = name;
        Other = other;
        Count = count;
        Point = point;
    }

    /// <summary>Line number in the script, from 1.</summary>
    public int Line { get; }
    public ScriptVerb Verb { get; }
    /// <summary>Widget name (waitfor, click), key name, file name, or the drag's start.</summary>
    public string Name { get; }
    /// <summary>The drag's end.</summary>
    public string Other { get; }
    /// <summary>Frames for wait and waitfor.</summary>
    public int Count { get; }
    /// <summary>Pixel of press and move.</summary>
    public Vector2 Point { get; }
}
