using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Rendering;

/// <summary>
/// Draws one primitive mesh with the object's transform. A primitive has a single surface, so the
/// first material is the one drawn; the rest are kept for content that indexes a material list.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveMesh mesh = PrimitiveMesh.Box;
    [CopiedOnCloned]
    public Material[] materials = [new Material()];

    /// <summary>The first material (created when the list is empty).</summary>
    public Material material
    {
        get
        {
            if (materials.Length == 0)
                materials = [new Material()];
            return materials[0];
        }
        set
        {
            if (materials.Length == 0)
                materials = [value];
            else
                materials[0] = value;
        }
    }

    /// <summary>Shortcut for the first material's colour.</summary>
    public Color color
    {
        get => material.color;
        set => material.color = value;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        var copies = new Material[materials.Length];
        for (var i = 0; i < materials.Length; i++)
            copies[i] = new Material(materials[i]);
        materials = copies;
    }
}
