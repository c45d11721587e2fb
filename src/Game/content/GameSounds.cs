using Engine;

namespace Game;

/// <summary>
/// The game's sound effects, synthesised and registered under their "Sound/" paths, and the
/// pitches at which a unit's attack and a merge play them.
/// </summary>
public static class GameSounds
{
    public static readonly string[] Paths =
    {
        "Sound/BtnClick", "Sound/Attack", "Sound/dummyAttack", "Sound/Victory", "Sound/GoldGet", "Sound/UnlockRole",
        "Sound/Merge", "Sound/Defeat", "Sound/NoGold",
    };

    // Note pitches in Hz.
    const float C3 = 130.81f, C4 = 261.63f, Eb4 = 311.13f, G4 = 392.00f, C5 = 523.25f, E5 = 659.26f, G5 = 783.99f,
        B5 = 987.77f, C6 = 1046.50f, D6 = 1174.66f, E6 = 1318.51f;

    public static void Register(ResourceLibrary resources)
    {
        resources.RegisterAudioClip("Sound/BtnClick", BtnClick());
        resources.RegisterAudioClip("Sound/Attack", Attack());
        resources.RegisterAudioClip("Sound/dummyAttack", DummyAttack());
        resources.RegisterAudioClip("Sound/Victory", Victory());
        resources.RegisterAudioClip("Sound/GoldGet", GoldGet());
        resources.RegisterAudioClip("Sound/UnlockRole", UnlockRole());
        resources.RegisterAudioClip("Sound/Merge", Merge());
        resources.RegisterAudioClip("Sound/Defeat", Defeat());
        resources.RegisterAudioClip("Sound/NoGold", NoGold());
    }

    // A soft, high tick.
    static AudioClip BtnClick() => new SoundSynth(0.07f)
        .Tone(0, 0.06f, 1900, 1300, SynthWave.Sine, 0.8f, 55)
        .Tone(0, 0.03f, 3800, 3800, SynthWave.Sine, 0.2f, 120)
        .ToClip("BtnClick", 0.5f);

    // A shot leaving: a falling "pew" with a breath of air.
    static AudioClip Attack() => new SoundSynth(0.2f)
        .Tone(0, 0.19f, 1500, 420, SynthWave.Triangle, 0.7f, 15)
        .Noise(0, 0.04f, 0.2f, 60, 0, 4200, 7)
        .ToClip("Attack", 0.55f);

    // A blade landing: the crack of the blow, the ring of the metal, and a short thump of body
    // under them, mostly between 300 Hz and 5 kHz so that small speakers carry it.
    static AudioClip DummyAttack() => new SoundSynth(0.28f)
        .Noise(0, 0.07f, 1.0f, 45, 1500, 6000, 11)
        .Noise(0, 0.12f, 1.4f, 30, 300, 1500, 12)
        .Tone(0, 0.27f, 2350, 2300, SynthWave.Sine, 0.45f, 16)
        .Tone(0, 0.22f, 3710, 3690, SynthWave.Sine, 0.3f, 24)
        .Tone(0, 0.16f, 5230, 5200, SynthWave.Sine, 0.15f, 38)
        .Tone(0, 0.12f, 240, 130, SynthWave.Sine, 0.4f, 30)
        .ToClip("dummyAttack", 0.8f);

    // A rising major arpeggio that rings out on the octave, every note left to die away.
    static AudioClip Victory() => new SoundSynth(1.95f)
        .Ring(0.00f, C5, SynthWave.Bell, 0.6f, 6)
        .Ring(0.12f, E5, SynthWave.Bell, 0.6f, 6)
        .Ring(0.24f, G5, SynthWave.Bell, 0.6f, 6)
        .Ring(0.36f, C6, SynthWave.Bell, 0.8f, 4.4f)
        .Ring(0.36f, G5, SynthWave.Sine, 0.25f, 4.4f)
        .ToClip("Victory");

    // Two bright coin notes.
    static AudioClip GoldGet() => new SoundSynth(0.86f)
        .Ring(0.00f, B5, SynthWave.Bell, 0.6f, 14)
        .Ring(0.08f, E6, SynthWave.Bell, 0.8f, 9)
        .ToClip("GoldGet", 0.6f);

    // A quick climb that opens into a shimmering chord.
    static AudioClip UnlockRole() => new SoundSynth(1.7f)
        .Tone(0.00f, 0.12f, G4, G4, SynthWave.Triangle, 0.4f, 20)
        .Tone(0.07f, 0.12f, C5, C5, SynthWave.Triangle, 0.4f, 20)
        .Tone(0.14f, 0.12f, E5, E5, SynthWave.Triangle, 0.4f, 20)
        .Tone(0.21f, 0.12f, G5, G5, SynthWave.Triangle, 0.4f, 20)
        .Ring(0.28f, C5, SynthWave.Bell, 0.45f, 5)
        .Ring(0.28f, E5, SynthWave.Bell, 0.45f, 5)
        .Ring(0.28f, C6, SynthWave.Bell, 0.5f, 5)
        .Noise(0.28f, 0.5f, 0.06f, 10, 2000, 8000, 3)
        .ToClip("UnlockRole", 0.65f);

    // Two units drawn into one: a soft swish, a rising bloop, and a ping as the new unit stands.
    static AudioClip Merge() => new SoundSynth(0.92f)
        .Noise(0, 0.12f, 0.25f, 20, 800, 4000, 5)
        .Tone(0.05f, 0.10f, 280, 840, SynthWave.Sine, 0.7f, 10)
        .Ring(0.13f, G5, SynthWave.Bell, 0.5f, 9)
        .Ring(0.13f, D6, SynthWave.Bell, 0.3f, 12)
        .ToClip("Merge", 0.6f);

    // A falling minor motif that settles, muted, on a low C: the battle is lost.
    static AudioClip Defeat() => new SoundSynth(1.85f)
        .Tone(0.00f, 0.30f, G4, G4 * 0.98f, SynthWave.Triangle, 0.5f, 12)
        .Tone(0.22f, 0.30f, Eb4, Eb4 * 0.98f, SynthWave.Triangle, 0.5f, 12)
        .Ring(0.44f, C4, SynthWave.Triangle, 0.6f, 5)
        .Ring(0.44f, C3, SynthWave.Sine, 0.25f, 5)
        .ToClip("Defeat", 0.6f);

    // Not enough gold: two short, dull notes falling, a "no" that is felt rather than heard.
    static AudioClip NoGold() => new SoundSynth(0.3f)
        .Tone(0.00f, 0.09f, 330, 300, SynthWave.Triangle, 0.6f, 30)
        .Tone(0.11f, 0.16f, 247, 200, SynthWave.Triangle, 0.6f, 20)
        .ToClip("NoGold", 0.55f);
}
