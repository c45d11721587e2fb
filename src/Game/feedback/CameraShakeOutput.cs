using Engine;
using Ostrel.Native;

namespace Game;

/// <summary>Feels the stand-in vibrator's requests as a shake of the scene's <see cref="CameraShake"/>, when there is one.</summary>
public sealed class CameraShakeOutput : IVibrationOutput
{
    public void Feel(ReadOnlySpan<long> timings, ReadOnlySpan<int> amplitudes, int repeat) =>
        World.Current?.FindFirst<CameraShake>()?.Play(timings, amplitudes, repeat);

    public void Stop() => World.Current?.FindFirst<CameraShake>()?.Stop();
}
