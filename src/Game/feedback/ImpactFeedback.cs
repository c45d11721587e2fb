/*
 * Strength of one impact, handed by TapticEngine.Impact to the engine in use.
 */
namespace Ostrel.Native;

public enum ImpactFeedback
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
