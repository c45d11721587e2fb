using System.Globalization;
using Ostrel.Common;

namespace Ostrel.Native;

/// <summary>
/// Vibrations through the Android vibrator service: one-shot and waveform effects from API level 26
/// on, plain pulses and on/off patterns before that.
/// </summary>
public sealed class AndroidTapticEngine : ITapticEngine
{
    public static long LightDuration;
    public static long MediumDuration;
    public static long HeavyDuration;
    public static int LightAmplitude;
    public static int MediumAmplitude;
    public static int HeavyAmplitude;

    // The platform's standard "vibrate" when no length is asked for.
    const long DefaultDuration = 400;

    static int _sdkVersion;
    static long[] _successPattern;
    static int[] _successPatternAmplitude;
    static long[] _warningPattern;
    static int[] _warningPatternAmplitude;
    static long[] _failurePattern;
    static int[] _failurePatternAmplitude;

    static BridgeClass HostPlayer;
    static BridgeObject CurrentActivity;
    static BridgeObject AndroidVibrator;
    static BridgeClass VibrationEffectClass;
    static BridgeObject VibrationEffect;

    static AndroidTapticEngine() => Initialise();

    /// <summary>Reaches the vibrator through the runtime the bridge has now; the facade makes one engine per run.</summary>
    public AndroidTapticEngine()
    {
        // A host without an activity or a vibrator makes every request a silent no-op.
        HostPlayer = JavaBridge.FindClass(JavaBridge.HostPlayerClass);
        CurrentActivity = HostPlayer?.GetStaticObject("currentActivity");
        AndroidVibrator = CurrentActivity?.CallObject("getSystemService", "vibrator");
        VibrationEffectClass = null;
        VibrationEffect = null;
    }

    /// <summary>The values of class initialisation; also the static reset, which drops the bridge objects.</summary>
    internal static void Initialise()
    {
        LightDuration = 20;
        MediumDuration = 40;
        HeavyDuration = 80;
        LightAmplitude = 40;
        MediumAmplitude = 120;
        HeavyAmplitude = 255;
        _sdkVersion = -1;

        _successPattern = new[] { 0, LightDuration, LightDuration, HeavyDuration };
        _successPatternAmplitude = new[] { 0, LightAmplitude, 0, HeavyAmplitude };
        _warningPattern = new[] { 0, HeavyDuration, LightDuration, MediumDuration };
        _warningPatternAmplitude = new[] { 0, HeavyAmplitude, 0, MediumAmplitude };
        _failurePattern = new[] { 0, MediumDuration, LightDuration, MediumDuration, LightDuration, HeavyDuration, LightDuration, LightDuration };
        _failurePatternAmplitude = new[] { 0, MediumAmplitude, 0, MediumAmplitude, 0, HeavyAmplitude, 0, LightAmplitude };

        HostPlayer = null;
        CurrentActivity = null;
        AndroidVibrator = null;
        VibrationEffectClass = null;
        VibrationEffect = null;
    }

    public void Notification(NotificationFeedback feedback)
    {
        try
        {
            switch (feedback)
            {
                case NotificationFeedback.Success: AndroidVibrate(_successPattern, _successPatternAmplitude, -1); break;
                case NotificationFeedback.Warning: AndroidVibrate(_warningPattern, _warningPatternAmplitude, -1); break;
                case NotificationFeedback.Failure: AndroidVibrate(_failurePattern, _failurePatternAmplitude, -1); break;
            }
        }
        catch (NullReferenceException e)
        {
            Dropped(e);
        }
    }

    public void Impact(ImpactFeedback feedback)
    {
        try
        {
            switch (feedback)
            {
                case ImpactFeedback.Light: AndroidVibrate(LightDuration, LightAmplitude); break;
                case ImpactFeedback.Medium: AndroidVibrate(MediumDuration, MediumAmplitude); break;
                case ImpactFeedback.Heavy: AndroidVibrate(HeavyDuration, HeavyAmplitude); break;
            }
        }
        catch (NullReferenceException e)
        {
            Dropped(e);
        }
    }

    /// <summary>The same pulse as a light impact.</summary>
    public void Selection()
    {
        try
        {
            AndroidVibrate(LightDuration, LightAmplitude);
        }
        catch (NullReferenceException e)
        {
            Dropped(e);
        }
    }

    /// <summary>A plain medium-length pulse at the device's own strength.</summary>
    public void Vibrate()
    {
        try
        {
            AndroidVibrate(MediumDuration);
        }
        catch (NullReferenceException e)
        {
            Dropped(e);
        }
    }

    /// <summary>The platform's standard vibration.</summary>
    public void Default() => AndroidVibrate(DefaultDuration);

    static void Dropped(NullReferenceException e) => LogConsole.Log(TapticEngine.logTag, e.ToString());

    /// <summary>The API level from the operating-system description, read once.</summary>
    public static int AndroidSDKVersion()
    {
        if (_sdkVersion != -1) return _sdkVersion;
        var os = JavaBridge.OperatingSystem;
        int dash = os.IndexOf('-');
        var digits = dash < 0 ? "" : os.Substring(dash + 1, Math.Min(3, os.Length - dash - 1));
        if (!int.TryParse(digits, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var level))
        {
            // Without a level the safe choice is the oldest behaviour: plain pulses.
            LogConsole.Log(TapticEngine.logTag, $"no API level after the first \"-\" of \"{os}\"; plain pulses are used");
            level = 0;
        }
        _sdkVersion = level;
        return level;
    }

    public static void VibrationEffectClassInitialization() => VibrationEffectClass ??= JavaBridge.FindClass("android.os.VibrationEffect");

    public static void AndroidVibrate(long milliseconds)
    {
        AndroidVibrator?.Call("vibrate", milliseconds);
    }

    /// <summary>A one-shot at the given strength; before API level 26 (or without the effect class) a plain pulse.</summary>
    public static void AndroidVibrate(long milliseconds, int amplitude)
    {
        if (AndroidSDKVersion() > 25 && VibrateEffect("createOneShot", milliseconds, amplitude)) return;
        AndroidVibrate(milliseconds);
    }

    /// <summary>An on/off pattern; repeat is the index to loop from, -1 for once.</summary>
    public static void AndroidVibrate(long[] pattern, int repeat)
    {
        if (AndroidSDKVersion() > 25) VibrateEffect("createWaveform", pattern, repeat);
        else AndroidVibrator?.Call("vibrate", pattern, repeat);
    }

    /// <summary>A waveform with a strength per segment; before API level 26 the strengths are dropped.</summary>
    public static void AndroidVibrate(long[] pattern, int[] amplitudes, int repeat)
    {
        if (AndroidSDKVersion() > 25) VibrateEffect("createWaveform", pattern, amplitudes, repeat);
        else AndroidVibrator?.Call("vibrate", pattern, repeat);
    }

    // Plays an effect the effect class makes; false when there is no class, no effect or no vibrator.
    static bool VibrateEffect(string factory, params ReadOnlySpan<JavaArg> args)
    {
        VibrationEffectClassInitialization();
        if (VibrationEffectClass == null) return false;
        VibrationEffect = VibrationEffectClass.CallStatic(factory, args);
        if (VibrationEffect == null || AndroidVibrator == null) return false;
        AndroidVibrator.Call("vibrate", VibrationEffect);
        return true;
    }

    public static void AndroidCancelVibrations() => AndroidVibrator?.Call("cancel");
}
