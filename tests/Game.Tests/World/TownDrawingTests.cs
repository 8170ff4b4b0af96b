using System.Numerics;
using Engine;
using Game.World;

namespace Game.Tests.World;

/// <summary>
/// What the town's cameras draw: the minimap the ground, roads and buildings with icons for the cars and the
/// character; the 3D view everything but the icons, its detail pieces only over the nearer part of the view.
/// </summary>
public class TownDrawingTests
{
    private static readonly Vector3 OpenGround = new(-104f, 0.06f, -1f);

    private static (CameraPlan Minimap, CameraPlan View) Plans(DrivingSceneFixture s)
    {
        var plans = s.Runtime.RequireService<RenderSystem>().PlanFrame();
        return (plans.Single(p => p.Camera.Owner.Name == "MinimapCamera"), plans.Single(p => p.Camera.Owner.Name != "MinimapCamera"));
    }

    private static IEnumerable<int> Layers(CameraPlan p) =>
        p.VisibleRenderers.Select(r => r.Owner.Layer).Concat(p.VisibleBatches.Select(b => b.Layer));

    [Fact]
    public void The_minimap_leaves_out_the_detail_pieces_that_the_main_view_draws()
    {
        using var s = new DrivingSceneFixture();
        // The trees stand among the town's pieces and under the scattered props' root.
        var town = s.Runtime.FindObject("Cidade")!.Transform;
        var trees = town.Children.Concat(town.Children.Where(c => c.Owner.Name == Game.UI.ScatterRoot.ObjectName).SelectMany(c => c.Children))
            .Select(t => t.Owner).Where(o => o.Name.EndsWith(" tree", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(trees);
        Assert.All(trees, t => Assert.All(t.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(GameLayers.Detail, r.Owner.Layer)));

        var (minimap, view) = Plans(s);
        Assert.DoesNotContain(GameLayers.Detail, Layers(minimap));
        Assert.NotEmpty(Layers(minimap));
        Assert.Contains(GameLayers.Detail, Layers(view));
        // The town is batched once the scene is built, so the main view draws few meshes.
        Assert.NotEmpty(view.VisibleBatches);
    }

    [Fact]
    public void Cars_and_the_character_show_on_the_minimap_as_icons_that_the_main_view_never_draws()
    {
        using var s = new DrivingSceneFixture();
        var car = s.Spawn(0);
        s.Park(car, OpenGround);
        s.PlaceCharacter(OpenGround + new Vector3(6f, 0f, 0f));
        s.Frames(5);
        var icons = s.Runtime.FindFirst<MinimapIcons>()!;

        var carIcon = icons.IconOf(car)!;
        Assert.NotNull(carIcon);
        s.Frames(3);
        Assert.Same(carIcon, icons.IconOf(car)); // made once, not every frame
        Assert.Same(car.mainColorMaterial, carIcon.SharedMaterial);
        var arrow = icons.PlayerIcon!;
        Assert.True(arrow.Visible);
        // Over the car and the character, high above the roofs.
        Assert.Equal(car.Transform.Position.X, carIcon.Transform.Position.X, 2);
        Assert.Equal(car.Transform.Position.Z, carIcon.Transform.Position.Z, 2);
        Assert.True(carIcon.Transform.Position.Y > 30f);
        Assert.Equal(s.Character.Transform.Position.X, arrow.Transform.Position.X, 2);

        var (minimap, view) = Plans(s);
        Assert.Contains(carIcon, minimap.VisibleRenderers);
        Assert.Contains(arrow, minimap.VisibleRenderers);
        Assert.DoesNotContain(GameLayers.Actors, Layers(minimap));
        Assert.DoesNotContain(GameLayers.MinimapIcons, Layers(view));
        Assert.Contains(GameLayers.Actors, Layers(view)); // the car and the character themselves

        // In the car the arrow goes; the car's icon stays and takes the car's own paint when repainted.
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(car));
        s.Frames(3);
        s.EnterButton.Click();
        s.Frames(2);
        Assert.False(arrow.Visible);
        Assert.Same(car.mainColorMaterial, icons.IconOf(car)!.SharedMaterial);
        Assert.DoesNotContain(arrow, Plans(s).Minimap.VisibleRenderers);
    }

    [Fact]
    public void Detail_pieces_reach_as_far_as_each_quality_level_says_and_lower_levels_draw_less()
    {
        using var s = new DrivingSceneFixture();
        var graphics = s.Runtime.RequireService<GraphicsSettings>();
        var views = s.Runtime.FindAll<Camera>(includeInactive: true).Where(c => !c.Orthographic).ToList();
        Assert.Equal(2, views.Count); // on foot and in the car
        var minimap = s.Runtime.FindObject("MinimapCamera")!.GetComponent<Camera>()!;
        // In the middle of the town, where the view runs down a long road.
        s.PlaceCharacter(new Vector3(0f, 0.06f, 0f));
        s.Frames(3);
        var vertices = new List<int>();
        for (var level = 0; level < graphics.Levels.Count; level++)
        {
            graphics.SetQualityLevel(level);
            var preset = graphics.Levels[level];
            Assert.True(preset.DetailDistance < preset.DrawDistance || preset.Detail == 1f);
            Assert.All(views, c => Assert.Equal(preset.DetailDistance, c.LayerCullDistances[GameLayers.Detail], 3));
            Assert.All(views, c => Assert.Equal(0f, c.LayerCullDistances[0]));
            Assert.Equal(0f, minimap.LayerCullDistances[GameLayers.Detail]);
            vertices.Add(Plans(s).View.VertexCount);
        }
        // From here the upper two levels both reach every prop in sight; the lower ones leave out more and more.
        for (var level = 1; level < vertices.Count; level++)
            Assert.True(level < 3 ? vertices[level - 1] < vertices[level] : vertices[level - 1] <= vertices[level],
                $"level {level - 1} draws {vertices[level - 1]} vertices, level {level} {vertices[level]}");
    }
}
