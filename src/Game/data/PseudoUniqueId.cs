using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// A random id per installation, and from its last hex digit a group from 1 to 4 that picks the
/// variant of the tables. Both are stored once and kept by the session of the world whose store holds
/// them; a stored forced group wins.
/// </summary>
public static class PseudoUniqueId
{
    /// <summary>What one session has read of its store.</summary>
    internal sealed class Cache
    {
        public string idValue = "";
        public GroupInfo groupInfo = new();
        public bool infoReaded;
    }

    /// <summary>The stored group record, keys in this order.</summary>
    public sealed class GroupInfo
    {
        public int group = -1;
        public int forceGroup = -1;
    }

    /// <summary>Store key of the id.</summary>
    public const string prstDataPath = "pseudo_unique_id";
    /// <summary>Store key of the group record.</summary>
    public const string infoPrstDataPath = "pseudo_user_group";
    static Cache Kept => GameSession.Current.userGroup;

    /// <summary>32 lower-case hex digits of a new GUID; nothing is stored.</summary>
    public static string CreatePesudoId() => Guid.NewGuid().ToString("N");

    public static string Get()
    {
        var kept = Kept;
        if (kept.idValue.Length > 0) return kept.idValue;
        var store = World.Current.Store;
        try
        {
            if (store.Has(prstDataPath)) kept.idValue = store.Get(prstDataPath).Trim();
        }
        catch (StoreValueException e)
        {
            var key = KeepAside(store, prstDataPath);
            Log.Error($"The stored pseudo id cannot be read ({e.Message}); a new one is made and the bytes are kept under \"{key}\".");
        }
        if (kept.idValue.Length == 0)
        {
            kept.idValue = CreatePesudoId();
            store.Set(prstDataPath, kept.idValue);
        }
        return kept.idValue;
    }

    /// <summary>The forced group if one is stored, else the computed one (computed and stored on first need).</summary>
    public static int GetGroup()
    {
        ReadGroupInfo();
        var groupInfo = Kept.groupInfo;
        if (groupInfo.forceGroup >= 1) return groupInfo.forceGroup;
        if (groupInfo.group >= 1) return groupInfo.group;

        var id = Get();
        var last = id.Length > 0 ? id[^1] : '0';
        if (int.TryParse(last.ToString(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var digit))
            groupInfo.group = digit % 4 + 1;
        else
        {
            // A damaged id must not keep the game from starting: such an installation reads the common tables.
            Log.Error($"The stored pseudo id \"{id}\" does not end in a hexadecimal digit; the installation is put in group 1.");
            groupInfo.group = 1;
        }
        SaveGroupInfo();
        return groupInfo.group;
    }

    /// <summary>Imposes a group on this installation; the computed group stays stored beside it.</summary>
    public static void ForceSetGroup(int group)
    {
        // Read first, so that the computed group already stored is not overwritten by the unread default.
        ReadGroupInfo();
        Kept.groupInfo.forceGroup = group;
        SaveGroupInfo();
    }

    /// <summary>
    /// Puts the installation in a group before anything reads the tables: for tools, benchmarks and
    /// simulations, whose stores would otherwise draw one at random.
    /// </summary>
    public static void StoreGroup(IKeyValueStore store, int group) => store.Set(infoPrstDataPath, JsonRecords.ToJson(new GroupInfo { group = group }));

    static void ReadGroupInfo()
    {
        var kept = Kept;
        if (kept.infoReaded) return;
        kept.infoReaded = true;
        var store = World.Current.Store;
        if (!store.Has(infoPrstDataPath)) return;
        string text = null;
        try
        {
            text = store.Get(infoPrstDataPath);
            JsonRecords.Overwrite(text, kept.groupInfo);
        }
        catch (Exception e) when (e is JsonRecordException or StoreValueException)
        {
            // The group is worked out again from the id; what was stored is kept beside it.
            var key = KeepAside(store, infoPrstDataPath);
            Log.Error($"The stored group record {(text == null ? "" : $"\"{text}\" ")}could not be read ({e.Message}); the group is worked out again and the record is kept under \"{key}\".");
            kept.groupInfo = new GroupInfo();
        }
    }

    // Exactly what the key holds, bytes or text, under a key of its own.
    static string KeepAside(IKeyValueStore store, string key)
    {
        var aside = key + ".corrupt." + Utils.GetTimeSeconds(World.Current.Dates.UtcNow);
        store.Copy(key, aside);
        return aside;
    }

    static void SaveGroupInfo() => World.Current.Store.Set(infoPrstDataPath, JsonRecords.ToJson(Kept.groupInfo));
}
