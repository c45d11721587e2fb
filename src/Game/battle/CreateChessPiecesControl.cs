using Engine;

namespace Game;

/// <summary>A component of the game scene that nothing calls; its one operation does nothing.</summary>
public sealed class CreateChessPiecesControl : Component
{
    public void CreateChessPieces() { }
}
