using System.Numerics;

namespace Engine;

/// <summary>
/// Moves the world's walk agents each frame: steering toward their destinations, pushing apart
/// agents that overlap, and keeping every agent inside the walkable area. The area is a set of
/// rectangles on the ground plane (x, z) that the scene declares; with none declared, the ground
/// is open everywhere.
/// </summary>
public sealed class NavigationSystem
{
    internal const float ArriveTolerance = 0.05f;
    const int SeparationRounds = 4;

    readonly World world;
    readonly List<WalkAgent> agents = new();
    readonly List<(Vector2 Min, Vector2 Max)> areas = new();
    Crowd[] crowd = new Crowd[64];
    int[] onesOn = new int[64];

    public NavigationSystem(World world) { this.world = world; }

    public int AgentCount => agents.Count;

    /// <summary>Replaces the walkable area with one rectangle between two ground corners.</summary>
    public void SetWalkableArea(Vector2 min, Vector2 max)
    {
        areas.Clear();
        AddWalkableArea(min, max);
    }

    public void AddWalkableArea(Vector2 min, Vector2 max) =>
        areas.Add((Vector2.Min(min, max), Vector2.Max(min, max)));

    public void ClearWalkableArea() => areas.Clear();

    /// <summary>The nearest walkable ground point to a position (its height kept).</summary>
    public Vector3 ClampToArea(Vector3 p)
    {
        if (areas.Count == 0) return p;
        Vector3 best = p;
        float bestDist = float.MaxValue;
        foreach (var (min, max) in areas)
        {
            var c = new Vector3(Math.Clamp(p.X, min.X, max.X), p.Y, Math.Clamp(p.Z, min.Y, max.Y));
            float d = Vector3.DistanceSquared(c, p);
            if (d == 0f) return p;
            if (d < bestDist) { bestDist = d; best = c; }
        }
        return best;
    }

    internal void Add(WalkAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void Remove(WalkAgent agent) => agents.Remove(agent);

    internal void Step()
    {
        float dt = world.Clock.DeltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < agents.Count; i++) Steer(agents[i], dt);
        // A crowd needs a few rounds: parting one pair can push another into overlap.
        for (int round = 0; round < SeparationRounds; round++) Separate();
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.IsOn) a.Owner.Position = ClampToArea(a.Owner.Position);
        }
    }

    static void Steer(WalkAgent a, float dt)
    {
        if (!a.IsOn) return;
        var pos = a.Owner.Position;
        Vector3 desired = Vector3.Zero;
        if (a.HasDestination)
        {
            var to = a.Destination - pos;
            to.Y = 0f;
            float dist = to.Length();
            float stop = float.Max(a.StoppingDistance, ArriveTolerance);
            if (dist > stop)
            {
                // Slow down in time to stop at the destination rather than overshoot it.
                float brake = float.Sqrt(2f * float.Max(a.Acceleration, 0.01f) * (dist - stop));
                desired = to / dist * float.Min(a.Speed, brake);
            }
        }

        var v = a.Velocity;
        var change = desired - v;
        float maxChange = float.Max(a.Acceleration, 0.01f) * dt;
        float len = change.Length();
        v = len <= maxChange ? desired : v + change / len * maxChange;
        a.Velocity = v;

        var step = v * dt;
        if (a.HasDestination)
        {
            // Never step past the destination in one frame.
            var to = a.Destination - pos;
            to.Y = 0f;
            float left = to.Length();
            if (step.Length() > left) step = to;
        }
        a.Owner.Position = pos + step;

        if (v.LengthSquared() > 1e-6f) Turn(a, v, dt);
    }

    static void Turn(WalkAgent a, Vector3 heading, float dt)
    {
        var want = Euler.LookRotation(new Vector3(heading.X, 0f, heading.Z), Axes.Up);
        var have = a.Owner.Rotation;
        float dot = float.Min(float.Abs(Quaternion.Dot(have, want)), 1f);
        float angle = 2f * float.Acos(dot) * Euler.Rad2Deg;
        float maxTurn = a.AngularSpeed * dt;
        a.Owner.Rotation = angle <= maxTurn ? want : Quaternion.Slerp(have, want, maxTurn / angle);
    }

    // Agents that overlap are pushed apart along the line between them; an agent that is off
    // stands its ground and the other one gives way. Most pairs are apart: what the test reads is
    // gathered once a round side by side, a pair of two agents that are off is never looked at,
    // and a position read back only for an agent just pushed. The pairs are taken in the order
    // of the agents, as a push changes what the pairs after it see.
    void Separate()
    {
        int n = agents.Count;
        if (crowd.Length < n)
        {
            crowd = new Crowd[Math.Max(n, crowd.Length * 2)];
            onesOn = new int[crowd.Length];
        }
        var at = crowd;
        int on = 0;
        for (int i = 0; i < n; i++)
        {
            var agent = agents[i];
            at[i] = new Crowd { Position = agent.Owner.Position, Radius = agent.Radius, IsOn = agent.IsOn };
            if (agent.IsOn) onesOn[on++] = i;
        }
        if (on == 0) return;
        for (int i = 0, nextOn = 0; i < n; i++)
        {
            while (nextOn < on && onesOn[nextOn] <= i) nextOn++;
            if (at[i].IsOn)
                for (int j = i + 1; j < n; j++) Part(i, j);
            else
                for (int k = nextOn; k < on; k++) Part(i, onesOn[k]);
        }
    }

    void Part(int i, int j)
    {
        ref var a = ref crowd[i];
        ref var b = ref crowd[j];
        float dx = b.Position.X - a.Position.X;
        float min = a.Radius + b.Radius;
        // Apart along x alone is apart: the test below would say so too.
        if (dx >= min || -dx >= min) return;
        float dz = b.Position.Z - a.Position.Z;
        float distSq = dx * dx + dz * dz;
        if (distSq >= min * min) return;
        var d = new Vector3(dx, 0f, dz);
        float dist = float.Sqrt(distSq);
        // Two agents on the same spot part along a fixed axis chosen by their order.
        var dir = dist > 1e-5f ? d / dist : (i % 2 == 0 ? Vector3.UnitX : -Vector3.UnitX);
        float overlap = min - dist;
        float shareA = a.IsOn ? (b.IsOn ? 0.5f : 1f) : 0f;
        var ownerA = agents[i].Owner;
        var ownerB = agents[j].Owner;
        ownerA.Position = a.Position - dir * (overlap * shareA);
        ownerB.Position = b.Position + dir * (overlap * (1f - shareA));
        a.Position = ownerA.Position;
        b.Position = ownerB.Position;
    }

    struct Crowd
    {
        public Vector3 Position;
        public float Radius;
        public bool IsOn;
    }
}
