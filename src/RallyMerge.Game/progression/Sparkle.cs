using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Progression;

/// <summary>
/// A burst of stars over the interface: its star images fly out from the object's place, slow down,
/// shrink and fade on unscaled time. Made once with its stars; playing again restarts them.
/// </summary>
public class Sparkle : Behaviour
{
    public List<Image> stars = [];

    /// <summary>Seconds a burst lasts.</summary>
    public float lifetime = 1.4f;

    /// <summary>Starting speed of a star, canvas units per second (each star a share of it).</summary>
    public float speed = 900f;

    private Vector2[] velocity = [];
    private float age = -1f;

    /// <summary>True from <see cref="Play"/> until the last star has faded.</summary>
    public bool isPlaying => age >= 0f;

    /// <summary>Stars on screen now.</summary>
    public int particleCount
    {
        get
        {
            var n = 0;
            foreach (var s in stars)
                n += s.gameObject.activeSelf ? 1 : 0;
            return n;
        }
    }

    public void Play()
    {
        if (velocity.Length != stars.Count)
            velocity = new Vector2[stars.Count];
        gameObject.SetActive(true);
        age = 0f;
        for (var i = 0; i < stars.Count; i++)
        {
            var a = World.random.Range(0f, MathF.PI * 2f);
            velocity[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed * World.random.Range(0.45f, 1f);
            var s = stars[i];
            s.rectTransform.anchoredPosition = Vector2.Zero;
            s.transform.localScale = Vector3.One;
            s.gameObject.SetActive(true);
        }
    }

    public void Clear()
    {
        age = -1f;
        foreach (var s in stars)
            s.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (age < 0f)
            return;
        var dt = Time.unscaledDeltaTime;
        age += dt;
        if (age >= lifetime)
        {
            Clear();
            return;
        }
        var left = 1f - age / lifetime;
        // Fast out, then drifting: the speed falls off with the square of the time left.
        var drag = left * left;
        for (var i = 0; i < stars.Count; i++)
        {
            var s = stars[i];
            var rt = s.rectTransform;
            rt.anchoredPosition += velocity[i] * (drag * dt);
            s.transform.localScale = new Vector3(0.4f + 0.6f * left);
            s.color = s.color with { a = MathF.Min(1f, left * 2f) };
        }
    }
}
