using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.UI;

/// <summary>
/// A small picture of a 3D object inside the interface: the backend draws the meshes of
/// <see cref="model"/> (a template or a live object, at rest, whatever its place in the world) from
/// <see cref="viewAngles"/> into the rectangle, framed to fit, lit from the front. Headless it only
/// names what it shows. <see cref="Graphic.color"/> tints the picture.
/// </summary>
public sealed class PortraitImage : Graphic
{
    /// <summary>The object to picture, its children with it; null draws nothing.</summary>
    public GameObject? model;

    /// <summary>Where the view comes from, as camera angles in degrees: x looks down, y turns round the model.</summary>
    public Vector3 viewAngles = new(14f, 200f, 0f);

    /// <summary>
    /// The part of the model the picture is framed on (its bounds fill the rectangle, the rest of the
    /// model may run past the edges); null frames the whole model.
    /// </summary>
    public GameObject? frame;

    /// <summary>Share of the rectangle the framed bounds take (the rest is margin).</summary>
    public float fill = 0.9f;

    /// <summary>Bumped when something about the picture changes that the backend cannot see (a part recoloured).</summary>
    public int version;

    /// <summary>What is pictured, for logs and tests.</summary>
    public string? modelName => model?.name;
}
