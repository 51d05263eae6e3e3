namespace RallyMerge.Game.Arena;

/// <summary>One placed unit of the saved formation.</summary>
public sealed class team_position
{
    public animal_type type;
    public evolution evolution;
    public int index_pos;

    public team_position()
    {
    }

    public team_position(animal_type type, evolution evolution, int index_pos)
    {
        this.type = type;
        this.evolution = evolution;
        this.index_pos = index_pos;
    }
}

/// <summary>The saved formation: entries in the order they were added, at most one per cell.</summary>
public sealed class current_team
{
    public List<team_position> positions = [];

    public current_team()
    {
    }

    public current_team(List<team_position> init) => positions = init;

    /// <summary>The first entry standing on a cell, or null.</summary>
    public team_position? AtCell(int cell) => positions.Find(p => p.index_pos == cell);
}
