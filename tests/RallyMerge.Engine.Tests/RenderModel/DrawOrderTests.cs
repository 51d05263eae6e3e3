using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.Tests.RenderModel;

/// <summary>Batches drawn so that near and small things come before what lies under them.</summary>
public class DrawOrderTests
{
    private readonly record struct B(string name, PrimitiveMesh mesh, int level, float widest);

    [Fact]
    public void Fighters_then_boxes_then_flat_surfaces_with_the_widest_ground_last()
    {
        var batches = new List<B>
        {
            new("ground", PrimitiveMesh.Plane, 0, 56f),
            new("kerbs", PrimitiveMesh.Box, 0, 0f),
            new("far heads", PrimitiveMesh.Sphere, 5, 0f),
            new("battle plane", PrimitiveMesh.Plane, 0, 12.8f),
            new("near heads", PrimitiveMesh.Sphere, 0, 0f),
            new("sign", PrimitiveMesh.Quad, 0, 1f),
            new("legs", PrimitiveMesh.Capsule, 2, 0f),
        };
        // Every starting order gives the same answer: the list sort is not stable, the order must not hang on it.
        for (var turn = 0; turn < batches.Count; turn++)
        {
            var list = batches.Skip(turn).Concat(batches.Take(turn)).ToList();
            list.Sort((a, b) => DrawOrder.Compare(a.mesh, a.level, a.widest, b.mesh, b.level, b.widest));
            var names = list.Select(b => b.name).ToArray();
            Assert.Equal(["near heads", "legs", "far heads", "kerbs", "sign", "battle plane", "ground"], names);
        }
    }
}
