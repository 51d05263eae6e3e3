namespace RallyMerge.Game.Arena;

/// <summary>Unit family.</summary>
public enum animal_type
{
    animal = 0,
    human = 1,
}

/// <summary>Unit tier; the tier number shown and stored is the value plus 1.</summary>
public enum evolution
{
    e1 = 0,
    e2 = 1,
    e3 = 2,
    e4 = 3,
    e5 = 4,
    e6 = 5,
    e7 = 6,
    e8 = 7,
    e9 = 8,
    e10 = 9,
    e11 = 10,
    e12 = 11,
    e13 = 12,
    e14 = 13,
    e15 = 14,
}

/// <summary>One row of the stat table.</summary>
public sealed class dic_item
{
    public int damage;
    public int hp;
}

/// <summary>What every unit is configured with: hit points, damage, attack interval (s), move speed.</summary>
public readonly record struct UnitStats(int hp, int damage, float attack_dur, float move_speed);

/// <summary>One enemy of a level, in placement order.</summary>
public sealed class enemy_data
{
    public animal_type animal_type;
    public evolution evolution;
}

/// <summary>One level of the level list.</summary>
public sealed class level
{
    public string name = "";
    public List<enemy_data> enemies = [];
}
