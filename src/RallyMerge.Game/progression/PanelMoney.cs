using System.Globalization;
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Progression;

public enum currency
{
    coin = 0,
    star = 1,
}

/// <summary>
/// The balance display: in full and abbreviated. A new balance is counted up or down in steps, one
/// step per 0.01 s, ending exactly on the target. A new count takes over from the one running, from the
/// number the labels show, so the panel always settles on the latest balance.
/// </summary>
public class PanelMoney : Behaviour
{
    public currency currency;
    public Text? txtCoin;
    public Text? txtCoinFake;
    public GameObject? Coin;
    public int maxClone = 8;
    public float distance = 60f;
    public float maxDuration = 0.9f;
    public float minDuration = 0.5f;
    public Ease easeType = Ease.InQuad;
    public Queue<GameObject> effectQueueCoin = new();

    private struct Count
    {
        public long coin, step, target;
        public double nextAt;
        public bool up;
    }

    // Counts run in Update rather than as routines so that a hit does not allocate.
    private readonly List<Count> _counts = new(4);

    protected override void Start() => StartCoroutine(InitNextFrame());

    private System.Collections.IEnumerator InitNextFrame()
    {
        yield return null;
        Init();
    }

    private void Init()
    {
        if (currency != currency.coin || UIController.instace is not { } ui)
            return;
        Write(ui.long_coin);
    }

    /// <summary>Counts the labels from the number they show to <paramref name="totalValue"/>.</summary>
    public void CountCoin(long totalValue)
    {
        if (txtCoin is null || !long.TryParse(txtCoin.chars, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var coin))
            return;
        var step = CoinCount.StepFor(CoinCount.GapOf(coin, totalValue));
        // The newest count starts from what the labels show and takes over: an older count with a
        // lower target must not write last.
        _counts.Clear();
        if (coin == totalValue)
        {
            Write(Math.Max(coin, 0));
            return;
        }
        _counts.Add(new Count { coin = coin, step = step, target = totalValue, up = coin < totalValue, nextAt = Time.timeAsDouble });
    }

    protected override void Update()
    {
        var now = Time.timeAsDouble;
        for (var i = 0; i < _counts.Count; i++)
        {
            var c = _counts[i];
            if (now < c.nextAt - 1e-9)
                continue;
            if (c.up)
                c.coin = c.target - c.coin <= c.step ? c.target : c.coin + c.step;
            else
                c.coin = c.coin - c.target <= c.step ? c.target : c.coin - c.step;
            Write(Math.Max(c.coin, 0));
            c.nextAt = now + 0.01;
            if (c.coin == c.target)
            {
                _counts.RemoveAt(i--);
                continue;
            }
            _counts[i] = c;
        }
    }

    /// <summary>True while a count is still stepping.</summary>
    public bool counting => _counts.Count > 0;

    // Written as characters: a count steps every frame and must not allocate.
    private void Write(long coin)
    {
        txtCoin?.SetNumber(coin);
        if (txtCoinFake is not null)
        {
            Span<char> shortText = stackalloc char[24];
            txtCoinFake.SetChars(shortText[..Utils.FormatNumberAround(coin, shortText)]);
        }
    }

    /// <summary>A burst of coins flying from a world point to the panel's coin icon.</summary>
    public void Effect(Vector3 posCollect)
    {
        Sounds.Shot(static s => s.coin);
        if (Coin is null)
            return;
        var set = new Queue<GameObject>();
        for (var i = 0; i < maxClone; i++)
        {
            var copy = World.Instantiate(Coin, transform);
            copy.transform.position = posCollect;
            copy.SetActive(false);
            set.Enqueue(copy);
        }
        effectQueueCoin.Clear();
        effectQueueCoin = set;
        World.scheduler.DelayedCall(0.2f, () => Burst(posCollect), unscaled: true);
    }

    private void Burst(Vector3 posCollect)
    {
        if (!Alive(this) || Coin is null)
            return;
        var queue = effectQueueCoin;
        for (var i = 0; i < maxClone && queue.Count > 0; i++)
        {
            var copy = queue.Dequeue();
            copy.SetActive(true);
            var burst = posCollect + new Vector3(World.random.Range(-distance, distance), World.random.Range(-distance, distance), 0f);
            var flight = World.random.Range(minDuration, maxDuration);
            var icon = Coin.transform;
            copy.transform.TweenMove(burst, 0.2f).WithDelay(i * 0.05f).UpdateOn(TweenClock.Unscaled).OnComplete(() =>
                copy.transform.TweenMove(icon.position, flight).WithEase(easeType).UpdateOn(TweenClock.Unscaled)
                    .OnComplete(() => copy.SetActive(false)));
        }
    }
}
