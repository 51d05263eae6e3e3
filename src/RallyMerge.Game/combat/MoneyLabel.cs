using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Combat;

/// <summary>
/// A floating money label over an enemy: it grows to 0.015 in 0.5 s, rises to 1.5 over 1.2 s, then
/// shrinks away in 0.5 s and switches off. Its first child's text is a shadow copy. It fades in while
/// still tiny and fades out as it shrinks, so a crowd of labels never leaves dark specks behind.
/// </summary>
public class MoneyLabel : Behaviour
{
    public Text? text;
    public Text? shadow;
    private Timeline _grow, _rise, _shrink;
    private double _shownAt;
    private Color _textColor, _shadowColor;
    private bool _colorsTaken;

    /// <summary>Seconds over which a new label fades in.</summary>
    public const float FadeIn = 0.15f;

    /// <summary>How opaque the label is now, 0 to 1.</summary>
    public float opacity { get; private set; }

    /// <summary>Game time at which the label was last shown.</summary>
    public double shownAt => _shownAt;

    // Set by the crowd's layout (MoneyLabelLayout): how much higher than its own rise the label floats,
    // in its canvas's units, and how much of it shows while neighbours leave it no room (0 to 1).
    private float _lift;
    private float _room = 1f;
    private float _fade = 1f;

    public float lift => _lift;

    /// <summary>False while the label is held hidden for want of room.</summary>
    public bool hasRoom => _room > 0f;

    /// <summary>The most characters a label shows: "$" and any amount.</summary>
    public const int LongestText = 25;

    public void Show(long amount)
    {
        if (!_colorsTaken)
        {
            // The authored colours, before any fade touched them.
            _colorsTaken = true;
            _textColor = text?.color ?? Color.white;
            _shadowColor = shadow?.color ?? Color.white;
        }
        // "$" and the abbreviated amount, written as characters: a hit makes no string.
        Span<char> s = stackalloc char[LongestText];
        s[0] = '$';
        s = s[..(1 + Utils.FormatNumberAround(amount, s[1..]))];
        text?.SetChars(s);
        shadow?.SetChars(s);
        var now = Time.timeAsDouble;
        _shownAt = now;
        gameObject.SetActive(true);
        // The newest label of a wave draws over the older ones.
        transform.SetAsLastSibling();
        transform.localScale = Vector3.Zero;
        _grow.Start(0f, 0.015f, 0.5f, now, ease: Ease.Linear);
        _rise.Start(0f, 1.5f, 1.2f, now);
        _shrink.running = false;
        _lift = 0f;
        _room = 1f;
        if (text is not null)
            text.rectTransform.anchoredPosition = Vector2.Zero;
        SetOpacity(0f);
    }

    protected override void Update()
    {
        var now = Time.timeAsDouble;
        if (_rise.running)
        {
            var y = _rise.Sample(now);
            if (text is not null)
                text.rectTransform.anchoredPosition = new Vector2(0f, y + _lift);
            if (!_rise.running)
                _shrink.Start(transform.localScale.X, 0f, 0.5f, now);
        }
        if (_shrink.running)
        {
            var scale = _shrink.Sample(now);
            transform.localScale = new Vector3(scale);
            // Gone a little before it has shrunk away: the last small steps are only a blot.
            var u = _shrink.from > 0f ? scale / _shrink.from : 0f;
            SetOpacity(Math.Clamp((u - 0.2f) / 0.8f, 0f, 1f));
            if (!_shrink.running)
                gameObject.SetActive(false);
        }
        else
        {
            if (_grow.running)
                transform.localScale = new Vector3(_grow.Sample(now));
            SetOpacity(Math.Clamp((float)((now - _shownAt) / FadeIn), 0f, 1f));
        }
    }

    /// <summary>
    /// Where the crowd's layout puts the label this frame: <paramref name="lift"/> above its own rise,
    /// shown only when <paramref name="room"/> is set. Takes effect at once.
    /// </summary>
    public void Place(float lift, bool room)
    {
        if (text is not null && lift != _lift)
        {
            var at = text.rectTransform.anchoredPosition;
            text.rectTransform.anchoredPosition = new Vector2(at.X, at.Y - _lift + lift);
        }
        _lift = lift;
        _room = room ? 1f : 0f;
        SetOpacity(_fade);
    }

    /// <summary>
    /// The readable part on the screen, in window pixels (origin top left): the text's own width, the
    /// outline and the shadow under it, not the whole box it is centred in. Glyph widths are those of
    /// the bold face the window draws with, in ems.
    /// </summary>
    public (float x, float y, float width, float height) ScreenRect()
    {
        if (text is null)
            return default;
        var ems = 0f;
        foreach (var c in text.chars)
            ems += c switch
            {
                'M' => 0.995f,
                'K' => 0.776f,
                'B' => 0.762f,
                '.' or ',' => 0.381f,
                _ => 0.696f,
            };
        var size = text.fontSize;
        var outline = MathF.Abs(text.effectDistance.X);
        var w = ems * size + 2f * outline;
        var h = size + 2f * outline + 6f; // the shadow drops 6 units
        var rt = text.rectTransform;
        var (min, box) = rt.rect;
        var centre = min + box * 0.5f;
        var quad = rt.GetScreenQuad(new Vector2(centre.X - w * 0.5f, centre.Y - h * 0.5f - 3f), new Vector2(w, h));
        return quad.bounds;
    }

    private void SetOpacity(float a)
    {
        _fade = a;
        a *= _room;
        opacity = a;
        if (text is not null)
            text.color = _textColor with { a = _textColor.a * a };
        if (shadow is not null)
            shadow.color = _shadowColor with { a = _shadowColor.a * a };
    }
}
