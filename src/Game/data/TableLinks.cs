namespace Game;

/// <summary>
/// What the rest of the game takes for granted about the two tables together, checked once at
/// start-up so that a bad row is named there instead of failing later inside a battle or a merge.
/// </summary>
static class TableLinks
{
    /// <summary>Cells of the enemy half (five by three); a level's "pos" counts them from 1.</summary>
    public const int EnemyCells = 15;

    /// <summary>The role the home screen sells and a new player owns.</summary>
    public const int FirstShooter = 1;
    /// <summary>The role the home screen sells as a warrior.</summary>
    public const int FirstWarrior = 11;

    /// <exception cref="ConfigTableException">A link between rows is broken.</exception>
    public static void Check(Role_Config roles, string roleSource, Level_Config levels, string levelSource)
    {
        if (roles.GetRoleItem(FirstShooter)?.type != 1) throw new ConfigTableException(roleSource, $"role {FirstShooter} must be a shooter (type 1)");
        if (roles.GetRoleItem(FirstWarrior)?.type != 2) throw new ConfigTableException(roleSource, $"role {FirstWarrior} must be a warrior (type 2)");
        foreach (var role in roles.roleItemDic.Values)
        {
            // Shots exist only for the labels 1_1 to 1_10.
            if (role.type == 1 && role.id is < 1 or > 10) throw new ConfigTableException(roleSource, $"shooter role {role.id} is outside the shooter ids 1 to 10");
            if (role.nextId == 0) continue;
            var next = roles.GetRoleItem(role.nextId);
            if (next == null) throw new ConfigTableException(roleSource, $"role {role.id} merges into role {role.nextId}, which the table lacks");
            if (next.type != role.type) throw new ConfigTableException(roleSource, $"role {role.id} merges into role {role.nextId} of another type");
            // The card collection counts a role as reached when its id is at most the highest reached.
            if (next.id <= role.id) throw new ConfigTableException(roleSource, $"role {role.id} merges into role {role.nextId}; ids must grow along a merge chain");
        }

        // A unit born without hit points, or one that heals its target or takes gold per hit, is a typing slip.
        foreach (var role in roles.roleItemDic.Values)
        {
            if (role.hp <= 0) throw new ConfigTableException(roleSource, $"role {role.id} has {role.hp} hit points; a unit needs at least 1");
            if (role.atk < 0 || role.def < 0 || role.rewardGold < 0)
                throw new ConfigTableException(roleSource, $"role {role.id} has a negative attack, defence or reward ({role.atk}, {role.def}, {role.rewardGold})");
        }

        if (levels.GetLevelItem(1) == null) throw new ConfigTableException(levelSource, "there is no level 1");
        // A gap would be a level without enemies, won by walking on.
        for (int id = 1; id <= levels.levelItemDic.Count; id++)
            if (levels.GetLevelItem(id) == null) throw new ConfigTableException(levelSource, $"there is no level {id}, though the table goes on to level {levels.levelItemDic.Keys.Max()}; levels run from 1 without a gap");
        foreach (var level in levels.levelItemDic.Values)
        {
            if (level.monsterList == null || level.monsterList.Count == 0) throw new ConfigTableException(levelSource, $"level {level.id} has no enemies");
            var taken = new HashSet<int>();
            foreach (var monster in level.monsterList)
            {
                if (monster == null) throw new ConfigTableException(levelSource, $"level {level.id} has an empty enemy entry");
                if (monster.pos is < 1 or > EnemyCells) throw new ConfigTableException(levelSource, $"level {level.id} puts an enemy on cell {monster.pos}; cells go from 1 to {EnemyCells}");
                if (roles.GetRoleItem(monster.id) == null) throw new ConfigTableException(levelSource, $"level {level.id} names role {monster.id}, which the role table lacks");
                if (!taken.Add(monster.pos)) throw new ConfigTableException(levelSource, $"level {level.id} puts two enemies on cell {monster.pos}");
            }
        }
    }
}
