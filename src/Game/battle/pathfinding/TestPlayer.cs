using Engine;

namespace Game;

/// <summary>The path demo's marker: every frame it looks straight down for the path cell beneath it.</summary>
public sealed class TestPlayer : Component
{
    const float LookDown = 5f;

    /// <summary>The cell under the marker, or null over empty ground.</summary>
    public AStarGridControl m_Cell { get; private set; }

    protected override void OnFrame()
    {
        m_Cell = World.Physics.Raycast(Owner.Position, -Owner.Up, LookDown, out var hit)
            ? hit.Collider.GetComponent<AStarGridControl>()
            : null;
    }
}
