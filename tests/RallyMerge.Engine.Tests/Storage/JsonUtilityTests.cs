/*
 * Checks the conversion of plain records with public fields to compact JSON text and back. The
 * small nested types give it an enum, a list of records, a float and a long to work on. The tests
 * cover the exact text, the round trip, missing and unknown keys, and text that cannot be read.
 */
using RallyMerge.Engine.Storage;

namespace RallyMerge.Engine.Tests.Storage;

public sealed class JsonUtilityTests
{
    public enum Tier
    {
        e1,
        e2,
        e3,
    }

    public sealed class Slot
    {
        public int index;
        public Tier tier;
    }

    public sealed class Team
    {
        public string name = "";
        public List<Slot> slots = [];
        /// <summary>
        /// Has no initializer, so it starts as e1, the enum's zero; enum values are written by
        /// number, which makes e3 a 2.
        /// </summary>
        public Tier best;
        public float speed;
        public long coins;

        // Not a field: left out of the text.
        public int Count => slots.Count;
    }

    [Fact]
    public void A_record_is_written_compact_with_fields_in_declaration_order_enums_as_numbers_and_lists_as_arrays()
    {
        var t = new Team
        {
            name = "a\"b\u00e9",
            slots = [new Slot { index = 3, tier = Tier.e3 }, new Slot { index = 14, tier = Tier.e1 }],
            best = Tier.e2,
            speed = 1.5f,
            coins = long.MaxValue,
        };
        Assert.Equal(
            "{\"name\":\"a\\\"b\u00e9\",\"slots\":[{\"index\":3,\"tier\":2},{\"index\":14,\"tier\":0}],\"best\":1,\"speed\":1.5,\"coins\":9223372036854775807}",
            JsonUtility.ToJson(t));
    }

    [Fact]
    public void Text_written_reads_back_to_an_equal_record()
    {
        // 0.1f has no exact binary form, so the equal texts below also show that the float
        // survives the trip.
        var t = new Team { name = "x", slots = [new Slot { index = 7, tier = Tier.e2 }], best = Tier.e3, speed = 0.1f, coins = -4 };
        var back = JsonUtility.FromJson<Team>(JsonUtility.ToJson(t))!;
        Assert.Equal(JsonUtility.ToJson(t), JsonUtility.ToJson(back));
        Assert.Equal(7, back.slots[0].index);
        Assert.Equal(Tier.e2, back.slots[0].tier);
    }

    [Fact]
    public void Fields_missing_from_the_text_keep_their_defaults_and_unknown_keys_are_ignored()
    {
        // Only best is present, so the name and the list must come from the field initializers and
        // not be null.
        var back = JsonUtility.FromJson<Team>("{\"best\":2,\"extra\":[1,2]}")!;
        Assert.Equal(Tier.e3, back.best);
        Assert.Equal("", back.name);
        Assert.Empty(back.slots);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("{\"slots\":[{\"index\":1}")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"slots\":5}")]
    [InlineData("{\"best\":\"e2\"}")]
    [InlineData("{\"coins\":1.5}")]
    [InlineData("{\"name\":3}")]
    public void Unreadable_text_gives_false_and_null_without_an_exception(string? text)
    {
        // The Try forms and FromJson must agree on each text, and the error must say something.
        Assert.False(JsonUtility.TryFromJson<Team>(text, out var value));
        Assert.Null(value);
        Assert.Null(JsonUtility.FromJson<Team>(text));
        Assert.False(JsonUtility.TryFromJson<Team>(text, out _, out var error));
        Assert.NotEqual("", error);
    }
}
