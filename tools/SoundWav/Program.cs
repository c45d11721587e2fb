// Writes the game's sound to WAV files, through the game's own mix, so that a person can listen:
// one sound, or the whole of the busy battle (15 units against 15); and prints every sound's
// figures. Run from the repository root:
//   dotnet run --project tools/SoundWav -c Release -- Sound/Attack attack.wav [--pitch P]
//   dotnet run --project tools/SoundWav -c Release -- --battle battle.wav
//   dotnet run --project tools/SoundWav -c Release -- --figures
using System.Globalization;
using Engine;
using Game;
using SoundWav;

// Makes the figures below print with a decimal point whatever the machine's locale.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// The game's own lines about the board it builds are not what this tool is for.
ConsoleSink.Shared.MinLevel = LogLevel.Warning;
const string Usage = """
    usage: SoundWav SOUND FILE.wav [--pitch P]   one sound (Sound/Attack, ...) through the mix
           SoundWav --battle FILE.wav            the busy battle's whole mix
           SoundWav --figures                    every sound's length, peak, loudness and band
    """;

// The exit code is 0 on success, 2 for arguments or a sound name that cannot be used, and 1 for an
// I/O or access error. Other exceptions, such as the InvalidOperationException of a battle that
// does not start, are not caught here.
try
{
    switch (args)
    {
        case ["--figures"]:
            PrintFigures();
            return 0;
        case ["--battle", var file]:
            return WriteBattle(file);
        // Has to stay below the --battle case: this pattern takes any two arguments and would read
        // "--battle" as a sound's name.
        case [var sound, var file]:
            return WriteSound(sound, file, 1f);
        case [var sound, var file, "--pitch", var p]:
            // The range test is written as a negation so that NaN, which TryParse accepts, is
            // refused: every comparison with NaN is false.
            if (!float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out float pitch) || !(pitch >= SoundSource.MinPitch && pitch <= SoundSource.MaxPitch))
                return Fail($"--pitch needs a number from {SoundSource.MinPitch} to {SoundSource.MaxPitch}, not '{p}'");
            return WriteSound(sound, file, pitch);
        default:
            return Fail(args.Length == 0 ? "nothing to do" : $"cannot read the arguments '{string.Join(' ', args)}'");
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"SoundWav: cannot write the file: {e.Message}");
    return 1;
}

// Plays the clip in a world of its own, ticking until no voice is left, and only then renders the
// recorded calls to samples.
int WriteSound(string path, string file, float pitch)
{
    var world = new World();
    GameSounds.Register(world.Resources);
    var clip = world.Resources.LoadAudioClip(path);
    if (clip == null) return Fail($"there is no sound '{path}'; the sounds are {string.Join(", ", GameSounds.Paths)}");
    var recording = new AudioRecording(world.Clock);
    // Attached before the clip is played, so that its start is among the recorded calls.
    world.Audio.Device = recording;
    world.Audio.PlayClipAt(clip, System.Numerics.Vector3.Zero, 1f, pitch);
    while (world.Audio.VoiceCount > 0) world.Tick(BattleSimulator.FrameSeconds);
    var mixer = new Mixer();
    Write(file, recording.Render(mixer), mixer.SampleRate);
    return 0;
}

int WriteBattle(string file)
{
    var battle = BusyBattleSound.Record(Path.Combine(AppContext.BaseDirectory, "Resources"));
    // Kept in a variable because its limiter is read for the summary, which holds the battle's
    // values only after Render has run.
    var mixer = new Mixer();
    var samples = battle.Recording.Render(mixer);
    Write(file, samples, mixer.SampleRate);
    var starts = battle.Recording.Entries.Where(e => e.Call.Kind == AudioCallKind.Start).ToList();
    // A running count over the calls in recorded order: start, start, stop, start goes 1, 2, 1, 2,
    // so the most is 2. Calls of other kinds leave it alone.
    int sounding = 0, mostSounding = 0;
    foreach (var (_, call) in battle.Recording.Entries)
    {
        if (call.Kind == AudioCallKind.Start) mostSounding = Math.Max(mostSounding, ++sounding);
        else if (call.Kind == AudioCallKind.Stop) sounding--;
    }
    // Starts with an equal time count as one frame. The limiter's least gain is negated to read as
    // a reduction: a gain of 0.5 is -6.02 dB and prints as 6.02 dB off.
    Console.WriteLine($"the busy battle: {(battle.Victory ? "victory" : "defeat")} after {battle.BattleFrames} frames; " +
        $"{starts.Count} of {starts.Count + battle.UnheardStarts} sounds started heard, at most {starts.GroupBy(e => e.Time).Max(g => g.Count())} starting on one frame and {mostSounding} sounding at once; " +
        $"the sum peaked at {SoundFigures.Db(mixer.Limiter.PeakIn):0.00} dBFS before the limiter, which took at most {-SoundFigures.Db(mixer.Limiter.LeastGain):0.00} dB off");
    return 0;
}

// Measures the samples in memory that were encoded, not the file read back.
void Write(string file, float[] samples, int rate)
{
    File.WriteAllBytes(file, WaveEncoder.Encode(samples, rate));
    var f = SoundFigures.Of(samples, rate);
    Console.WriteLine($"{file}: {f.Seconds:0.00} s, peak {f.PeakDb:0.0} dBFS, loudness {f.Loudness:0.0} LUFS, " +
        $"main band {f.BandLowHz:0}-{f.BandHighHz:0} Hz, {f.AboveSmallSpeakerDb:0.0} dB above {SoundFigures.SmallSpeakerHz} Hz");
}

// Measures each clip's own samples without playing them through the mixer, so a row can differ
// from what WriteSound prints for the same sound. The output is a Markdown table.
void PrintFigures()
{
    var resources = new ResourceLibrary();
    GameSounds.Register(resources);
    Console.WriteLine($"| sound | length | peak | loudness | main band | above {SoundFigures.SmallSpeakerHz} Hz |");
    Console.WriteLine("| --- | ---: | ---: | ---: | --- | ---: |");
    foreach (var path in GameSounds.Paths)
    {
        var clip = resources.LoadAudioClip(path);
        var f = SoundFigures.Of(clip.Samples, clip.SampleRate);
        Console.WriteLine($"| `{path}` | {f.Seconds:0.00} s | {f.PeakDb:0.0} dBFS | {f.Loudness:0.0} LUFS | {f.BandLowHz:0}-{f.BandHighHz:0} Hz | {f.AboveSmallSpeakerDb:0.0} dB |");
    }
}

// Returns the exit code so that a caller can report and leave in one statement.
static int Fail(string why)
{
    Console.Error.WriteLine($"SoundWav: {why}");
    Console.Error.WriteLine(Usage);
    return 2;
}
