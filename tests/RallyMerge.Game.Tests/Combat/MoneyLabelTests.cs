using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Combat;

/// <summary>The money labels over a real enemy template: their life, their place in a wave, their draw order.</summary>
[Collection("Statics")]
public class MoneyLabelTests
{
    private const float Frame = ArenaWorld.Frame;

    /// <summary>One enemy with hit points to spare, past the first 0.3 s of play, nobody else hitting it.</summary>
    private static (ArenaWorld w, Enemy enemy) Target()
    {
        var w = new ArenaWorld(levels: ArenaWorld.Levels([(animal, e1)]), team: ArenaWorld.Team((animal, e1, 2)), stats: ArenaWorld.FlatStats(1_000_000, 10));
        w.Step(30);
        w.lc.allies.Clear();
        var enemy = w.lc.enemies[0];
        enemy.StartAttack();
        return (w, enemy);
    }

    private static MoneyLabel Label(Text t) => t.GetComponent<MoneyLabel>()!;

    private static string TextOf(int damage) => "$" + Utils.GetNumberAroundString(CoinIncome.OfHit(damage, 1, 1, 0));

    [Fact]
    public void Side_by_side_enemies_float_their_labels_at_different_heights()
    {
        // A full roster of one kind: the same template on every slot.
        var levels = ArenaWorld.Levels([.. Enumerable.Repeat((animal, e3), 15)]);
        using var w = new ArenaWorld(levels: levels, team: ArenaWorld.Team((animal, e1, 2)));
        var enemies = w.lc.enemies;
        Assert.Equal(15, enemies.Count);
        float LabelHeight(Enemy e) => e.txt_moneys[0].transform.parent!.position.Y;
        var low = LabelHeight(enemies[0]);
        for (var k = 0; k < 15; k++)
        {
            var raised = k % 5 is 1 or 2;
            Assert.Equal(low + (raised ? Enemy.MoneyLabelLift : 0f), LabelHeight(enemies[k]), 3);
        }
        // Neighbours on screen: the columns from left to right alternate low and high.
        var byX = enemies.Take(5).OrderBy(e => e.transform.position.X).Select(LabelHeight).ToArray();
        for (var i = 1; i < byX.Length; i++)
            Assert.NotEqual(byX[i - 1], byX[i], 3);
    }

    [Fact]
    public void A_label_grows_in_rises_then_shrinks_and_fades_out_before_it_is_only_a_speck()
    {
        var (w, enemy) = Target();
        using var _ = w;
        var text = enemy.txt_moneys[0];
        var label = Label(text);
        var shadow = text.transform.GetChild(0).GetComponent<Text>()!;
        var shadowAlpha = shadow.color.a; // as authored, before any fade
        enemy.TakeDamage(40, false);
        Assert.True(text.gameObject.activeSelf);
        Assert.Equal(TextOf(40), text.text);
        Assert.Equal(text.text, shadow.text);

        var lastY = 0f;
        for (var frame = 1; frame <= 120 && text.gameObject.activeSelf; frame++)
        {
            w.Step();
            var t = frame * Frame;
            var scale = text.transform.localScale.X;
            var y = text.rectTransform.anchoredPosition.Y;
            if (t < 0.5f - 1e-4f)
                Assert.Equal(0.015f * t / 0.5f, scale, 4); // linear growth
            if (t < MoneyLabel.FadeIn - 1e-4f)
                Assert.InRange(label.opacity, 0f, 0.99f);
            if (t is > 0.2f and < 1.2f)
            {
                Assert.Equal(1f, label.opacity);
                Assert.True(y >= lastY, $"the label sank at {t:0.000} s");
            }
            if (t > 1.2f + 1e-4f)
            {
                Assert.True(scale < 0.015f);
                Assert.True(label.opacity < 1f);
                if (scale < 0.2f * 0.015f)
                    Assert.Equal(0f, label.opacity); // a shrinking label is gone before it is a blot
            }
            if (MathF.Abs(t - 1.2f) < 1e-4f)
                Assert.Equal(1.5f, y, 3);
            // The shadow copy fades with its label.
            Assert.Equal(label.opacity * shadowAlpha, shadow.color.a, 3);
            lastY = y;
        }
        Assert.False(text.gameObject.activeSelf);
    }

    [Fact]
    public void A_wave_fans_its_labels_out_with_the_newest_on_top_and_every_shadow_under_every_face()
    {
        var (w, enemy) = Target();
        using var _ = w;
        enemy.TakeDamage(10, false);
        for (var i = 0; i < 5; i++)
        {
            w.Step(2);
            enemy.TakeDamage(10, false);
        }
        Assert.True(w.StepUntil(() => enemy.labelsShown == 6, 30));
        w.Step(); // laid out
        var labels = enemy.txt_moneys;
        Assert.All(labels, l => Assert.True(l.gameObject.activeSelf));
        // Every two labels of the enemy start apart: their anchors, not only their texts, differ.
        for (var i = 0; i < labels.Length; i++)
            for (var j = i + 1; j < labels.Length; j++)
            {
                var a = labels[i].rectTransform.anchorMin;
                var b = labels[j].rectTransform.anchorMin;
                Assert.True(Vector2.Distance(a, b) * 2f > 0.3f, $"labels {i} and {j} start {Vector2.Distance(a, b) * 2f:0.00} apart");
            }
        // The last one shown (the sixth of the queue) is drawn last.
        Assert.Equal(labels[^1].transform, labels[0].transform.parent!.GetChild(labels.Length - 1));

        var list = w.world.GetSystem<InterfaceSystem>().GetDrawList();
        int IndexOf(Graphic g) => list.Select(h => h.graphic).ToList().IndexOf(g);
        var faces = labels.Select(IndexOf).ToList();
        var shadows = labels.Select(l => IndexOf(l.transform.GetChild(0).GetComponent<Text>()!)).ToList();
        Assert.DoesNotContain(-1, faces.Concat(shadows));
        Assert.True(shadows.Max() < faces.Min(), "a shadow is drawn over a face");
        // Every unit's health bar (allies' and enemies') is drawn before the labels.
        var bars = list.Where(h => h.worldSpace && h.gameObject.name == "fill").Select(h => h.drawIndex).ToList();
        Assert.NotEmpty(bars);
        Assert.True(bars.Max() < shadows.Min());
    }

    [Fact]
    public void A_label_taken_again_while_floating_starts_over_with_the_newest_amount()
    {
        var (w, enemy) = Target();
        using var _ = w;
        var first = enemy.txt_moneys[0];
        enemy.TakeDamage(40, false); // label 0
        w.Step(30);
        enemy.TakeDamage(80, false); // label 1, 0.5 s later: at once
        Assert.True(first.transform.localScale.X > 0.01f && first.rectTransform.anchoredPosition.Y > 0.5f);
        for (var i = 0; i < 5; i++)
            enemy.TakeDamage(120 + 40 * i, false); // one wave 0.3 s on: labels 2 to 5, then 0 again
        Assert.True(w.StepUntil(() => enemy.labelsShown == 7, 30));
        Assert.Equal(TextOf(280), first.text);
        Assert.Equal(TextOf(280), first.transform.GetChild(0).GetComponent<Text>()!.text);
        Assert.InRange(first.transform.localScale.X, 0f, 0.015f * 2 * Frame / 0.5f);
        Assert.InRange(first.rectTransform.anchoredPosition.Y, 0f, 0.1f);
        Assert.Equal(TextOf(80), enemy.txt_moneys[1].text);
    }
}
