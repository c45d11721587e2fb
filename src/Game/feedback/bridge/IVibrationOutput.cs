namespace Ostrel.Native;

/// <summary>Where the desktop stand-in vibrator makes its vibrations felt.</summary>
public interface IVibrationOutput
{
    /// <summary>
    /// A waveform: segment i lasts timings[i] milliseconds at amplitudes[i] (0 off, 1..255).
    /// repeat is the index to loop back to, or -1 to play once.
    /// </summary>
    void Feel(ReadOnlySpan<long> timings, ReadOnlySpan<int> amplitudes, int repeat);

    /// <summary>Stops what is being felt.</summary>
    void Stop();
}
