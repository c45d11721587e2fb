namespace Engine;

/// <summary>
/// One motion: a length in seconds, whether it repeats, events at fractions of its length, and
/// keyframe tracks that pose the animated object and its children. Built by code; fixed once a
/// controller that uses it has been handed to a machine.
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipEvent> events = new();
    readonly List<PoseTrack> tracks = new();

    public AnimationClip(string name, float length, bool looping)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a finite length above 0 seconds.");
        Name = name;
        Length = length;
        Looping = looping;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Looping { get; }
    /// <summary>In order of their times.</summary>
    public IReadOnlyList<ClipEvent> Events => events;
    public IReadOnlyList<PoseTrack> Tracks => tracks;
    internal bool Frozen { get; private set; }

    /// <summary>Calls the operation each time playback passes the fraction of the clip (0 to 1).</summary>
    public AnimationClip AddEvent(float normalizedTime, string operation)
    {
        CheckEditable();
        if (string.IsNullOrEmpty(operation)) throw new ArgumentException($"An event of clip '{Name}' needs an operation name.", nameof(operation));
        if (!(normalizedTime >= 0f && normalizedTime <= 1f))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, $"Event '{operation}' of clip '{Name}' lies between 0 and 1 of the clip.");
        int i = events.Count;
        while (i > 0 && events[i - 1].NormalizedTime > normalizedTime) i--;
        events.Insert(i, new ClipEvent(normalizedTime, operation));
        return this;
    }

    /// <summary>A track for the object at the path below the animated one ("" for itself); add keys to it.</summary>
    public PoseTrack AddTrack(string path, PoseChannel channel)
    {
        CheckEditable();
        ArgumentNullException.ThrowIfNull(path);
        var track = new PoseTrack(this, path, channel);
        tracks.Add(track);
        return track;
    }

    internal void Freeze() => Frozen = true;

    internal void CheckEditable()
    {
        if (Frozen) throw new InvalidOperationException($"Clip '{Name}' is in use by a machine; build it fully before that.");
    }

    public override string ToString() => Name;
}
