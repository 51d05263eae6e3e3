namespace RallyMerge.Game.Arena;

/// <summary>The stat table: one row per tier for each family, in tier order.</summary>
public sealed class AnimalLevelData
{
    public const int TierCount = 15;

    /// <summary>Every unit attacks every 4/3 s and walks at 3 units/s; only hp and damage vary.</summary>
    public const float AttackDuration = 1.3333334f;
    public const float MoveSpeed = 3f;

    public List<dic_item> human_levels = [];
    public List<dic_item> animal_levels = [];

    public UnitStats getData(animal_type animalType, evolution evolution)
    {
        var rows = animalType == animal_type.human ? human_levels : animal_levels;
        var row = rows[(int)evolution];
        return new UnitStats(row.hp, row.damage, AttackDuration, MoveSpeed);
    }
}

/// <summary>The level list; the level count is the length of <see cref="levels"/>.</summary>
public sealed class LevelData
{
    public AnimalLevelData? AnimalLevelData;
    public List<level> levels = [];
}
