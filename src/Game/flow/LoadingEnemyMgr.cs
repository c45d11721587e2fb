using Engine;

namespace Game;

/// <summary>Marks the scene object where enemy loading lives; it has no behaviour of its own.</summary>
public sealed class LoadingEnemyMgr : Component { }
