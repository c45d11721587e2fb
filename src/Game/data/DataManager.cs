using Engine;

namespace Game;

/// <summary>The process-wide data holder: the player record, the two tables and the running battle's reward.</summary>
public sealed class DataManager
{
    static DataManager instance;

    public UserData userData;
    public Role_Config role_Config;
    public Level_Config level_Config;
    /// <summary>Gold earned in the running battle.</summary>
    public int m_EnemyHurtFoldReward;

    /// <summary>The holder; the first access creates it and reads both tables.</summary>
    /// <exception cref="ConfigTableException">A table cannot be read; the store is left as it was found.</exception>
    public static DataManager Instance
    {
        get
        {
            if (instance != null) return instance;
            instance = new DataManager();
            instance.Init();
            return instance;
        }
    }

    public void Init()
    {
        var store = World.Current.Store;
        bool hadId = store.Has(PseudoUniqueId.prstDataPath);
        bool hadGroup = store.Has(PseudoUniqueId.infoPrstDataPath);
        try
        {
            role_Config = new Role_Config();
            Fill("role_config", role_Config.FromJson);
            level_Config = new Level_Config();
            Fill("level_config", level_Config.FromJson);
        }
        catch (ConfigTableException e)
        {
            // A run that cannot start leaves no trace: the id and group made on the way are taken back.
            if (!hadId) store.Delete(PseudoUniqueId.prstDataPath);
            if (!hadGroup) store.Delete(PseudoUniqueId.infoPrstDataPath);
            PseudoUniqueId.Reset();
            Log.Error(e.Message);
            throw;
        }
    }

    public void InitUserData()
    {
        userData = new UserData();
        userData.Init();
    }

    /// <summary>The text of a table: from the group's variant folder when it has the table, else from "Config/"; "" when neither has it.</summary>
    public string LoadConfigText(string path) => LoadConfigText(path, out _);

    string LoadConfigText(string path, out string source)
    {
        source = VariantPath(path);
        var text = ResourceManager.LoadText(source);
        if (text.Length > 0) return text;
        source = "Config/" + path;
        return ResourceManager.LoadText(source);
    }

    static string VariantPath(string path)
    {
        int g;
        try
        {
            g = PseudoUniqueId.GetGroup();
        }
        catch (FormatException e)
        {
            throw new ConfigTableException("Config/" + path, "the installation's group is unknown: " + e.Message, e);
        }
        return g is >= 2 and <= 4 ? string.Format("Config{0}/{1}", g, path) : "Config/" + path;
    }

    void Fill(string path, Action<string> fromJson)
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
    }

    /// <summary>Forgets the holder, for a fresh engine in tests.</summary>
    internal static void Reset() => instance = null;
}
