using System.Numerics;

namespace Engine;

/// <summary>
/// Every voice that sounds, aged in real (unscaled) seconds once per frame: a voice ends when its
/// clip has played through, a looping one never. The device only hears what the engine decides.
/// </summary>
public sealed class AudioSystem
{
    // A clip whose length is a whole number of frames ends on that frame, not one later.
    const double EndTolerance = 1e-6;

    readonly World world;
    readonly List<Voice> playing = new();
    readonly Stack<Voice> spare = new();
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

    /// <summary>
    /// Plays the clip once from a temporary scene object at the position, which destroys itself when
    /// the clip ends. A null clip plays nothing and makes no object.
    /// </summary>
    public SceneObject PlayClipAt(AudioClip clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return null;
        var obj = new SceneObject("Sound " + clip.Name) { LocalPosition = position };
        var source = obj.AddComponent<SoundSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.DestroyWhenDone = true;
        world.Add(obj);
        source.Play();
        return obj;
    }

    internal Voice Start(SoundSource source, AudioClip clip, float gain, bool loop, bool isMain)
    {
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Id = ++lastVoiceId;
        v.Clip = clip;
        v.Source = source;
        v.Gain = gain;
        v.Loop = loop;
        v.IsMain = isMain;
        v.Paused = false;
        v.Position = 0;
        v.StartFrame = world.Clock.FrameCount;
        v.Index = playing.Count;
        playing.Add(v);
        device.Start(v.Id, clip, source.EffectiveVolume * gain, loop);
        return v;
    }

    /// <summary>Ends a voice early; its source hears of it as of any other end.</summary>
    internal void Stop(Voice v)
    {
        if (v.Index < 0) return;
        device.Stop(v.Id);
        Release(v);
    }

    internal void Pause(Voice v)
    {
        if (v.Paused) return;
        v.Paused = true;
        device.Pause(v.Id);
    }

    internal void Resume(Voice v)
    {
        if (!v.Paused) return;
        v.Paused = false;
        device.Resume(v.Id);
    }

    internal void SetVolume(Voice v) => device.SetVolume(v.Id, v.Source.EffectiveVolume * v.Gain);

    internal void SetLoop(Voice v, bool loop)
    {
        if (v.Loop == loop) return;
        v.Loop = loop;
        device.SetLoop(v.Id, loop);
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
            v.Position += dt;
            double length = v.Clip.Length;
            if (v.Loop)
            {
                if (length > 0) v.Position %= length;
            }
            else if (v.Position >= length - EndTolerance)
            {
                device.Stop(v.Id);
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
