using System.Numerics;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Combat;

/// <summary>Money labels over a crowd of enemies hit together stay apart on the screen and still show.</summary>
[Collection("Statics")]
public sealed class MoneyLabelCrowdTests
{
    /// <summary>Two labels may share this part of the smaller one's area and still read.</summary>
    private const float SmallPart = 0.2f;

    private static float OverlapShare((float x, float y, float width, float height) a, (float x, float y, float width, float height) b)
    {
        var w = MathF.Min(a.x + a.width, b.x + b.width) - MathF.Max(a.x, b.x);
        var h = MathF.Min(a.y + a.height, b.y + b.height) - MathF.Max(a.y, b.y);
        if (w <= 0f || h <= 0f)
            return 0f;
        return w * h / MathF.Min(a.width * a.height, b.width * b.height);
    }

    public static TheoryData<string, Vector2[]> Crowds() => new()
    {
        // A row shoulder to shoulder, two rows one behind the other, a tight knot of nine.
        { "a row of five", [.. Enumerable.Range(0, 5).Select(i => new Vector2(-2.2f + 1.1f * i, 4f))] },
        { "two rows of four", [.. Enumerable.Range(0, 8).Select(i => new Vector2(-1.65f + 1.1f * (i % 4), 3.4f + 1.2f * (i / 4)))] },
        { "a knot of nine", [.. Enumerable.Range(0, 9).Select(i => new Vector2(-1f + (i % 3), 3.5f + 0.9f * (i / 3)))] },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Labels_of_neighbours_hit_in_the_same_frames_never_run_together(string name, Vector2[] places)
    {
        var roster = places.Select(_ => (animal, e1)).ToArray();
        // Best tiers 15 at the fifth level: a hit of 10 pays thousands, of 1000 hundreds of thousands.
        using var w = new ArenaWorld(levelUnlock: 4, levels: ArenaWorld.Levels([], [], [], [], roster), team: ArenaWorld.Team((animal, e1, 2)),
            stats: ArenaWorld.FlatStats(100_000_000, 1), animalLevel: 15, humanLevel: 15);
        w.lc.StartBattle();
        w.lc.allies.Clear(); // nobody to walk to: the enemies stand where they are put
        var enemies = w.lc.enemies.ToList();
        Assert.Equal(places.Length, enemies.Count);
        for (var i = 0; i < places.Length; i++)
            enemies[i].transform.position = new Vector3(places[i].X, 0f, places[i].Y);
        w.Step(70); // the camera has moved to the battle view

        var labels = enemies.SelectMany(e => e.txt_moneys.Select(t => t.GetComponent<MoneyLabel>()!)).ToList();
        var seen = new HashSet<(MoneyLabel, double)>();
        var shown = new HashSet<(MoneyLabel, double)>();
        var worst = 0f;
        string? where = null;
        int[] damages = [10, 1000, 100, 10_000];
        for (var frame = 0; frame < 60 * 4; frame++)
        {
            // Every enemy struck in the same frames, again and again: waves of labels of mixed widths.
            if (frame % 20 == 0 && frame < 60 * 3)
                for (var i = 0; i < enemies.Count; i++)
                    enemies[i].TakeDamage(damages[(i + frame / 20) % damages.Length], false);
            w.Step();
            var visible = labels.Where(l => l.gameObject.activeInHierarchy && l.opacity > 0.25f).ToList();
            foreach (var l in labels.Where(l => l.gameObject.activeInHierarchy))
            {
                shown.Add((l, l.shownAt));
                if (l.opacity > 0.9f)
                    seen.Add((l, l.shownAt));
            }
            for (var i = 0; i < visible.Count; i++)
                for (var j = i + 1; j < visible.Count; j++)
                {
                    var share = OverlapShare(visible[i].ScreenRect(), visible[j].ScreenRect());
                    if (share > worst)
                    {
                        worst = share;
                        where = $"\"{visible[i].text!.text}\" and \"{visible[j].text!.text}\" at frame {frame}";
                    }
                }
        }
        Assert.True(worst <= SmallPart, $"{name}: {where} overlap by {worst:P0} of the smaller");
        // Room is found for nearly every amount: hiding them all would also keep them apart.
        Assert.True(seen.Count >= 0.9 * shown.Count, $"{name}: only {seen.Count} of {shown.Count} labels ever showed in full");
    }
}
