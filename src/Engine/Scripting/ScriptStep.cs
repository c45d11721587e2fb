using System.Numerics;

namespace Engine;

public enum ScriptVerb { Wait, WaitFor, Click, Drag, Press, Move, Release, RightClick, Key, Resize, Screenshot }

/// <summary>One parsed line of an input script.</summary>
/// <param name="Line">Line number in the script, from 1.</param>
/// <param name="Name">Widget name (waitfor, click), key name, file name, or the drag's start.</param>
/// <param name="Other">The drag's end.</param>
/// <param name="Count">Frames for wait and waitfor.</param>
/// <param name="Point">Pixel of press and move on the reference screen; the window size of resize.</param>
public sealed record ScriptStep(int Line, ScriptVerb Verb, string Name = null, string Other = null, int Count = 0, Vector2 Point = default);
