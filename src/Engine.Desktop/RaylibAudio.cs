using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The engine's voices on raylib's audio device, mixed by the engine's own <see cref="Mixer"/>
/// into one stream that raylib's audio thread pulls: raylib sums its sounds without any limit,
/// so the mix, its ramps and its limiter are ours, the same as an offline render's. The game
/// thread gathers a frame's changes and hands them over at <see cref="Update"/>, so the copies of
/// a volley begin together, at the volumes the frame ended with.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    // The one open device of the process, for raylib's audio thread to reach.
    static RaylibAudio open;

    readonly Mixer mixer = new();
    readonly object gate = new();
    // Written by the game thread during a frame.
    readonly List<AudioCall> gathered = new();
    // Handed over at the end of a frame; applied by the audio thread, under the gate.
    readonly List<AudioCall> handed = new();
    readonly AudioStream stream;
    Exception failure;
    bool failureTold;

    RaylibAudio(AudioStream stream) { this.stream = stream; }

    /// <summary>
    /// Opens the default output. Without one (no sound card) it says so once and returns the
    /// engine's null device, and raylib's sound functions are never called again.
    /// </summary>
    public static IAudioDevice Open()
    {
        AlsaQuiet.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio output device could be opened; the game goes on without sound.");
            return new NullAudioDevice();
        }
        var stream = Raylib.LoadAudioStream(Mixer.DefaultSampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            Log.Warning("The audio device opened but gave no stream to play into; the game goes on without sound.");
            return new NullAudioDevice();
        }
        var device = new RaylibAudio(stream);
        open = device;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return device;
    }

    public void Start(int voice, AudioClip clip, float volume, float pitch, double delay, bool loop) =>
        gathered.Add(new AudioCall(AudioCallKind.Start, voice, clip, volume, pitch, delay, loop));
    public void Stop(int voice) => gathered.Add(new AudioCall(AudioCallKind.Stop, voice));
    public void Pause(int voice) => gathered.Add(new AudioCall(AudioCallKind.Pause, voice));
    public void Resume(int voice) => gathered.Add(new AudioCall(AudioCallKind.Resume, voice));
    public void SetVolume(int voice, float volume) => gathered.Add(new AudioCall(AudioCallKind.Volume, voice, Volume: volume));
    public void SetLoop(int voice, bool loop) => gathered.Add(new AudioCall(AudioCallKind.Loop, voice, Loop: loop));

    /// <summary>Once a frame, after the world's tick: the frame's changes go to the mixer together.</summary>
    public void Update()
    {
        if (gathered.Count > 0)
        {
            lock (gate) handed.AddRange(gathered);
            gathered.Clear();
        }
        if (failure != null && !failureTold)
        {
            failureTold = true;
            Log.Error($"The sound mix failed and has gone silent: {failure.Message}");
        }
    }

    // On raylib's audio thread, which must never see an exception.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var device = open;
        if (device == null || device.failure != null)
        {
            output.Clear();
            return;
        }
        try
        {
            device.Render(output);
        }
        catch (Exception e)
        {
            output.Clear();
            device.failure = e;
        }
    }

    void Render(Span<float> output)
    {
        lock (gate)
        {
            foreach (var call in handed) call.MakeOn(mixer);
            handed.Clear();
        }
        mixer.Render(output);
    }

    public void Dispose()
    {
        // Stopping the stream waits for the audio thread to leave it; only then is it let go.
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        open = null;
        Raylib.CloseAudioDevice();
    }
}
