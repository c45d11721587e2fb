namespace Engine;

public enum AudioCallKind { Start, Stop, Pause, Resume, Volume, Loop }

/// <summary>
/// One call of the engine to its device, kept to be made on another device later: on the mixer
/// by the audio thread, or by an offline render. The fields a kind does not use stay at their
/// defaults.
/// </summary>
public readonly record struct AudioCall(AudioCallKind Kind, int Voice, AudioClip Clip = null, float Volume = 0, float Pitch = 1, double Delay = 0, bool Loop = false)
{
    public void MakeOn(IAudioDevice device)
    {
        switch (Kind)
        {
            case AudioCallKind.Start: device.Start(Voice, Clip, Volume, Pitch, Delay, Loop); break;
            case AudioCallKind.Stop: device.Stop(Voice); break;
            case AudioCallKind.Pause: device.Pause(Voice); break;
            case AudioCallKind.Resume: device.Resume(Voice); break;
            case AudioCallKind.Volume: device.SetVolume(Voice, Volume); break;
            case AudioCallKind.Loop: device.SetLoop(Voice, Loop); break;
        }
    }
}
