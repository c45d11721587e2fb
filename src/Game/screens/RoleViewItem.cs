using System.Numerics;
using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// One card of the collection: the role's icon, name, stars and attack once the player has reached
/// it, and its silhouette and grade before that. The card's parts are set up with its template.
/// </summary>
public sealed class RoleViewItem : Component
{
    public const string IconAtlas = "UISprite/RoleIcon";
    /// <summary>What the attack bar shows of the kind's lowest attack, so that grade 1 still has a bar.</summary>
    public const float AttackStub = 0.1f;
    /// <summary>Added to an icon's name for its dark outline in the atlas.</summary>
    public const string SilhouetteSuffix = "_silhouette";

    public UiText m_NameText;
    /// <summary>Parent of the star images "star1" to "star10".</summary>
    public SceneObject m_StarGroup;
    public SceneObject m_Normal;
    public SceneObject m_Locked;
    public UiImage m_Icon;
    public UiImage m_AttackSlider;
    /// <summary>The locked face's outline of the role.</summary>
    public UiImage m_Silhouette;
    /// <summary>The locked face's dimmed stars, as many as the role's grade.</summary>
    public SceneObject m_LockedStarGroup;

    static UserData.PlayerData Player => DataManager.Instance.userData.MyPlayerData;

    /// <summary>Whether the player has reached the role: its id is at most the highest of its kind.</summary>
    public static bool IsUnlocked(RoleItem item) =>
        (item.type == 1 && item.id <= Player.m_ChessPiecesIconID1) || (item.type == 2 && item.id <= Player.m_ChessPiecesIconID2);

    /// <summary>Shows the card unlocked, filled with the role, or locked.</summary>
    public void LoadData(RoleItem itemData)
    {
        bool unlocked = IsUnlocked(itemData);
        m_Normal.SetActive(unlocked);
        m_Locked.SetActive(!unlocked);
        if (unlocked) LoadItemInfo(itemData);
        else LoadSilhouette(itemData);
    }

    /// <summary>Fills the unlocked face.</summary>
    public void LoadItemInfo(RoleItem itemData)
    {
        m_NameText.Text = GameTexts.Current.RoleName(itemData);
        m_AttackSlider.FillAmount = AttackFill(itemData);
        m_Icon.Sprite = ResourceManager.LoadCacheSprite(IconAtlas, itemData.icon);
        m_Icon.Owner.LocalScale = Vector3.One;
        ShowStars(m_StarGroup, itemData.star);
    }

    /// <summary>The attack bar's fill for the role, against the kind's attacks in the session's role table.</summary>
    public static float AttackFill(RoleItem item) => AttackFill(item, DataManager.Instance.role_Config);

    /// <summary>
    /// The attack bar's fill: from <see cref="AttackStub"/> at the lowest attack of the role's kind
    /// in the table to full at the highest, on a log scale, so that each grade (which doubles the
    /// attack) adds as much as the one before. No attack shows none; an attack beyond the table's
    /// range shows its end, and a kind of one attack a full bar.
    /// </summary>
    public static float AttackFill(RoleItem item, Role_Config table)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(table);
        if (item.atk <= 0) return 0f;
        float low = float.MaxValue, high = 0f;
        foreach (var role in table.roleItemDic.Values)
        {
            if (role.type != item.type || role.atk <= 0) continue;
            low = float.Min(low, role.atk);
            high = float.Max(high, role.atk);
        }
        if (!(high > low)) return 1f;
        float along = float.Log(item.atk / low) / float.Log(high / low);
        return AttackStub + (1f - AttackStub) * float.Clamp(along, 0f, 1f);
    }

    /// <summary>Shows the first <paramref name="stars"/> of a group's "star1" to "star10".</summary>
    internal static void ShowStars(SceneObject group, int stars)
    {
        for (int i = 1; i <= 10; i++) group.Find("star" + i).SetActive(i <= stars);
    }

    // The atlas's own outline when it has one; else the icon itself, tinted black to its shape.
    void LoadSilhouette(RoleItem itemData)
    {
        var outline = ResourceManager.LoadCacheSprite(IconAtlas, itemData.icon + SilhouetteSuffix);
        m_Silhouette.Sprite = outline ?? ResourceManager.LoadCacheSprite(IconAtlas, itemData.icon);
        m_Silhouette.Color = outline != null ? Color.White : Color.Black;
        ShowStars(m_LockedStarGroup, itemData.star);
    }
}
