using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Makes a vibration visible: while a waveform plays, the object (the camera) jitters around its
/// resting place by an amount that follows the waveform's strength.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>World units the object moves at full strength (amplitude 255).</summary>
    public float MaxOffset = 0.08f;

    const int Capacity = 32;
    readonly float[] seconds = new float[Capacity];
    readonly float[] strengths = new float[Capacity];
    int count;
    int repeat = -1;
    int segment;
    float segmentTime;
    float phase;
    bool shaking;
    Vector3 rest;

    public bool IsShaking => shaking;

    /// <summary>Plays a waveform (milliseconds and 0..255 strengths per segment) from its start; repeat loops back to that index, -1 plays once.</summary>
    public void Play(ReadOnlySpan<long> timings, ReadOnlySpan<int> amplitudes, int repeatFrom)
    {
        count = Math.Min(Math.Min(timings.Length, amplitudes.Length), Capacity);
        for (int i = 0; i < count; i++)
        {
            seconds[i] = Math.Max(0, timings[i]) / 1000f;
            strengths[i] = Math.Clamp(amplitudes[i], 0, 255) / 255f;
        }
        repeat = repeatFrom >= 0 && repeatFrom < count ? repeatFrom : -1;
        segment = 0;
        segmentTime = 0;
        if (count == 0) { Stop(); return; }
        if (!shaking) rest = Owner.LocalPosition;
        shaking = true;
    }

    public void Stop()
    {
        if (shaking) Owner.LocalPosition = rest;
        shaking = false;
    }

    protected override void OnLateFrame()
    {
        if (!shaking) return;
        float dt = World.Clock.UnscaledDeltaTime;
        segmentTime += dt;
        while (segmentTime >= seconds[segment])
        {
            segmentTime -= seconds[segment];
            segment++;
            if (segment < count) continue;
            if (repeat < 0) { Stop(); return; }
            segment = repeat;
            if (AllZeroLength()) { Stop(); return; }
        }
        phase += dt;
        float a = strengths[segment] * MaxOffset;
        Owner.LocalPosition = rest + new Vector3((float)Math.Sin(phase * 97f) * a, (float)Math.Sin(phase * 71f + 1.3f) * a, 0);
    }

    // A looping waveform whose segments all last 0 ms would never let time pass.
    bool AllZeroLength()
    {
        for (int i = repeat; i < count; i++)
            if (seconds[i] > 0) return false;
        return true;
    }

    protected override void OnDisable() => Stop();
}
