using System.Numerics;

namespace Engine;

/// <summary>
/// Walks its object over the world's walkable area toward a destination on the ground plane
/// (x, z), speeding up by <see cref="Acceleration"/>, turning toward the way it goes, and keeping
/// <see cref="Radius"/> apart from other agents. Switched off, it stands still at once.
/// </summary>
public sealed class WalkAgent : Component
{
    bool isOn = true;

    /// <summary>Top speed in units a second.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>Units a second gained (or lost) each second.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>Degrees a second the object turns toward its heading.</summary>
    public float AngularSpeed { get; set; } = 360f;
    /// <summary>Half the room the agent takes; two agents stay the sum of their radii apart.</summary>
    public float Radius { get; set; } = 0.5f;
    /// <summary>How close to the destination counts as arrived.</summary>
    public float StoppingDistance { get; set; }

    public Vector3 Destination { get; private set; }
    public bool HasDestination { get; private set; }
    public Vector3 Velocity { get; internal set; }

    /// <summary>Off: no walking, no pushing; the velocity drops to zero at once.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            isOn = value;
            if (!value) Velocity = Vector3.Zero;
        }
    }

    /// <summary>Ground distance left to the destination; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasDestination) return 0f;
            var d = Destination - Owner.Position;
            return float.Sqrt(d.X * d.X + d.Z * d.Z);
        }
    }

    public bool HasArrived => !HasDestination || RemainingDistance <= float.Max(StoppingDistance, NavigationSystem.ArriveTolerance);

    public void SetDestination(Vector3 target)
    {
        Destination = target;
        HasDestination = true;
    }

    /// <summary>Forgets the destination; the agent slows to a stop.</summary>
    public void ClearDestination() => HasDestination = false;

    /// <summary>
    /// Steered and parted after every other agent from now on. Agents moved last one after another
    /// go in that order, so a crowd moves the same whatever order its agents were switched on in.
    /// </summary>
    public void StepLast()
    {
        if (World == null || !IsActiveAndEnabled) return;
        World.Navigation.Remove(this);
        World.Navigation.Add(this);
    }

    protected internal override void OnEnable() => World.Navigation.Add(this);

    protected internal override void OnDisable()
    {
        World.Navigation.Remove(this);
        Velocity = Vector3.Zero;
    }
}
