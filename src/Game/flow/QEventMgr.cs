using Engine;

namespace Game;

/// <summary>Marks the scene object that owns the <see cref="QEventType"/> events; it has no behaviour of its own.</summary>
public sealed class QEventMgr : Component { }
