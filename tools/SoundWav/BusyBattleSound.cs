using Engine;
using Game;
using tarnwick;

namespace SoundWav;

/// <summary>What the busy battle sent to the audio device, and how the battle went.</summary>
public sealed class BattleSound
{
    public AudioRecording Recording;
    public bool Victory;
    public long BattleFrames;
    /// <summary>Starts the mix kept from the device.</summary>
    public long UnheardStarts;
}

/// <summary>
/// The benchmark's busy battle (15 units against 15) fought headless as a player fights it, with
/// sound on: the game comes up to the home screen, the start-battle button is pressed, and every
/// call to the audio device is recorded until the outcome's sound has played out on the result
/// screen. The recording renders through the game's own mix.
/// </summary>
public static class BusyBattleSound
{
    const int LongestStart = 600;
    /// <summary>The units settle on their cells for a second before the battle starts, as a player's would.</summary>
    const int SettlingFrames = 60;

    /// <param name="resourcesRoot">The game's Resources folder, as the build copies it.</param>
    /// <exception cref="InvalidOperationException">The battle did not come up, start or end as it should.</exception>
    public static BattleSound Record(string resourcesRoot)
    {
        var world = new World { Store = new MemoryStore() };
        var board = BusyBattle.Board();
        board.isSound = true;
        world.Store.Set(UserData.StoreKey, JsonRecords.ToJson(board));
        PseudoUniqueId.StoreGroup(world.Store, 1);
        world.Resources.RootFolder = resourcesRoot;
        var sound = new BattleSound { Recording = new AudioRecording(world.Clock) };
        world.Audio.Device = sound.Recording;
        string first = GameBoot.Configure(world);
        using var level = BusyBattle.InTable(DataManager.Instance.level_Config);
        world.LoadScene(first);

        for (int f = 0, ready = 0; ready < SettlingFrames; f++)
        {
            if (f == LongestStart) throw new InvalidOperationException("The home screen with the busy board did not come up.");
            Tick(world);
            if (Ready(world)) ready++;
        }
        world.Panels.GetOpen<UIHomePanel>().StartBattle();
        if (!GameDataListeningMgr.m_IsPlayGame) throw new InvalidOperationException("The busy battle did not start.");
        while (GameDataListeningMgr.m_IsPlayGame)
        {
            if (sound.BattleFrames == BattleSimulator.DefaultFrameLimit) throw new InvalidOperationException("The busy battle was not decided in ten minutes.");
            Tick(world);
            sound.BattleFrames++;
        }
        sound.Victory = PeopleCollection.GetInstance.m_ShowEnemys.Count == 0;
        for (int f = 0; !world.Panels.IsOpen<UIBattleEndPanel>() || world.Audio.VoiceCount > 0; f++)
        {
            if (f == LongestStart) throw new InvalidOperationException("The result screen did not open, or its sounds did not end.");
            Tick(world);
        }
        sound.UnheardStarts = world.Audio.UnheardStarts;
        return sound;
    }

    static bool Ready(World world) =>
        world.Panels.IsOpen<UIHomePanel>() && PeopleCollection.GetInstance is { } roster
        && roster.m_ShowPlayers.Count == BusyBattle.UnitsPerSide && roster.m_ShowEnemys.Count == BusyBattle.UnitsPerSide;

    static void Tick(World world) => world.Tick(BattleSimulator.FrameSeconds);
}
