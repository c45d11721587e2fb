namespace Game;

/// <summary>One role of the role table; the JSON keys are the field names, in this order.</summary>
public sealed class RoleItem
{
    public int id;
    public string name;
    /// <summary>Sprite name in the atlas "UISprite/RoleIcon".</summary>
    public string icon;
    /// <summary>Template name in the unit-template folder.</summary>
    public string model;
    public int star;
    /// <summary>A <c>PeopleType</c> value: 1 shooter, 2 warrior.</summary>
    public int type;
    public int atk;
    public int def;
    public int hp;
    /// <summary>Gold the battle earns each time an enemy of this role is hurt.</summary>
    public int rewardGold;
    /// <summary>The role two equal units merge into; 0 at the top grade.</summary>
    public int nextId;
}
