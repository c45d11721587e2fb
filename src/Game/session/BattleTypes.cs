namespace Game;

/// <summary>Side of a unit.</summary>
public enum ChessType { None = 0, Player = 1, Enemy = 2 }

/// <summary>Kind of unit and of role; the role table's <c>type</c> holds these values.</summary>
public enum PeopleType { None = 0, Shooter = 1, Warrior = 2 }

/// <summary>Which half a board cell belongs to.</summary>
public enum ChessGridType { None = 0, OurSide = 1, Enemy = 2 }

/// <summary>For whom the roster creates a unit.</summary>
public enum CreateChessPiecesType { None = 0, Player = 1, Enemy = 2 }

/// <summary>Kind of pooled projectile object: a shot or its impact.</summary>
public enum CreateObjcetType { None = 0, Bullet = 1, HitBullet = 2 }

/// <summary>Animation triggers of a unit; the trigger names are these value names.</summary>
public enum AniTriggerType { None = 0, Idle = 1, Walk = 2, Fire = 3, Die = 4, Victory = 5 }
