using System.Numerics;

namespace RallyMerge.Engine.Rendering;

/// <summary>
/// Surface of a mesh: a colour and an optional texture with tiling and a scrolling offset. Each renderer
/// owns its materials (instantiating an object copies them), so changing one never changes another.
/// </summary>
public sealed class Material
{
    /// <summary>The texture property name content uses for the main texture.</summary>
    public const string MainTex = "_MainTex";

    public string name = "Material";
    public Color color = Color.white;
    public ProceduralTexture? mainTexture;
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;

    public Material()
    {
    }

    public Material(Color color) => this.color = color;

    public Material(Material other)
    {
        name = other.name;
        color = other.color;
        mainTexture = other.mainTexture;
        mainTextureOffset = other.mainTextureOffset;
        mainTextureScale = other.mainTextureScale;
    }

    /// <summary>Only the main texture exists; other names are ignored so content typos cannot crash a frame.</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == MainTex)
            mainTextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string property) => property == MainTex ? mainTextureOffset : Vector2.Zero;

    public void SetTextureScale(string property, Vector2 scale)
    {
        if (property == MainTex)
            mainTextureScale = scale;
    }
}
