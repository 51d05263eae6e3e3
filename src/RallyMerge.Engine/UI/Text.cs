using System.Numerics;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A copy of the text drawn behind it: all round (outline) or offset once (shadow).</summary>
public enum TextEffect
{
    None,
    Outline,
    Shadow,
}

/// <summary>A text label laid out inside its rectangle.</summary>
public sealed class Text : Graphic
{
    private string _text = "";

    // Characters set through SetChars: the string is made from them only when someone asks for it,
    // so a label that changes every frame (a counter) costs no allocation.
    private char[] _chars = [];
    private int _charCount;
    private bool _charsCurrent;

    /// <summary>Never null: a null text shows nothing. Reading it after <see cref="SetChars"/> makes the string once.</summary>
    public string text
    {
        get
        {
            if (_charsCurrent)
            {
                _text = new string(_chars, 0, _charCount);
                _charsCurrent = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (!_charsCurrent && ReferenceEquals(value, _text))
                return;
            if (!chars.SequenceEqual(value))
                version++;
            _text = value;
            _charsCurrent = false;
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> chars => _charsCurrent ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>Goes up by one whenever the characters shown change (the painter keys its layouts on it).</summary>
    public int version { get; private set; }

    /// <summary>Shows a copy of <paramref name="value"/>; allocates only when it is longer than any before.</summary>
    /// <summary>
    /// Makes room now for up to <paramref name="length"/> characters, so that showing them later
    /// through <see cref="SetChars"/> allocates nothing (a label first shown in the middle of a fight).
    /// </summary>
    public void ReserveChars(int length)
    {
        if (_chars.Length < length)
        {
            var bigger = new char[length];
            _chars.AsSpan(0, _charCount).CopyTo(bigger);
            _chars = bigger;
        }
    }

    public void SetChars(ReadOnlySpan<char> value)
    {
        if (chars.SequenceEqual(value))
            return;
        if (_chars.Length < value.Length)
            _chars = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(_chars);
        _charCount = value.Length;
        _charsCurrent = true;
        version++;
    }

    /// <summary>Shows a whole number in plain invariant digits.</summary>
    public void SetNumber(long value)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        SetChars(digits[..n]);
    }

    /// <summary>In canvas units; <see cref="screenFontSize"/> is what the painter uses.</summary>
    public int fontSize = 40;

    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;

    /// <summary>Breaks lines at the rectangle's width; off, a long line runs past it.</summary>
    public bool wrap = true;

    public TextEffect effect;
    public Color effectColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset of the outline or shadow copy in canvas units (x right, y up).</summary>
    public Vector2 effectDistance = new(2f, -2f);

    /// <summary>Font height in window pixels.</summary>
    public float screenFontSize => fontSize * rectTransform.screenScale;

    /// <summary>The effect offset in window pixels (y down, like the screen).</summary>
    public Vector2 screenEffectDistance
    {
        get
        {
            var s = rectTransform.screenScale;
            return new Vector2(effectDistance.X * s, -effectDistance.Y * s);
        }
    }

    /// <summary>Horizontal place of the text in its box: 0 left, 0.5 centre, 1 right.</summary>
    public float alignX => (int)alignment % 3 * 0.5f;

    /// <summary>Vertical place of the text in its box: 0 top, 0.5 middle, 1 bottom (screen order).</summary>
    public float alignY => (int)alignment / 3 * 0.5f;
}
