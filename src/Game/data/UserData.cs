using Engine;

namespace Game;

/// <summary>
/// The player's record: loaded once at start-up, and written whole to the store under "PlayerData"
/// after every change made through it.
/// </summary>
public sealed class UserData
{
    public const string StoreKey = "PlayerData";
    /// <summary>An unreadable record is kept under this prefix plus the Unix seconds before anything overwrites it.</summary>
    public const string CorruptKeyPrefix = "PlayerData.corrupt.";

    /// <summary>The stored record; the JSON keys are the field names, in this order.</summary>
    public sealed class PlayerData
    {
        public int level;
        public long goldNum;
        public long lastLoginTime;
        public int CreateShooterTimes;
        public int CreateWarriorTimes;
        public int m_ChessPiecesIconID1;
        public int m_ChessPiecesIconID2;
        public bool isSound;
        public bool isShake;
        public List<PlayerPosItem> playerPosItems = new();
    }

    /// <summary>A unit on the player's half: cell number (index + 1) and role id.</summary>
    public sealed class PlayerPosItem
    {
        public int pos;
        public int id;
    }

    PlayerData playerData;

    /// <summary>The live record, not a copy.</summary>
    public PlayerData MyPlayerData => playerData;

    /// <summary>Reads the stored record; a missing one, or one without a level, gets the new-player values.</summary>
    public void Init()
    {
        playerData = new PlayerData();
        var store = World.Current.Store;
        var text = store.Get(StoreKey);
        try
        {
            JsonRecords.Overwrite(text, playerData);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            KeepUnreadable(store, text);
        }
        playerData.playerPosItems ??= new List<PlayerPosItem>();
        if (playerData.level == 0) InitPlayerData();
    }

    // Whatever happens to the record next, the text that could not be read stays in the store.
    static void KeepUnreadable(IKeyValueStore store, string text)
    {
        var key = CorruptKeyPrefix + Utils.GetTimeSeconds(World.Current.Dates.UtcNow);
        store.Set(key, text);
        Log.Warning($"The stored player record could not be read; its text is kept under \"{key}\".");
    }

    /// <summary>The new-player values; the time stamp and the highest warrior are left as they are.</summary>
    public void InitPlayerData()
    {
        playerData.level = 1;
        playerData.goldNum = 999;
        playerData.CreateShooterTimes = -1;
        playerData.CreateWarriorTimes = -1;
        playerData.m_ChessPiecesIconID1 = 1;
        playerData.playerPosItems.Add(new PlayerPosItem { pos = 1, id = 1 });
        playerData.isSound = true;
        playerData.isShake = true;
        SavePlayerData();
    }

    public void SaveLevel(int level)
    {
        playerData.level = level;
        SavePlayerData();
    }

    /// <summary>Adds gold (negative to spend), announces <see cref="MEventType.UpGoldNum"/> with "it grew", then saves.</summary>
    public void AddGoldNum(int num) => AddGoldNum((long)num);

    public void AddGoldNum(long num)
    {
        playerData.goldNum += num;
        World.Current.Events.Send((int)MEventType.UpGoldNum, num > 0);
        SavePlayerData();
    }

    public bool IsGoldEnough(int num) => playerData.goldNum >= num;
    public bool IsGoldEnough(long num) => playerData.goldNum >= num;

    public void SaveLastLoginTime(long time)
    {
        playerData.lastLoginTime = time;
        SavePlayerData();
    }

    public void AddCreateShooterTimes()
    {
        playerData.CreateShooterTimes++;
        SavePlayerData();
    }

    public void AddCreateWarriorTimes()
    {
        playerData.CreateWarriorTimes++;
        SavePlayerData();
    }

    /// <summary>The record takes this very list.</summary>
    public void SavePlayerPosInfo(List<PlayerPosItem> list)
    {
        playerData.playerPosItems = list;
        SavePlayerData();
    }

    public void SaveIsSound(bool isSound)
    {
        playerData.isSound = isSound;
        SavePlayerData();
    }

    public void SaveIsShake(bool isShake)
    {
        playerData.isShake = isShake;
        SavePlayerData();
    }

    public void SavePlayerData() => World.Current.Store.Set(StoreKey, JsonRecords.ToJson(playerData));
}
