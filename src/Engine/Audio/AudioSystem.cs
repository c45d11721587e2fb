using System.Numerics;

namespace Engine;

/// <summary>
/// Every voice that sounds, aged in real (unscaled) seconds once per frame: a voice ends when its
/// clip has played through at its pitch, a looping one never. The device only hears what the
/// engine decides, and only the voices the mix's rules let through.
/// </summary>
public sealed class AudioSystem
{
    // A clip whose length is a whole number of frames ends on that frame, not one later.
    const double EndTolerance = 1e-6;

    readonly World world;
    readonly List<Voice> playing = new();
    readonly Stack<Voice> spare = new();
    readonly MixRules mix = new();
    IAudioDevice device = new NullAudioDevice();
    int lastVoiceId;

    public AudioSystem(World world) { this.world = world; }

    /// <summary>The output; the null device unless the host sets one before sounds play.</summary>
    public IAudioDevice Device
    {
        get => device;
        set => device = value ?? throw new ArgumentNullException(nameof(value), "The audio device must not be null; use a NullAudioDevice for silence.");
    }

    /// <summary>Voices sounding now, paused ones included.</summary>
    public int VoiceCount => playing.Count;

    /// <summary>Starts so far that the mix kept from the device (they kept their time all the same).</summary>
    public long UnheardStarts { get; private set; }

    /// <summary>
    /// Plays the clip once from a temporary scene object at the position, which destroys itself when
    /// the clip ends. A null clip plays nothing and makes no object.
    /// </summary>
    /// <param name="pitch">Speed and pitch together, see <see cref="SoundSource.Pitch"/>.</param>
    public SceneObject PlayClipAt(AudioClip clip, Vector3 position, float volume = 1f, float pitch = 1f)
    {
        if (clip == null) return null;
        var obj = new SceneObject("Sound " + clip.Name) { LocalPosition = position };
        var source = obj.AddComponent<SoundSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.DestroyWhenDone = true;
        world.Add(obj);
        source.Play();
        return obj;
    }

    internal Voice Start(SoundSource source, AudioClip clip, float gain, float pitch, bool loop, bool isMain)
    {
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Id = ++lastVoiceId;
        v.Clip = clip;
        v.Source = source;
        v.Gain = gain;
        v.Pitch = pitch;
        v.Loop = loop;
        v.IsMain = isMain;
        v.Paused = false;
        v.Position = 0;
        v.StartFrame = world.Clock.FrameCount;
        mix.Place(v, v.StartFrame, playing, device);
        v.Index = playing.Count;
        playing.Add(v);
        if (v.Heard) device.Start(v.Id, clip, v.Volume, v.Pitch, v.Wait, loop);
        else UnheardStarts++;
        return v;
    }

    /// <summary>Ends a voice early; its source hears of it as of any other end.</summary>
    internal void Stop(Voice v)
    {
        if (v.Index < 0) return;
        if (v.Heard) device.Stop(v.Id);
        Release(v);
    }

    internal void Pause(Voice v)
    {
        if (v.Paused) return;
        v.Paused = true;
        if (v.Heard) device.Pause(v.Id);
    }

    internal void Resume(Voice v)
    {
        if (!v.Paused) return;
        v.Paused = false;
        if (v.Heard) device.Resume(v.Id);
    }

    internal void SetVolume(Voice v)
    {
        if (v.Heard) device.SetVolume(v.Id, v.Volume);
    }

    internal void SetLoop(Voice v, bool loop)
    {
        if (v.Loop == loop) return;
        v.Loop = loop;
        if (v.Heard) device.SetLoop(v.Id, loop);
    }

    internal void Step()
    {
        double dt = world.Clock.UnscaledDeltaTime;
        long frame = world.Clock.FrameCount;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            if (i >= playing.Count) continue;
            var v = playing[i];
            // A voice started during this frame has not sounded for any of it yet.
            if (v.Paused || v.StartFrame == frame) continue;
            double t = dt;
            if (v.Wait > 0)
            {
                double waited = Math.Min(v.Wait, t);
                v.Wait -= waited;
                t -= waited;
            }
            v.Position += t * v.Pitch;
            double length = v.Clip.Length;
            if (v.Loop)
            {
                if (length > 0) v.Position %= length;
            }
            else if (v.Position >= length - EndTolerance)
            {
                if (v.Heard) device.Stop(v.Id);
                Release(v);
            }
        }
    }

    void Release(Voice v)
    {
        int last = playing.Count - 1;
        var moved = playing[last];
        playing[v.Index] = moved;
        moved.Index = v.Index;
        playing.RemoveAt(last);
        v.Index = -1;

        var source = v.Source;
        v.Source = null;
        v.Clip = null;
        spare.Push(v);
        source.VoiceEnded(v);
    }
}
