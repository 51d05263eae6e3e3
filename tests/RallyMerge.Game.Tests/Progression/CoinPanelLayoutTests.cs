using RallyMerge.Engine.UI;
using RallyMerge.Game.Tests.Combat;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>The coin panel reads as one amount: never two lines that touch, never the same number twice.</summary>
[Collection("Statics")]
public class CoinPanelLayoutTests
{
    [Theory]
    [InlineData(0L, false)]
    [InlineData(999L, false)]
    [InlineData(12345L, true)]
    [InlineData(1147121L, true)]
    [InlineData(27612000000L, true)]
    public void The_full_number_shows_under_the_abbreviated_one_only_when_it_says_more_and_never_touches_it(long coins, bool both)
    {
        using var w = new ArenaWorld(coins: coins);
        var money = w.ui.PanelMoney!;
        var (full, fake) = (money.txtCoin!, money.txtCoinFake!);
        Assert.Equal(both, full.isActiveAndEnabled);
        Assert.True(fake.isActiveAndEnabled);

        var a = fake.rectTransform.GetScreenQuad().bounds;
        var panel = money.GetComponent<RectTransform>()!.GetScreenQuad().bounds;
        Assert.InRange(a.y, panel.y, panel.y + panel.height - a.height); // inside the panel
        if (!both)
            return;
        var b = full.rectTransform.GetScreenQuad().bounds;
        // Screen y grows downwards: the full number lies wholly below the abbreviated amount, with a gap.
        Assert.True(b.y >= a.y + a.height + 2f, $"the lines touch: {a} over {b} in {panel}");
        Assert.InRange(b.y + b.height, b.y, panel.y + panel.height);
    }
}
