using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Combat;

/// <summary>
/// A floating money label over an enemy: it grows to 0.015 in 0.5 s, rises to 1.5 over 1.2 s, then
/// shrinks away in 0.5 s and switches off. Its first child's text is a shadow copy.
/// </summary>
public class MoneyLabel : Behaviour
{
    public Text? text;
    public Text? shadow;
    private Timeline _grow, _rise, _shrink;

    private static readonly Dictionary<long, string> s_texts = [];

    /// <summary>"$" and the abbreviated amount, cached so repeated amounts cost nothing.</summary>
    public static string TextOf(long amount)
    {
        lock (s_texts)
        {
            if (s_texts.TryGetValue(amount, out var s))
                return s;
            if (s_texts.Count > 1024)
                s_texts.Clear();
            s = "$" + Utils.GetNumberAroundString(amount);
            s_texts[amount] = s;
            return s;
        }
    }

    public void Show(long amount)
    {
        var s = TextOf(amount);
        if (text is not null)
            text.text = s;
        if (shadow is not null)
            shadow.text = s;
        var now = Time.timeAsDouble;
        gameObject.SetActive(true);
        transform.localScale = Vector3.Zero;
        _grow.Start(0f, 0.015f, 0.5f, now, ease: Ease.Linear);
        _rise.Start(0f, 1.5f, 1.2f, now);
        _shrink.running = false;
        if (text is not null)
            text.rectTransform.anchoredPosition = Vector2.Zero;
    }

    protected override void Update()
    {
        var now = Time.timeAsDouble;
        if (_rise.running)
        {
            var y = _rise.Sample(now);
            if (text is not null)
                text.rectTransform.anchoredPosition = new Vector2(0f, y);
            if (!_rise.running)
                _shrink.Start(transform.localScale.X, 0f, 0.5f, now);
        }
        if (_shrink.running)
        {
            transform.localScale = new Vector3(_shrink.Sample(now));
            if (!_shrink.running)
                gameObject.SetActive(false);
        }
        else if (_grow.running)
        {
            transform.localScale = new Vector3(_grow.Sample(now));
        }
    }
}
