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
        /// <summary>Gold a battle earned that the result screen has not paid yet; paid plainly at the next start if the game closed before.</summary>
        public long unpaidReward;
        /// <summary>When each kind's free offer is ready again (Unix seconds; 0, ready): a free unit starts its cooldown.</summary>
        public long freeShooterAt;
        public long freeWarriorAt;
        /// <summary>The first steps the player has taken (<see cref="FirstStep"/> bits): each one's hint is shown until it is done.</summary>
        public int firstStepsDone;
        /// <summary>Show beside the start button how the battle would end (off unless the player turns it on in the settings).</summary>
        public bool showForecast;
        /// <summary>How many of the battle's steps a frame runs: 1, 2 or 4.</summary>
        public int battleSpeed = 1;
        /// <summary>The language the game speaks (<see cref="GameTexts.Languages"/>): the system's at the first start, then the player's choice.</summary>
        public string language = GameTexts.English;
    }

    /// <summary>The first steps a new player is shown, in order: buy a unit, merge two, start a battle.</summary>
    [Flags]
    public enum FirstStep { None = 0, Buy = 1, Merge = 2, Fight = 4, All = Buy | Merge | Fight }

    /// <summary>A unit on the player's half: cell number (index + 1) and role id.</summary>
    public sealed class PlayerPosItem
    {
        public int pos;
        public int id;
    }

    PlayerData playerData;

    /// <summary>The live record, not a copy.</summary>
    public PlayerData MyPlayerData => playerData;

    /// <summary>A record longer than this is not read: no real record comes near it.</summary>
    public const int MaxRecordChars = 1 << 20;

    /// <summary>Fields added after records were first stored: a record from before lacks them, and they take the new player's value unremarked.</summary>
    static readonly string[] LaterFields =
    {
        nameof(PlayerData.unpaidReward), nameof(PlayerData.freeShooterAt), nameof(PlayerData.freeWarriorAt), nameof(PlayerData.firstStepsDone),
        nameof(PlayerData.showForecast), nameof(PlayerData.battleSpeed), nameof(PlayerData.language),
    };

    string storedText = "";
    bool storedTextKept;

    /// <summary>
    /// Reads the stored record; a missing one gets the new-player values. What the record leaves out
    /// takes the new player's value, and a value of another type that reads as the field's ("5" for
    /// 5, 1 for true, 2.5 for 2) is taken; one line names them. A record that cannot be read, or that
    /// holds values the game cannot use (checked against the role table when one is given), is kept
    /// as it was under <see cref="CorruptKeyPrefix"/>, the usable part of it is played on and stored,
    /// and each fault is named in the log. A record read exactly as it was is not rewritten.
    /// </summary>
    public void Init(Role_Config roles = null)
    {
        var store = World.Current.Store;
        storedTextKept = false;
        playerData = NewPlayer();
        try { storedText = store.Get(StoreKey); }
        catch (StoreValueException e)
        {
            // Bytes a tool wrote that are no text: kept as they are, and a new player starts.
            Log.Error($"The stored player record cannot be read: {e.Message}");
            var key = BackupKey(store);
            store.Copy(StoreKey, key);
            storedTextKept = true;
            Log.Warning($"The stored player record could not be used as it was; its bytes are kept under \"{key}\".");
            storedText = "";
            SavePlayerData();
            return;
        }
        if (storedText.Length == 0)
        {
            SavePlayerData();
            return;
        }
        var loose = new List<string>();
        try
        {
            if (storedText.Length > MaxRecordChars) throw new JsonRecordException($"The stored player record is {storedText.Length} characters long, far more than a record can be; it is not read.");
            JsonRecords.Overwrite(storedText, playerData, loose);
        }
        catch (JsonRecordException e)
        {
            Log.Error(e.Message);
            playerData = NewPlayer();
            KeepStoredRecord();
            SavePlayerData();
            return;
        }
        bool stepsUnknown = loose.Contains(nameof(PlayerData.firstStepsDone) + ": absent");
        loose.RemoveAll(note => Array.Exists(LaterFields, f => note == f + ": absent"));
        playerData.playerPosItems ??= new List<PlayerPosItem>();
        // A record from before the first steps were kept: a player who has bought or won knows them.
        // A record that keeps them is believed, so a player who fought before buying is still shown how.
        if (stepsUnknown && (playerData.level > 1 || playerData.CreateShooterTimes >= 0 || playerData.CreateWarriorTimes >= 0))
            playerData.firstStepsDone = (int)FirstStep.All;
        var faults = Mend(playerData, roles);
        if (loose.Count > 0) Log.Warning($"The stored player record was read as well as it could be ({string.Join("; ", loose)}); what it left out takes a new player's value.");
        foreach (var fault in faults) Log.Error($"The stored player record {fault}.");
        if (faults.Count == 0 && loose.Count == 0) return;
        KeepStoredRecord();
        SavePlayerData();
    }

    /// <summary>Puts right what the game cannot play with and says what it was.</summary>
    static List<string> Mend(PlayerData p, Role_Config roles)
    {
        var faults = new List<string>();
        if (p.level < 1)
        {
            faults.Add($"has level {p.level}; level 1 is played");
            p.level = 1;
        }
        if (p.goldNum < 0)
        {
            faults.Add($"has {p.goldNum} gold; it is set to 0");
            p.goldNum = 0;
        }
        if (p.battleSpeed is not (1 or 2 or 4))
        {
            faults.Add($"plays battles at speed {p.battleSpeed}; speed 1 is played");
            p.battleSpeed = 1;
        }
        if (Array.IndexOf(GameTexts.Languages, p.language) < 0)
        {
            var language = SystemLanguage.Choice;
            faults.Add($"speaks the language \"{p.language}\", which the game has no texts in; {language} is spoken");
            p.language = language;
        }
        if (p.unpaidReward < 0)
        {
            faults.Add($"owes {p.unpaidReward} gold of a battle; nothing is owed");
            p.unpaidReward = 0;
        }
        if (p.CreateShooterTimes < -1 || p.CreateWarriorTimes < -1)
        {
            faults.Add($"counts {p.CreateShooterTimes} shooters and {p.CreateWarriorTimes} warriors bought; below -1 counts as none");
            p.CreateShooterTimes = Math.Max(p.CreateShooterTimes, -1);
            p.CreateWarriorTimes = Math.Max(p.CreateWarriorTimes, -1);
        }
        if (roles != null && p.m_ChessPiecesIconID1 != 0 && roles.GetRoleItem(p.m_ChessPiecesIconID1) == null)
        {
            faults.Add($"names role {p.m_ChessPiecesIconID1} as its best shooter, which the role table does not have; role 1 is shown");
            p.m_ChessPiecesIconID1 = 1;
        }
        if (roles != null && p.m_ChessPiecesIconID2 != 0 && roles.GetRoleItem(p.m_ChessPiecesIconID2) == null)
        {
            faults.Add($"names role {p.m_ChessPiecesIconID2} as its best warrior, which the role table does not have; no warrior is shown");
            p.m_ChessPiecesIconID2 = 0;
        }
        // A unit off the board or on a taken cell is kept: the board stands it on the first free cell.
        var kept = new List<PlayerPosItem>(p.playerPosItems.Count);
        foreach (var item in p.playerPosItems)
        {
            if (item == null) faults.Add("has an empty placement; it is left out");
            else if (roles != null && roles.GetRoleItem(item.id) == null) faults.Add($"places role {item.id} on cell {item.pos}, a role the role table does not have; that unit is left out");
            else kept.Add(item);
        }
        p.playerPosItems = kept;
        return faults;
    }

    /// <summary>
    /// Keeps the record's text as it was read at start-up under its own key, once a run, before
    /// anything overwrites it: a record that could not be used whole (or whose units did not all
    /// find a place on the board) is never lost.
    /// </summary>
    public void KeepStoredRecord()
    {
        if (storedTextKept || storedText.Length == 0) return;
        storedTextKept = true;
        var store = World.Current.Store;
        var key = BackupKey(store);
        store.Set(key, storedText);
        Log.Warning($"The stored player record could not be used as it was; its text is kept under \"{key}\".");
    }

    // A key of its own for every record kept: two kept in one second each keep their copy.
    static string BackupKey(IKeyValueStore store)
    {
        var stamp = CorruptKeyPrefix + Utils.GetTimeSeconds(World.Current.Dates.UtcNow);
        if (!store.Has(stamp)) return stamp;
        for (int n = 2; ; n++)
            if (!store.Has(stamp + "-" + n)) return stamp + "-" + n;
    }

    static PlayerData NewPlayer()
    {
        var p = new PlayerData();
        SetNewPlayerValues(p);
        return p;
    }

    static void SetNewPlayerValues(PlayerData p)
    {
        p.level = 1;
        p.goldNum = 999;
        p.CreateShooterTimes = -1;
        p.CreateWarriorTimes = -1;
        p.m_ChessPiecesIconID1 = 1;
        p.playerPosItems.Add(new PlayerPosItem { pos = 1, id = 1 });
        p.isSound = true;
        p.isShake = true;
        p.language = SystemLanguage.Choice;
    }

    /// <summary>The new-player values; the time stamp and the highest warrior are left as they are.</summary>
    public void InitPlayerData()
    {
        SetNewPlayerValues(playerData);
        SavePlayerData();
    }

    public void SaveLevel(int level)
    {
        playerData.level = level;
        SavePlayerData();
    }

    /// <summary>
    /// Adds gold (negative to spend), announces <see cref="MEventType.UpGoldNum"/> with "it grew", then
    /// saves. The total stays within 0 and <see cref="Gold.Max"/> (<see cref="Gold.Add"/>).
    /// </summary>
    public void AddGoldNum(int num) => AddGoldNum((long)num);

    public void AddGoldNum(long num)
    {
        playerData.goldNum = Gold.Add(playerData.goldNum, num);
        World.Current.Events.Send((int)MEventType.UpGoldNum, num > 0);
        SavePlayerData();
    }

    public bool IsGoldEnough(int num) => playerData.goldNum >= num;
    public bool IsGoldEnough(long num) => playerData.goldNum >= num;

    /// <summary>Keeps a battle's reward in the record until it is paid, so that quitting on the result screen loses nothing.</summary>
    public void SaveUnpaidReward(long gold)
    {
        playerData.unpaidReward = gold;
        SavePlayerData();
    }

    /// <summary>Pays what the result screen settled on (the reward, or its multiple) and clears what was owed.</summary>
    public void PayReward(long gold)
    {
        playerData.unpaidReward = 0;
        AddGoldNum(gold);
    }

    /// <summary>At start-up: a reward the last run earned but did not pay (it closed on the result screen) is paid now, plainly.</summary>
    public void PayUnpaidReward()
    {
        long owed = playerData.unpaidReward;
        if (owed <= 0) return;
        Log.Info($"The last battle's reward of {owed} gold was not taken before the game closed; it is paid now.");
        PayReward(owed);
    }

    /// <summary>The player has taken one of the first steps; its hint is gone for good.</summary>
    public void MarkFirstStep(FirstStep step)
    {
        if ((playerData.firstStepsDone & (int)step) != 0) return;
        playerData.firstStepsDone |= (int)step;
        SavePlayerData();
    }

    public bool HasTaken(FirstStep step) => (playerData.firstStepsDone & (int)step) != 0;

    /// <summary>A kind's free offer was taken: it is ready again at that moment (Unix seconds).</summary>
    public void SaveFreeOfferTaken(PeopleType kind, long readyAt)
    {
        if (kind == PeopleType.Shooter) playerData.freeShooterAt = readyAt;
        else playerData.freeWarriorAt = readyAt;
        SavePlayerData();
    }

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

    public void SaveBattleSpeed(int speed)
    {
        playerData.battleSpeed = speed;
        SavePlayerData();
    }

    public void SaveLanguage(string language)
    {
        playerData.language = language;
        SavePlayerData();
    }

    public void SaveShowForecast(bool show)
    {
        playerData.showForecast = show;
        SavePlayerData();
    }

    public void SaveIsShake(bool isShake)
    {
        playerData.isShake = isShake;
        SavePlayerData();
    }

    /// <summary>Counts the record's saves: what watches the record (the forecast) sees a change without comparing it.</summary>
    public int Version { get; private set; }

    public void SavePlayerData()
    {
        Version++;
        World.Current.Store.Set(StoreKey, JsonRecords.ToJson(playerData));
    }
}
