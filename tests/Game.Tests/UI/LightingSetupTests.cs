/*
 * Loads scenes into a GameEngine and reads back the reflection texture that RenderSystem holds
 * globally, to pin down when LightingSetup replaces it. The component publishes its map when it
 * starts, which takes a frame after the load, so the tests run frames before they compare. The
 * maps are compared by reference, or by face width where the question is whether the scene or only
 * the sky was drawn.
 */
using Engine;
using Game.Content;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>Each scene's reflection map published as "Reflection" when it starts; scenes without one keep the last.</summary>
public class LightingSetupTests
{
    /// <summary>
    /// Tests that load this number first register a scene of their own under it.
    /// </summary>
    private const int BareScene = 41;

    /// <summary>
    /// Null until some map has been published; the render system itself has to be registered as a
    /// service.
    /// </summary>
    private static Texture? Reflection(GameEngine g) =>
        g.Runtime.GetService<RenderSystem>()!.GetGlobalTexture(RenderSystem.ReflectionTexture);

    [Theory]
    [InlineData(GameScenes.Menu)]
    [InlineData(GameScenes.Driving)]
    public void The_menu_stage_and_the_town_publish_a_map_drawn_from_the_scene(int scene)
    {
        using var g = new GameEngine();
        g.Load(scene);
        g.Frames(2);
        var setup = Assert.Single(g.Runtime.FindAll<LightingSetup>());
        var map = Reflection(g);
        Assert.NotNull(map);
        Assert.Same(setup.cubemap, map);
        Assert.True(map!.IsCubeMap);
        Assert.Equal(LightingSetup.SceneFaceSize, map.Width);
    }

    /// <summary>
    /// The bare scene holds one empty object, so nothing in it can publish. The town is loaded last
    /// to show that the kept map is still replaceable.
    /// </summary>
    [Fact]
    public void A_scene_without_a_lighting_setup_keeps_the_map_the_previous_scene_published()
    {
        using var g = new GameEngine();
        g.Engine.Scene(BareScene, () => new SceneObject("Vazio"));
        g.Load(GameScenes.Menu);
        g.Frames(2);
        var menuMap = Reflection(g);
        Assert.NotNull(menuMap);
        g.Load(BareScene);
        g.Frames(5);
        Assert.Same(menuMap, Reflection(g));
        g.Load(GameScenes.Driving);
        g.Frames(2);
        Assert.NotSame(menuMap, Reflection(g));
    }

    [Fact]
    public void A_map_set_in_the_scene_is_published_as_it_is_when_the_component_starts()
    {
        using var g = new GameEngine();
        var own = Texture.PlaceholderCube(8, "authored");
        LightingSetup? setup = null;
        g.Engine.Scene(BareScene, () => setup = new SceneObject("Luz").AddComponent(new LightingSetup { cubemap = own }));
        g.Load(BareScene);
        // Load alone does not start the component; its map becomes the global one in the frame
        // that follows.
        Assert.NotSame(own, Reflection(g));
        g.Frames(1);
        Assert.Same(own, Reflection(g));
        Assert.Same(own, setup!.cubemap);
    }

    [Fact]
    public void Without_reflections_the_map_holds_only_the_sky_until_a_level_with_reflections_is_chosen()
    {
        using var g = new GameEngine();
        var graphics = g.Runtime.GetService<GraphicsSettings>()!;
        var off = graphics.Levels.ToList().FindIndex(l => !l.Specular);
        var on = graphics.Levels.ToList().FindIndex(l => l.Specular);
        // FindIndex gives -1 when nothing matches, which would otherwise reach SetQualityLevel as
        // a level.
        Assert.True(off >= 0 && on >= 0, "the levels include one with reflections and one without");
        graphics.SetQualityLevel(off);
        g.Load(GameScenes.Driving);
        g.Frames(2);
        Assert.Equal(LightingSetup.SkyFaceSize, Reflection(g)!.Width);
        graphics.SetQualityLevel(off);
        Assert.Equal(LightingSetup.SkyFaceSize, Reflection(g)!.Width);
        // No frame runs between this call and the check, so the map has to be redrawn while the
        // level is being set.
        graphics.SetQualityLevel(on);
        Assert.Equal(LightingSetup.SceneFaceSize, Reflection(g)!.Width);
        Assert.Same(g.Runtime.FindAll<LightingSetup>().Single().cubemap, Reflection(g));
    }
}
