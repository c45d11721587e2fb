/*
 * Answers bridge calls by name, with no Java behind them. FindClass hands out one of two StandIn
 * objects as a handle; GetStatic, CallStatic and Call turn the handle back into its object through
 * Of, and that object matches the method name and argument kinds itself. The usual path goes from
 * the host player's static field to the activity, then to the vibrator, and ends in the
 * IVibrationOutput; an Effect made by EffectClass can be passed to the vibrator on the way.
 * Unknown classes and services give null, while unknown fields, methods and argument kinds throw.
 */
namespace Ostrel.Native;

/// <summary>
/// The part of Android the haptics reach, standing in on the desktop: the host player class with
/// its "currentActivity", the activity's "vibrator" service, and "android.os.VibrationEffect".
/// The vibrator hands what it is asked for to an <see cref="IVibrationOutput"/>.
/// </summary>
public sealed class DesktopJavaRuntime : IJavaRuntime
{
    /// <summary>The strength of requests that carry none, as a device's own default.</summary>
    public const int DefaultAmplitude = 160;

    readonly StandIn hostPlayer;
    readonly StandIn effectClass = new EffectClass();

    public DesktopJavaRuntime(IVibrationOutput output, int apiLevel = 34)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (apiLevel < 1) throw new ArgumentOutOfRangeException(nameof(apiLevel), $"An Android API level is at least 1, not {apiLevel}.");
        // The whole chain is built once, so each lookup of the activity or vibrator returns the
        // same object, bound to this output.
        hostPlayer = new HostPlayer(new Activity(new Vibrator(output)));
        OperatingSystem = $"Android OS / API-{apiLevel} (desktop stand-in)";
    }

    public string OperatingSystem { get; }

    public object FindClass(string name) => name switch
    {
        JavaBridge.HostPlayerClass => hostPlayer,
        "android.os.VibrationEffect" => effectClass,
        _ => null,
    };

    public object GetStatic(object classHandle, string field) => Of(classHandle).GetStatic(field);

    /// <summary>
    /// A class handle is a StandIn like any other, so static and instance calls share one Call.
    /// </summary>
    public object CallStatic(object classHandle, string method, ReadOnlySpan<JavaArg> args) => Of(classHandle).Call(method, args);

    public object Call(object target, string method, ReadOnlySpan<JavaArg> args) => Of(target).Call(method, args);

    /// <summary>
    /// A null handle fails the cast too, so it ends in the same exception as a foreign object.
    /// </summary>
    static StandIn Of(object handle) => handle as StandIn ?? throw new ArgumentException($"'{handle}' is not an object of the desktop stand-in.", nameof(handle));

    abstract class StandIn
    {
        public virtual object GetStatic(string field) => throw new MissingFieldException($"The stand-in {GetType().Name} has no static field \"{field}\".");

        public abstract object Call(string method, ReadOnlySpan<JavaArg> args);

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write "throw" and the
        /// compiler sees their path end there.
        /// </summary>
        protected MissingMethodException NoSuch(string method, ReadOnlySpan<JavaArg> args)
        {
            var types = new string[args.Length];
            for (int i = 0; i < args.Length; i++) types[i] = args[i].Signature;
            return new MissingMethodException($"The stand-in {GetType().Name} has no method {method}({string.Join(", ", types)}).");
        }

        /// <summary>
        /// Kinds must match exactly, with no widening: an Int argument does not satisfy Long, so
        /// "vibrate" called with a C# int ends in NoSuch.
        /// </summary>
        protected static bool Is(ReadOnlySpan<JavaArg> args, JavaArgKind a) => args.Length == 1 && args[0].Kind == a;
        protected static bool Is(ReadOnlySpan<JavaArg> args, JavaArgKind a, JavaArgKind b) => args.Length == 2 && args[0].Kind == a && args[1].Kind == b;
    }

    sealed class HostPlayer : StandIn
    {
        readonly Activity activity;
        public HostPlayer(Activity activity) { this.activity = activity; }

        public override object GetStatic(string field) => field == "currentActivity" ? activity : base.GetStatic(field);
        public override object Call(string method, ReadOnlySpan<JavaArg> args) => throw NoSuch(method, args);
    }

    sealed class Activity : StandIn
    {
        readonly Vibrator vibrator;
        public Activity(Vibrator vibrator) { this.vibrator = vibrator; }

        public override object Call(string method, ReadOnlySpan<JavaArg> args)
        {
            if (method == "getSystemService" && Is(args, JavaArgKind.String))
                return (string)args[0].Reference == "vibrator" ? vibrator : null;
            throw NoSuch(method, args);
        }
    }

    /// <summary>A waveform as "android.os.VibrationEffect" holds it; a one-shot is a waveform of one pulse.</summary>
    sealed class Effect : StandIn
    {
        public Effect(long[] timings, int[] amplitudes, int repeat)
        {
            Timings = timings;
            Amplitudes = amplitudes;
            Repeat = repeat;
        }

        public long[] Timings { get; }
        public int[] Amplitudes { get; }
        public int Repeat { get; }

        public override object Call(string method, ReadOnlySpan<JavaArg> args) => throw NoSuch(method, args);
    }

    sealed class EffectClass : StandIn
    {
        public override object Call(string method, ReadOnlySpan<JavaArg> args)
        {
            // The pulse follows an off segment of 0 ms, the same off-then-on layout OnOff gives. A
            // request for 40 ms at 300 becomes timings 0, 40 and amplitudes 0, 255, played once.
            if (method == "createOneShot" && Is(args, JavaArgKind.Long, JavaArgKind.Int))
                return new Effect(new[] { 0, args[0].Number }, new[] { 0, Amplitude(args[1].Number) }, -1);
            if (method == "createWaveform" && args.Length == 3 && args[0].Kind == JavaArgKind.LongArray && args[1].Kind == JavaArgKind.IntArray && args[2].Kind == JavaArgKind.Int)
            {
                var timings = (long[])args[0].Reference;
                var amplitudes = (int[])args[1].Reference;
                if (timings.Length != amplitudes.Length)
                    throw new ArgumentException($"A waveform needs one amplitude per timing, not {amplitudes.Length} for {timings.Length}.");
                // The caller's arrays are kept, not copied, and the amplitudes pass unclamped;
                // CameraShake.Play limits them to 0..255 when it reads them.
                return new Effect(timings, amplitudes, (int)args[2].Number);
            }
            if (method == "createWaveform" && Is(args, JavaArgKind.LongArray, JavaArgKind.Int))
            {
                var timings = (long[])args[0].Reference;
                return new Effect(timings, OnOff(timings.Length), (int)args[1].Number);
            }
            throw NoSuch(method, args);
        }

        // -1 is the platform's "default amplitude".
        static int Amplitude(long value) => value == -1 ? DefaultAmplitude : (int)Math.Clamp(value, 0, 255);
    }

    /// <summary>Amplitudes of a plain pattern: off, on, off, on, ...</summary>
    static int[] OnOff(int count)
    {
        var amplitudes = new int[count];
        // Even entries keep the array's initial 0, so four timings give 0, 160, 0, 160; a single
        // timing is only a pause.
        for (int i = 1; i < count; i += 2) amplitudes[i] = DefaultAmplitude;
        return amplitudes;
    }

    sealed class Vibrator : StandIn
    {
        readonly IVibrationOutput output;
        public Vibrator(IVibrationOutput output) { this.output = output; }

        public override object Call(string method, ReadOnlySpan<JavaArg> args)
        {
            if (method == "vibrate" && Is(args, JavaArgKind.Long))
            {
                // These spans live on the stack and end with this call, so an output must copy
                // what it needs, as CameraShake.Play does.
                Span<long> timings = stackalloc long[] { 0, args[0].Number };
                Span<int> amplitudes = stackalloc int[] { 0, DefaultAmplitude };
                output.Feel(timings, amplitudes, -1);
                return null;
            }
            // The effect arrives wrapped in a BridgeObject. A null argument, or a wrapper around
            // anything but an Effect, fails this test and falls through to NoSuch.
            if (method == "vibrate" && Is(args, JavaArgKind.Object) && ((BridgeObject)args[0].Reference)?.Handle is Effect effect)
            {
                output.Feel(effect.Timings, effect.Amplitudes, effect.Repeat);
                return null;
            }
            if (method == "vibrate" && Is(args, JavaArgKind.LongArray, JavaArgKind.Int))
            {
                var timings = (long[])args[0].Reference;
                output.Feel(timings, OnOff(timings.Length), (int)args[1].Number);
                return null;
            }
            if (method == "cancel" && args.Length == 0)
            {
                output.Stop();
                return null;
            }
            throw NoSuch(method, args);
        }
    }
}
