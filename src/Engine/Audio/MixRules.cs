namespace Engine;

/// <summary>
/// What the mix lets the device hear. Identical copies of a clip that start together add up in
/// step (a volley of ten shots is ten times one shot, far past full scale), so:
///   - of the starts of one clip at one pitch in one frame, the first <see cref="MaxCopiesPerFrame"/>
///     are heard, each later by <see cref="CopySpreadSeconds"/> and a little off the pitch asked
///     for, all at a gain lowered by their count so that together they are about as loud as one;
///   - at most <see cref="MaxVoicesPerClip"/> voices of one clip are heard at once.
/// A start over a limit still keeps its time (its source plays as long as the clip does); only
/// the device never hears it. The master limiter where the voices are summed (<see cref="Mixer"/>)
/// catches what these leave.
/// </summary>
public sealed class MixRules
{
    public const int MaxCopiesPerFrame = 3;
    public const int MaxVoicesPerClip = 6;
    public const double CopySpreadSeconds = 0.004;
    /// <summary>Pitch of each copy against the one asked for: about a quarter of a semitone apart.</summary>
    static readonly float[] CopyPitch = { 1f, 1.015f, 0.985f };

    sealed class Copies
    {
        public AudioClip Clip;
        public float Pitch;
        public readonly Voice[] Voices = new Voice[MaxCopiesPerFrame];
        public readonly int[] Ids = new int[MaxCopiesPerFrame];
        public int Count;
    }

    // The frame's groups of copies, reused from frame to frame.
    readonly List<Copies> groups = new();
    int groupsUsed;
    long groupsFrame = -1;

    /// <summary>
    /// Decides whether the new voice is heard, and its delay, pitch and gain; lowers the gain of the
    /// copies already started this frame, which have not sounded yet.
    /// </summary>
    internal void Place(Voice v, long frame, List<Voice> playing, IAudioDevice device)
    {
        v.Wait = 0;
        v.MixGain = 1f;
        v.Heard = false;
        if (frame != groupsFrame)
        {
            groupsFrame = frame;
            groupsUsed = 0;
        }
        var group = GroupOf(v.Clip, v.Pitch);
        if (group.Count >= MaxCopiesPerFrame || HeardVoicesOf(v.Clip, playing) >= MaxVoicesPerClip) return;

        int k = group.Count;
        v.Heard = true;
        v.Wait = k * CopySpreadSeconds;
        v.Pitch *= CopyPitch[k];
        group.Voices[k] = v;
        group.Ids[k] = v.Id;
        group.Count++;

        float gain = 1f / float.Sqrt(group.Count);
        v.MixGain = gain;
        for (int i = 0; i < k; i++)
        {
            var copy = group.Voices[i];
            // A copy stopped since (and its pooled voice reused) is left alone.
            if (copy.Id != group.Ids[i] || copy.Index < 0) continue;
            copy.MixGain = gain;
            device.SetVolume(copy.Id, copy.Volume);
        }
    }

    Copies GroupOf(AudioClip clip, float pitch)
    {
        for (int i = 0; i < groupsUsed; i++)
            if (groups[i].Clip == clip && groups[i].Pitch == pitch) return groups[i];
        if (groupsUsed == groups.Count) groups.Add(new Copies());
        var group = groups[groupsUsed++];
        group.Clip = clip;
        group.Pitch = pitch;
        group.Count = 0;
        Array.Clear(group.Voices);
        return group;
    }

    static int HeardVoicesOf(AudioClip clip, List<Voice> playing)
    {
        int n = 0;
        for (int i = 0; i < playing.Count; i++)
            if (playing[i].Heard && playing[i].Clip == clip) n++;
        return n;
    }
}
