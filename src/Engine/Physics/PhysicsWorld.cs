using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The colliders of a world: ray casts on demand, and trigger contacts once per frame.
///
/// Contacts: each <see cref="Step"/> finds the overlapping pairs in which a trigger meets a
/// collider of a layer it listens to (<see cref="Collider.ContactLayers"/>). A pair that did not
/// overlap in the previous step is new: every active component on the object of each trigger that
/// listens to the other hears <see cref="Component.OnContact"/> with it (both sides when both do),
/// in the order in which the colliders were switched on, pair by pair. A pair is reported again
/// only after it has parted; a pair that vanished because one side was switched off, deactivated
/// or destroyed counts as parted.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Layer mask that takes in every layer.</summary>
    public const int AllLayers = -1;

    // Room for a busy battle from the start (30 units, their cells, shots in flight), so that
    // colliders switched on mid-battle do not grow the lists.
    const int Room = 256;
    readonly List<Collider> colliders = new(Room);
    readonly List<Live> live = new(Room);
    readonly List<Shape> shapes = new(Room);
    readonly List<int> triggers = new(Room);
    // The live colliders of each layer, by their place in the live list.
    readonly List<int>[] byLayer = new List<int>[32];
    HashSet<long> touching = new(Room);
    HashSet<long> touchingBefore = new(Room);
    readonly List<Contact> newContacts = new(Room);
    int nextId = 1;

    /// <summary>Made by its world; colliders reach it through their object's world.</summary>
    public PhysicsWorld(World world) { ArgumentNullException.ThrowIfNull(world); }

    internal void Add(Collider c)
    {
        if (c.Id == 0) c.Id = nextId++;
        colliders.Add(c);
    }

    internal void Remove(Collider c) => colliders.Remove(c);

    // ---- rays --------------------------------------------------------------------------------

    /// <summary>First collider of any layer along the ray; see the overload with a layer mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit) =>
        Raycast(origin, direction, maxDistance, AllLayers, out hit);

    /// <summary>
    /// First collider whose layer bit is set in the mask and that the ray enters within
    /// <paramref name="maxDistance"/> (<see cref="float.PositiveInfinity"/> for no limit). Triggers
    /// count too. A collider that holds the origin is not hit: a unit looking down from inside its
    /// own collider sees the ground.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len))
            throw new ArgumentException($"A ray needs a finite, non-zero direction; got {direction}.", nameof(direction));
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
            throw new ArgumentException($"A ray needs a finite origin; got {origin}.", nameof(origin));
        if (!(maxDistance >= 0f))
            throw new ArgumentException($"A ray needs a length of 0 or more; got {maxDistance}.", nameof(maxDistance));
        var dir = direction / len;

        hit = default;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.Owner.Layer)) == 0 || !c.IsActiveAndEnabled) continue;
            if (!c.CurrentShape().Raycast(origin, dir, out float t) || t > best) continue;
            if (found && t == best) continue; // ties keep the collider switched on first
            best = t;
            found = true;
            hit = new RayHit(c, origin + dir * t, t);
        }
        return found;
    }

    // ---- contacts ----------------------------------------------------------------------------

    internal void Step()
    {
        (touchingBefore, touching) = (touching, touchingBefore);
        touching.Clear();
        newContacts.Clear();

        // Only live colliders take part; what the pair test reads is gathered once a step, side by side.
        live.Clear();
        shapes.Clear();
        triggers.Clear();
        foreach (var list in byLayer) list?.Clear();
        int layersLive = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            var shape = c.CurrentShape(out var ball);
            int layer = c.Layer & 31;
            if (c.IsTrigger) triggers.Add(live.Count);
            (byLayer[layer] ??= new List<int>(Room)).Add(live.Count);
            layersLive |= 1 << layer;
            live.Add(new Live(c, ball));
            shapes.Add(shape);
        }

        // A few dozen colliders: each trigger against the colliders of the layers it listens to, with
        // bounding balls to spare the exact test for most. Two triggers that listen to each other
        // meet once, from the first of them.
        var all = CollectionsMarshal.AsSpan(live);
        var shapeSpan = CollectionsMarshal.AsSpan(shapes);
        foreach (int t in triggers)
        {
            ref readonly var trigger = ref all[t];
            for (int layers = trigger.Listens & layersLive; layers != 0; layers &= layers - 1)
            {
                var others = CollectionsMarshal.AsSpan(byLayer[BitOperations.TrailingZeroCount(layers)]);
                foreach (int j in others)
                {
                    ref readonly var other = ref all[j];
                    if (j == t || (j < t && other.Hears(trigger)) || ApartAlongX(trigger.Bounds, other.Bounds)) continue;
                    TestPair(all, shapeSpan, Math.Min(t, j), Math.Max(t, j));
                }
            }
        }

        // Reported after the search, in the order of the pairs: a contact hook may switch colliders
        // off, which edits the list.
        SortByPair(newContacts);
        for (int i = 0; i < newContacts.Count; i++)
        {
            var (hearer, other) = (newContacts[i].Hearer, newContacts[i].Other);
            if (hearer.IsActiveAndEnabled && other.IsActiveAndEnabled) Report(hearer, other);
        }
    }

    /// <summary>
    /// The bounding balls are so far apart along x alone that <see cref="Shape.MayOverlap"/> must
    /// say no: most pairs end here, on one coordinate. The margin keeps rounding out of the question.
    /// </summary>
    static bool ApartAlongX(Vector4 a, Vector4 b)
    {
        float limit = (a.W + b.W + Shape.Touch) * 1.001f;
        float dx = a.X - b.X;
        return dx > limit || -dx > limit;
    }

    // i comes before j in the live list.
    void TestPair(ReadOnlySpan<Live> all, ReadOnlySpan<Shape> shapeSpan, int i, int j)
    {
        ref readonly var a = ref all[i];
        ref readonly var b = ref all[j];
        if (a.Owner == b.Owner || !Shape.MayOverlap(a.Bounds, b.Bounds)) return;
        if (!Shape.Overlap(shapeSpan[i], shapeSpan[j])) return;
        long key = PairKey(a.Collider, b.Collider);
        touching.Add(key);
        if (touchingBefore.Contains(key)) return;
        long order = ((long)i << 32 | (uint)j) << 1;
        if (a.Hears(b)) newContacts.Add(new Contact(a.Collider, b.Collider, order));
        if (b.Hears(a)) newContacts.Add(new Contact(b.Collider, a.Collider, order | 1));
    }

    // A handful a step, found nearly in order: an insertion sort, which allocates nothing.
    static void SortByPair(List<Contact> contacts)
    {
        var span = CollectionsMarshal.AsSpan(contacts);
        for (int i = 1; i < span.Length; i++)
        {
            var c = span[i];
            int k = i - 1;
            for (; k >= 0 && span[k].Order > c.Order; k--) span[k + 1] = span[k];
            span[k + 1] = c;
        }
    }

    readonly record struct Contact(Collider Hearer, Collider Other, long Order);

    readonly struct Live
    {
        public Live(Collider collider, Vector4 bounds)
        {
            Collider = collider;
            Owner = collider.Owner;
            Listens = collider.IsTrigger ? collider.ContactLayers : 0;
            LayerBit = 1 << (collider.Layer & 31);
            Bounds = bounds;
        }

        public readonly Collider Collider;
        public readonly SceneObject Owner;
        /// <summary>The layers whose contacts it hears: none for a solid collider.</summary>
        public readonly int Listens;
        public readonly int LayerBit;
        public readonly Vector4 Bounds;

        public bool Hears(in Live other) => (Listens & other.LayerBit) != 0;
    }

    static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    static void Report(Collider trigger, Collider other)
    {
        var components = trigger.Owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnContact(other); }
            catch (Exception e) { Log.Error($"{c} failed in OnContact: {e}"); }
        }
    }
}
