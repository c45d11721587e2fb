namespace Engine;

/// <summary>
/// Advances every enabled <see cref="AnimationMachine"/> once per frame, after tasks and tweens,
/// by scaled time, and keeps the warnings about missing children and operations to one each.
/// </summary>
public sealed class AnimationSystem
{
    readonly World world;
    // Room for a busy scene, so that machines switched on mid-scene do not grow the list.
    readonly List<AnimationMachine> machines = new(256);
    readonly HashSet<object> warned = new(ReferenceEqualityComparer.Instance);
    bool hasGaps;

    public AnimationSystem(World world) { this.world = world; }

    internal void Register(AnimationMachine machine)
    {
        if (machine.SystemSlot >= 0) return;
        machine.SystemSlot = machines.Count;
        machines.Add(machine);
    }

    internal void Unregister(AnimationMachine machine)
    {
        int slot = machine.SystemSlot;
        if (slot < 0) return;
        machines[slot] = null;
        machine.SystemSlot = -1;
        hasGaps = true;
    }

    internal void Step()
    {
        float dt = world.Clock.DeltaTime;
        long frame = world.Clock.FrameCount;
        int n = machines.Count;
        for (int i = 0; i < n; i++) machines[i]?.Advance(dt, frame);
        if (hasGaps) Compact();
    }

    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < machines.Count; i++)
        {
            var m = machines[i];
            if (m == null) continue;
            m.SystemSlot = kept;
            machines[kept++] = m;
        }
        machines.RemoveRange(kept, machines.Count - kept);
        hasGaps = false;
    }

    /// <summary>True the first time it is asked about the key in this world: warn then, and only then.</summary>
    internal bool FirstWarning(object key) => warned.Add(key);
}
