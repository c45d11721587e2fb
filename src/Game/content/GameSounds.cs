using Engine;

namespace Game;

/// <summary>The game's six sound effects, synthesised and registered under their "Sound/" paths.</summary>
public static class GameSounds
{
    public static readonly string[] Paths =
    {
        "Sound/BtnClick", "Sound/Attack", "Sound/dummyAttack", "Sound/Victory", "Sound/GoldGet", "Sound/UnlockRole",
    };

    // Note pitches in Hz.
    const float G4 = 392.00f, C5 = 523.25f, E5 = 659.26f, G5 = 783.99f, B5 = 987.77f, C6 = 1046.50f, E6 = 1318.51f;

    public static void Register(ResourceLibrary resources)
    {
        resources.RegisterAudioClip("Sound/BtnClick", BtnClick());
        resources.RegisterAudioClip("Sound/Attack", Attack());
        resources.RegisterAudioClip("Sound/dummyAttack", DummyAttack());
        resources.RegisterAudioClip("Sound/Victory", Victory());
        resources.RegisterAudioClip("Sound/GoldGet", GoldGet());
        resources.RegisterAudioClip("Sound/UnlockRole", UnlockRole());
    }

    // A soft, high tick.
    static AudioClip BtnClick() => new SoundSynth(0.07f)
        .Tone(0, 0.06f, 1900, 1300, SynthWave.Sine, 0.8f, 55)
        .Tone(0, 0.03f, 3800, 3800, SynthWave.Sine, 0.2f, 120)
        .ToClip("BtnClick", 0.5f);

    // A shot leaving: a falling "pew" with a breath of air.
    static AudioClip Attack() => new SoundSynth(0.2f)
        .Tone(0, 0.18f, 1500, 420, SynthWave.Triangle, 0.7f, 12)
        .Noise(0, 0.04f, 0.2f, 60, 0.3f, 7)
        .ToClip("Attack", 0.55f);

    // A blow landing: a low thump under a muffled knock.
    static AudioClip DummyAttack() => new SoundSynth(0.22f)
        .Tone(0, 0.2f, 170, 55, SynthWave.Sine, 1f, 16)
        .Noise(0, 0.08f, 0.5f, 40, 0.85f, 11)
        .ToClip("dummyAttack", 0.7f);

    // A rising major arpeggio that rings out on the octave.
    static AudioClip Victory() => new SoundSynth(1.1f)
        .Tone(0.00f, 0.30f, C5, C5, SynthWave.Bell, 0.6f, 5)
        .Tone(0.12f, 0.30f, E5, E5, SynthWave.Bell, 0.6f, 5)
        .Tone(0.24f, 0.30f, G5, G5, SynthWave.Bell, 0.6f, 5)
        .Tone(0.36f, 0.74f, C6, C6, SynthWave.Bell, 0.8f, 3.5f)
        .Tone(0.36f, 0.74f, G5, G5, SynthWave.Sine, 0.25f, 3.5f)
        .ToClip("Victory");

    // Two bright coin notes.
    static AudioClip GoldGet() => new SoundSynth(0.5f)
        .Tone(0.00f, 0.09f, B5, B5, SynthWave.Bell, 0.6f, 10)
        .Tone(0.08f, 0.42f, E6, E6, SynthWave.Bell, 0.8f, 7)
        .ToClip("GoldGet", 0.6f);

    // A quick climb that opens into a shimmering chord.
    static AudioClip UnlockRole() => new SoundSynth(1.0f)
        .Tone(0.00f, 0.12f, G4, G4, SynthWave.Triangle, 0.4f, 8)
        .Tone(0.07f, 0.12f, C5, C5, SynthWave.Triangle, 0.4f, 8)
        .Tone(0.14f, 0.12f, E5, E5, SynthWave.Triangle, 0.4f, 8)
        .Tone(0.21f, 0.12f, G5, G5, SynthWave.Triangle, 0.4f, 8)
        .Tone(0.28f, 0.72f, C5, C5, SynthWave.Bell, 0.45f, 3)
        .Tone(0.28f, 0.72f, E5, E5, SynthWave.Bell, 0.45f, 3)
        .Tone(0.28f, 0.72f, C6, C6, SynthWave.Bell, 0.5f, 3)
        .Noise(0.28f, 0.5f, 0.06f, 6, 0.2f, 3)
        .ToClip("UnlockRole", 0.65f);
}
