/*
 * Checks what a launch does with a damaged saved formation. Launch writes a text into the store
 * and opens an arena on it; the tests then read the store for the rebuilt formation and for the
 * keys holding what was set aside. The launches of one test share a store, so a later launch meets
 * what earlier ones kept.
 */
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Combat;

namespace RallyMerge.Game.Tests.Arena;

/// <summary>Nothing of a damaged saved formation is lost, however many launches find one.</summary>
[Collection("Statics")]
public sealed class FormationAsideTests
{
    private readonly MemoryKeyValueStore _store = new();

    private ArenaWorld Launch(string teamText)
    {
        _store.SetInt(ProfileKeys.convert_to_long_coin, 1);
        _store.SetInt(ProfileKeys.level_unlock, 3);
        _store.SetString(ProfileKeys.current_team, teamText);
        return new ArenaWorld(store: _store);
    }

    [Fact]
    public void Every_unreadable_text_is_kept_under_its_own_key()
    {
        // The third text repeats the first, so three launches must leave two kept texts. Each
        // launch still starts with one ally.
        foreach (var text in new[] { "{\"positions\":[{\"type\":0,", "not a team", "{\"positions\":[{\"type\":0," })
            using (var w = Launch(text))
                Assert.Single(w.lc.allies);
        Assert.Equal("{\"positions\":[{\"type\":0,", _store.GetString(LevelControl.UnreadableTeamKey));
        Assert.Equal("not a team", _store.GetString(LevelControl.UnreadableTeamKey + "_2"));
        // The same text found again is not kept twice.
        Assert.False(_store.HasKey(LevelControl.UnreadableTeamKey + "_3"));
    }

    [Fact]
    public void Entries_that_cannot_be_placed_are_kept_aside_and_the_rest_is_rebuilt()
    {
        // Only the first entry can be placed. The others name cell 99, tier 40 and family 7, and
        // the last wants cell 2, which the first entry already holds.
        const string first = "{\"positions\":[{\"type\":0,\"evolution\":1,\"index_pos\":2},{\"type\":0,\"evolution\":0,\"index_pos\":99}," +
            "{\"type\":1,\"evolution\":40,\"index_pos\":4},{\"type\":7,\"evolution\":0,\"index_pos\":5},{\"type\":1,\"evolution\":2,\"index_pos\":2}]}";
        using (var w = Launch(first))
        {
            Assert.Equal([2], w.lc.allies.Select(a => w.lc.grid!.IndexOf(a.grid)));
            // The launch itself rewrites the stored formation, down to the one entry it could
            // place.
            Assert.Equal("{\"positions\":[{\"type\":0,\"evolution\":1,\"index_pos\":2}]}", _store.GetString(ProfileKeys.current_team));
            Assert.Contains(w.log.lines, l => l.message.Contains(LevelControl.DroppedTeamKey));
        }
        Assert.True(JsonUtility.TryFromJson<current_team>(_store.GetString(LevelControl.DroppedTeamKey), out var dropped));
        Assert.Equal([(0, 0, 99), (1, 40, 4), (7, 0, 5), (1, 2, 2)], dropped!.positions.Select(p => ((int)p.type, (int)p.evolution, p.index_pos)));

        // A second damaged formation later keeps its own entries beside the first ones.
        using (Launch("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":-1}]}"))
        {
        }
        // The new entry goes under a key with the suffix _2, so the four entries set aside earlier
        // remain.
        Assert.Equal("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":-1}]}", _store.GetString(LevelControl.DroppedTeamKey + "_2"));
        Assert.True(JsonUtility.TryFromJson<current_team>(_store.GetString(LevelControl.DroppedTeamKey), out var still));
        Assert.Equal(4, still!.positions.Count);
    }
}
