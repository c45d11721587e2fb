namespace Engine;

/// <summary>
/// A solid or trigger volume on a scene object, sized by the object's world pose (scale included).
/// It takes part in ray casts and contacts only while enabled and its object is live and active.
/// Its layer is its object's <see cref="SceneObject.Layer"/>.
/// </summary>
public abstract class Collider : Component
{
    PhysicsWorld registeredIn;

    /// <summary>A trigger reports contacts (see <see cref="PhysicsWorld"/>).</summary>
    public bool IsTrigger { get; set; }

    public int Layer => Owner.Layer;

    /// <summary>Stable number for pair bookkeeping, given when the collider first joins a world.</summary>
    internal int Id { get; set; }

    /// <summary>The collider's volume in world space, from the current pose of its object.</summary>
    internal abstract Shape WorldShape();

    protected internal override void OnEnable()
    {
        registeredIn = World.Physics;
        registeredIn.Add(this);
    }

    protected internal override void OnDisable()
    {
        registeredIn?.Remove(this);
        registeredIn = null;
    }
}
