using System.Numerics;

namespace Engine;

/// <summary>
/// A solid or trigger volume on a scene object, sized by the object's world pose (scale included).
/// It takes part in ray casts and contacts only while enabled and its object is live and active.
/// Its layer is its object's <see cref="SceneObject.Layer"/>.
/// </summary>
public abstract class Collider : Component
{
    PhysicsWorld registeredIn;
    // Most colliders (the cells) stand still: their volume is worked out again only when the pose
    // of their object or their own size has changed.
    Shape shape;
    Vector4 bounds;
    long shapeVersion = -1;

    /// <summary>A trigger reports contacts (see <see cref="PhysicsWorld"/>).</summary>
    public bool IsTrigger { get; set; }

    /// <summary>
    /// For a trigger: the layers (a bit each) of the colliders whose contacts it hears; all of them
    /// unless set. A shot that can hit only units need not be tested against the board under it.
    /// </summary>
    public int ContactLayers { get; set; } = PhysicsWorld.AllLayers;

    public int Layer => Owner.Layer;

    /// <summary>Stable number for pair bookkeeping, given when the collider first joins a world.</summary>
    internal int Id { get; set; }

    /// <summary>The collider's volume in world space, from the current pose of its object.</summary>
    internal abstract Shape WorldShape();

    /// <summary><see cref="WorldShape"/>, kept while neither the object's pose nor the collider's size changes.</summary>
    internal Shape CurrentShape() => CurrentShape(out _);

    /// <summary><see cref="CurrentShape()"/>, and the ball that holds it (<see cref="Shape.Bounds"/>), kept with it.</summary>
    internal Shape CurrentShape(out Vector4 ball)
    {
        var o = Owner;
        if (shapeVersion < 0 || shapeVersion != o.PoseVersion)
        {
            shape = WorldShape();
            bounds = shape.Bounds();
            shapeVersion = o.PoseClean ? o.PoseVersion : -1;
        }
        ball = bounds;
        return shape;
    }

    /// <summary>For the sizes of the kinds of collider: the kept volume is out of date.</summary>
    protected void SizeChanged() => shapeVersion = -1;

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
