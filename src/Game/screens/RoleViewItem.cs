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
    /// <summary>Attack that fills the bar.</summary>
    public const float FullAttack = 14f;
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
        m_NameText.Text = itemData.name;
        m_AttackSlider.FillAmount = itemData.atk / FullAttack;
        m_Icon.Sprite = ResourceManager.LoadCacheSprite(IconAtlas, itemData.icon);
        m_Icon.Owner.LocalScale = Vector3.One;
        ShowStars(m_StarGroup, itemData.star);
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
