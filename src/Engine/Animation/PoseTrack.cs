using System.Numerics;

namespace Engine;

/// <summary>
/// Keyframes of one channel of one object's local pose, the object found by a path of child
/// names below the animated object ("" for the object itself). Values between keys are
/// interpolated linearly; before the first key and after the last the nearest key holds.
/// </summary>
public sealed class PoseTrack
{
    readonly AnimationClip clip;
    // Arrays rather than lists: posing reads them every frame for every joint of every figure.
    float[] times = new float[4];
    Vector4[] values = new Vector4[4];   // vectors in xyz, quaternions in xyzw
    int count;

    internal PoseTrack(AnimationClip clip, string path, PoseChannel channel)
    {
        this.clip = clip;
        Path = path;
        Channel = channel;
    }

    public string Path { get; }
    public PoseChannel Channel { get; }
    public int KeyCount => count;

    /// <summary>A key of position, Euler degrees or scale, at seconds from the start of the clip.</summary>
    public PoseTrack Key(float seconds, Vector3 value)
    {
        if (Channel == PoseChannel.Rotation)
            throw new ArgumentException($"Track '{Path}' of clip '{clip.Name}' holds quaternions; give its keys as quaternions.", nameof(value));
        Insert(seconds, new Vector4(value, 0f));
        return this;
    }

    /// <summary>A key of rotation, at seconds from the start of the clip.</summary>
    public PoseTrack Key(float seconds, Quaternion value)
    {
        if (Channel != PoseChannel.Rotation)
            throw new ArgumentException($"Track '{Path}' of clip '{clip.Name}' holds {Channel}; only rotation tracks take quaternions.", nameof(value));
        var q = Quaternion.Normalize(value);
        Insert(seconds, new Vector4(q.X, q.Y, q.Z, q.W));
        return this;
    }

    void Insert(float seconds, Vector4 value)
    {
        clip.CheckEditable();
        if (!(seconds >= 0f && seconds <= clip.Length))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"A key of clip '{clip.Name}' lies within its {clip.Length} s.");
        int i = count;
        while (i > 0 && times[i - 1] > seconds) i--;
        if (i > 0 && times[i - 1] == seconds) { values[i - 1] = value; return; }
        if (count == times.Length)
        {
            Array.Resize(ref times, count * 2);
            Array.Resize(ref values, count * 2);
        }
        Array.Copy(times, i, times, i + 1, count - i);
        Array.Copy(values, i, values, i + 1, count - i);
        times[i] = seconds;
        values[i] = value;
        count++;
    }

    /// <summary>Poses the target as this track says at the time within the clip.</summary>
    internal void ApplyTo(SceneObject target, float seconds)
    {
        int n = count;
        if (n == 0) return;
        Vector4 v;
        if (seconds <= times[0]) v = values[0];
        else if (seconds >= times[n - 1]) v = values[n - 1];
        else
        {
            // The first key at or after the time; the one before it is below the time.
            int lo = 1, hi = n - 1;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (times[mid] < seconds) lo = mid + 1;
                else hi = mid;
            }
            float t0 = times[hi - 1];
            float f = (seconds - t0) / (times[hi] - t0);
            v = Channel == PoseChannel.Rotation ? Slerp(values[hi - 1], values[hi], f) : Vector4.Lerp(values[hi - 1], values[hi], f);
        }
        switch (Channel)
        {
            case PoseChannel.Position: target.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case PoseChannel.EulerAngles: target.LocalRotation = Euler.ToRotation(new Vector3(v.X, v.Y, v.Z)); break;
            case PoseChannel.Rotation: target.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W); break;
            case PoseChannel.Scale: target.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
        }
    }

    static Vector4 Slerp(Vector4 a, Vector4 b, float f)
    {
        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), f);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}
