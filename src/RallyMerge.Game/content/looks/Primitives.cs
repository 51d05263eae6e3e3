using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Game.Content;

/// <summary>The one way content builds a coloured primitive part.</summary>
public static class Primitives
{
    /// <summary>A mesh part under <paramref name="parent"/> (a root when null), posed in its parent's space.</summary>
    public static GameObject Part(string name, Transform? parent, PrimitiveMesh mesh, Color color, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        if (euler is { } e)
            go.transform.localEulerAngles = e;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = color;
        return go;
    }
}
