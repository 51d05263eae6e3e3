using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Game.Runner;

/// <summary>Scrolls a material's texture with game time: conveyor belts and flowing water.</summary>
public class ScrollTexture : Behaviour
{
    public int materal_index;
    public Vector2 offset;
    public float scrollSpeed = 0.5f;
    private MeshRenderer? rend;
    private Material? material;

    protected override void Start()
    {
        rend = GetComponent<MeshRenderer>();
        if (rend is not null && materal_index >= 0 && materal_index < rend.materials.Length)
            material = rend.materials[materal_index];
        else
            Log.Error($"ScrollTexture on {gameObject.name}: no material {materal_index} to scroll");
    }

    protected override void Update()
    {
        if (material is null)
            return;
        material.SetTextureOffset(Material.MainTex, At(Time.timeAsDouble, scrollSpeed, offset));
    }

    /// <summary>
    /// The offset at <paramref name="seconds"/>, kept within one period of the texture (it repeats every
    /// whole unit), so hours of play lose no precision.
    /// </summary>
    public static Vector2 At(double seconds, float speed, Vector2 rate)
    {
        static float Wrap(double v) => (float)(v - Math.Floor(v));
        return new Vector2(Wrap(seconds * speed * rate.X), Wrap(seconds * speed * rate.Y));
    }
}
