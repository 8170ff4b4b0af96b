using Engine;
using Game.Content;

namespace Game.Tests.World;

/// <summary>What the minimap draws of the town: the ground, roads, buildings and vehicles, not the detail pieces.</summary>
public class MinimapDrawingTests
{
    [Fact]
    public void The_minimap_leaves_out_the_detail_pieces_that_the_main_view_draws()
    {
        using var s = new DrivingSceneFixture();
        var trees = s.Runtime.FindObject("Cidade")!.Transform.Children.Select(t => t.Owner).Where(o => o.Name.EndsWith(" tree", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(trees);
        Assert.All(trees, t => Assert.All(t.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(TownBuilder.DetailLayer, r.Owner.Layer)));

        var plans = s.Runtime.RequireService<RenderSystem>().PlanFrame();
        var minimap = plans.Single(p => p.Camera.Owner.Name == "MinimapCamera");
        var main = plans.Single(p => p.Camera.Owner.Name != "MinimapCamera");
        static IEnumerable<int> Layers(CameraPlan p) =>
            p.VisibleRenderers.Select(r => r.Owner.Layer).Concat(p.VisibleBatches.Select(b => b.Layer));
        Assert.DoesNotContain(TownBuilder.DetailLayer, Layers(minimap));
        Assert.NotEmpty(Layers(minimap));
        Assert.Contains(TownBuilder.DetailLayer, Layers(main));
        // The town is batched once the scene is built, so the main view draws few meshes.
        Assert.NotEmpty(main.VisibleBatches);
    }
}
