using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Combat;

// The arena kit: the parts only a fight uses (health bar, hit particles, decorations, projectiles).
// A unit made for the track comes without them, so a gate's hundreds of copies stay small and the
// collector has less to carry; a member copies them in from its full template when it leaves the
// crowd for a cell or a fight, and from then on is the same as a unit bought in the shop.
public partial class Ally
{
    /// <summary>On a full template and its copies: the top objects of the kit, in the order they were built.</summary>
    public List<GameObject> kit_parts = [];

    /// <summary>On a unit made without its kit: the full template to copy it from; null once it has one.</summary>
    public GameObject? kit_template;

    public bool has_arena_kit => kit_template is null;

    /// <summary>Copies the kit in from the full template and points the fighter's sets at the copies; once only.</summary>
    public void BuildArenaKit()
    {
        // A unit taken for a fight moves as itself, not as its crowd's picture.
        if (GetComponent<Engine.Rendering.Impostor>() is { } picture)
            picture.enabled = false;
        if (kit_template?.GetComponent<Ally>() is not { } full)
        {
            kit_template = null;
            return;
        }
        kit_template = null;
        var parts = new List<GameObject>(full.kit_parts.Count);
        // In the order they were built, each at its own place among its siblings: every object then sits
        // where it sits in the template, so the kit's parents and the sets below are found by their paths.
        foreach (var part in full.kit_parts)
        {
            if (part.transform.parent is not { } from || TwinObject(full.transform, from) is not { } parent)
                continue;
            var copy = World.Instantiate(part, parent.transform);
            copy.transform.SetSiblingIndex(part.transform.GetSiblingIndex());
            parts.Add(copy);
        }
        kit_parts = parts;
        hp_fill = Twin(full, full.hp_fill);
        atk_pars = [.. full.atk_pars.Select(p => Twin(full, p)).OfType<Engine.Rendering.ParticleBurst>()];
        combat_fxs = [.. full.combat_fxs.Select(g => TwinObject(full.transform, g.transform)).OfType<GameObject>()];
        throw_objects = [.. full.throw_objects.Select(a => Twin(full, a)).OfType<Arrow>()];
    }

    /// <summary>The object of this unit that stands where <paramref name="node"/> stands under <paramref name="root"/>.</summary>
    private GameObject? TwinObject(Transform root, Transform node)
    {
        var path = new Stack<int>();
        for (var t = node; !ReferenceEquals(t, root); t = t.parent)
        {
            if (t.parent is null)
                return null;
            path.Push(t.GetSiblingIndex());
        }
        var here = transform;
        foreach (var i in path)
        {
            if (i >= here.childCount)
                return null;
            here = here.GetChild(i);
        }
        return here.gameObject;
    }

    /// <summary>This unit's twin of a component of <paramref name="full"/>: same object path, same place among its kind.</summary>
    private T? Twin<T>(Ally full, T? c) where T : Component
    {
        if (c is null || TwinObject(full.transform, c.transform) is not { } go)
            return null;
        var index = c.gameObject.GetComponents<T>().IndexOf(c);
        var mine = go.GetComponents<T>();
        return index >= 0 && index < mine.Count ? mine[index] : null;
    }
}
