using Engine;

namespace Ostrel.Common;

/// <summary>Holds the host component type on which code without a component of its own can run resumable tasks.</summary>
public static class CoroutineStarter
{
    public sealed class _CoroutineStarter : Component { }
}
