using Engine;

namespace Game;

/// <summary>The game's data holder, one per session: the player record, the two tables, the texts and the running battle's reward.</summary>
public sealed class DataManager
{
    public UserData userData;
    public Role_Config role_Config;
    public Level_Config level_Config;
    /// <summary>The texts the player reads, in the record's language; a simulation has none.</summary>
    public GameTexts texts;
    /// <summary>Gold earned in the running battle: the reward of every hit on an enemy, added as the hit lands.</summary>
    public long m_EnemyHurtFoldReward;

    /// <summary>The holder of the current world's session; the first access creates it and reads both tables and the texts.</summary>
    /// <exception cref="ConfigTableException">A table or the texts cannot be read; the holder keeps what was read before.</exception>
    public static DataManager Instance => Of(GameSession.Current);

    /// <summary>The holder of the session; the first ask creates it and reads both tables and the texts.</summary>
    public static DataManager Of(GameSession session)
    {
        if (session.data != null) return session.data;
        session.data = new DataManager();
        session.data.Init();
        return session.data;
    }

    /// <summary>
    /// Reads the session's tables and texts now, on this thread, so that the first frame finds them
    /// read. A table at fault leaves nothing behind: the first frame's own reading meets the fault
    /// again and reports it.
    /// </summary>
    public static void ReadAhead(GameSession session)
    {
        try
        {
            Of(session);
        }
        catch (ConfigTableException)
        {
            session.data = null;
        }
    }

    /// <summary>A holder for the session that plays on tables already read, such as a simulation's: nothing is read again.</summary>
    public static DataManager WithTables(GameSession session, Role_Config roles, Level_Config levels)
    {
        if (session.data != null) throw new InvalidOperationException("The session already has its data.");
        return session.data = new DataManager { role_Config = roles, level_Config = levels };
    }

    /// <summary>
    /// Reads an empty table of each kind and an empty player record on a pool thread, touching no
    /// game state: the JSON reader's first use (compiling its code, learning the record types,
    /// about a tenth of a second) then overlaps the window's opening instead of delaying the first frame.
    /// </summary>
    public static void WarmUpReader() => Task.Run(() =>
    {
        const string EmptyTable = "{\"array\":[]}";
        JsonRecords.FromJson<Level_Config.LevelItemArray>(EmptyTable);
        JsonRecords.FromJson<Role_Config.RoleItemArray>(EmptyTable);
        JsonRecords.FromJson<UserData.PlayerData>("{}");
        Ostrel.Common.L10NSetting.FromJson("{}");
    });

    public void Init()
    {
        role_Config = new Role_Config();
        var roleSource = Fill("role_config", role_Config.FromJson);
        level_Config = new Level_Config();
        var levelSource = Fill("level_config", level_Config.FromJson);
        TableLinks.Check(role_Config, roleSource, level_Config, levelSource);
        texts = GameTexts.Load(World.Current.Resources);
    }

    /// <summary>Loads the player record; the texts take its language.</summary>
    public void InitUserData()
    {
        userData = new UserData();
        userData.Init(role_Config);
        texts?.Select(userData.MyPlayerData.language);
    }

    /// <summary>The text of a table: from the group's variant folder when it has the table, else from "Config/"; "" when neither has it.</summary>
    public string LoadConfigText(string path) => LoadConfigText(path, out _);

    string LoadConfigText(string path, out string source)
    {
        // Groups 2 to 4 have variant folders; the others read "Config/" alone, and only once.
        int g = PseudoUniqueId.GetGroup();
        if (g is >= 2 and <= 4)
        {
            source = string.Format("Config{0}/{1}", g, path);
            var text = ResourceManager.LoadText(source);
            if (text.Length > 0) return text;
        }
        source = "Config/" + path;
        return ResourceManager.LoadText(source);
    }

    /// <summary>Reads one table; returns the resource it came from, for messages.</summary>
    string Fill(string path, Action<string> fromJson)
    {
        var text = LoadConfigText(path, out var source);
        if (text.Length == 0) throw new ConfigTableException(source, "the text resource is missing or empty");
        try
        {
            fromJson(text);
        }
        catch (Exception e) when (e is JsonRecordException or InvalidDataException)
        {
            throw new ConfigTableException(source, e.Message, e);
        }
        return source;
    }
}
