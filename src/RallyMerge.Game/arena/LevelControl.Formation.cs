using System.Globalization;
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Arena;

// The saved army: rebuilt on the grid at every level load, appended to by every new unit.
public partial class LevelControl
{
    /// <summary>Where a stored formation that could not be read is kept, so it is never lost.</summary>
    public const string UnreadableTeamKey = "current_team_unreadable";

    /// <summary>Where entries that could not be placed (bad cell, family or tier, a second unit on a cell) are kept.</summary>
    public const string DroppedTeamKey = "current_team_dropped";

    /// <summary>
    /// Stores a text under the first of key, key_2, key_3, ... that is free (or already holds it), so an
    /// earlier one is never overwritten. Returns the key used.
    /// </summary>
    private string KeepAside(string key, string text)
    {
        var prefs = World.prefs;
        for (var n = 1; ; n++)
        {
            var k = n == 1 ? key : key + "_" + n.ToString(CultureInfo.InvariantCulture);
            if (prefs.HasKey(k) && prefs.GetString(k, "\0") != text)
                continue;
            prefs.SetString(k, text);
            return k;
        }
    }

    /// <summary>The formation as stored: compact JSON, enumerations as numbers.</summary>
    public static string ToText(current_team team) => JsonUtility.ToJson(team);

    /// <summary>
    /// Rebuilds the saved formation on the grid. A new player gets one tier-1 animal on cell 2. Returns
    /// true when the record started empty.
    /// </summary>
    private bool LoadFormation()
    {
        var ui = UIController.instace;
        var text = ui?.current_team ?? "";
        if (text.Length > 0 && !TryReadTeam(text, out var team))
        {
            // Keep the damaged text aside and start afresh, as a new player would.
            var key = KeepAside(UnreadableTeamKey, text);
            Log.Error($"current_team does not parse; kept under \"{key}\", starting a fresh formation");
            text = "";
            team = null;
        }
        else
        {
            TryReadTeam(text, out team);
        }
        if (text.Length == 0 || team is null)
        {
            currentTeam = new current_team([]);
            if (grid is not null && grid.grids.Length > 2)
                SpawnAlly(grid.grids[2], evolution.e1, animal_type.animal, true, false, false);
            return true;
        }
        currentTeam = team;
        if (grid is null)
            return false;
        var used = new HashSet<int>();
        var dropped = new List<team_position>();
        currentTeam.positions.RemoveAll(p =>
        {
            var bad = p is null || p.index_pos < 0 || p.index_pos >= grid.grids.Length || !used.Add(p.index_pos)
                || !Enum.IsDefined(p.type) || !Enum.IsDefined(p.evolution);
            if (bad && p is not null)
                dropped.Add(p);
            return bad;
        });
        if (dropped.Count > 0)
        {
            // The entries leave the formation but not the profile: a later build may place them again.
            var key = KeepAside(DroppedTeamKey, ToText(new current_team(dropped)));
            Log.Error($"current_team: {dropped.Count} entries with a bad cell, family or tier dropped; kept under \"{key}\"");
            Save();
        }
        foreach (var p in currentTeam.positions)
            SpawnAlly(grid.grids[p.index_pos], p.evolution, p.type, false, false, false);
        return false;
    }

    private static bool TryReadTeam(string text, out current_team? team)
    {
        team = null;
        if (text.Length == 0)
            return true;
        if (!JsonUtility.TryFromJson<current_team>(text, out var t) || t?.positions is null)
            return false;
        team = t;
        return true;
    }

    private void Save()
    {
        if (UIController.instace is { } ui)
            ui.current_team = ToText(currentTeam);
    }

    /// <summary>Creates an ally on a cell; with <paramref name="addToCached"/> it joins the saved formation.</summary>
    public Ally? SpawnAlly(Transform grid, evolution evolution, animal_type animalType, bool addToCached, bool startAtk, bool is_merge)
    {
        Sounds.Shot(static s => s.spawn);
        var list = animalType != animal_type.animal ? human_evolutions : animal_evolutions;
        var t = (int)evolution;
        if (t < 0 || t >= list.Count || animal_level_data is null)
        {
            Log.Error($"LevelControl: no {animalType} ally template for tier {t + 1}");
            return null;
        }
        var go = World.Instantiate(list[t], grid.position, Quaternion.Identity);
        var ally = go.GetComponent<Ally>();
        if (ally is null)
        {
            Log.Error($"LevelControl: the template {list[t].name} has no Ally");
            return null;
        }
        ally.SetData(animal_level_data.getData(animalType, evolution), is_merge);
        ally.Spawn(grid);
        if (startAtk)
            ally.StartAttack();
        if (addToCached)
        {
            var index = this.grid?.IndexOf(grid) ?? -1;
            currentTeam.positions.Add(new team_position(ally.animalType, ally.evolution, index));
            Save();
            if (UIController.instace is { } ui)
            {
                if (animalType == animal_type.animal)
                    ui.animal_spawn_count += 1;
                else
                    ui.human_spawn_count += 1;
            }
        }
        return ally;
    }
}
