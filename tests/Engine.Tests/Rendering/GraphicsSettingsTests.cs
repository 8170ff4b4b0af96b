/*
 * Checks how quality levels, anti-aliasing and resolution scale are stored and limited, and how
 * they reach the frame's environment. Choosing a level copies its preset into the current
 * settings, except that anti-aliasing can be held as pending until ApplyPendingChanges. Most tests
 * use a GraphicsSettings on its own; the fog and sun test goes through an engine, because there
 * the level is combined with scene components. The last test looks at the sky colours from which
 * the fog takes its tint.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class GraphicsSettingsTests
{
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(99, 3)]
    public void Quality_levels_are_clamped_to_the_known_ones(int asked, int level)
    {
        var g = new GraphicsSettings();
        g.SetQualityLevel(asked, true);
        Assert.Equal(level, g.QualityLevel);
        Assert.Equal(g.Levels[level], g.Preset);
    }

    [Fact]
    public void Lower_levels_draw_less()
    {
        var g = new GraphicsSettings();
        Assert.Equal(["Baixo", "Médio", "Alto", "Ultra"], g.LevelNames);
        // Neighbours are compared pairwise. Draw distance and detail must rise strictly; fog end,
        // anti-aliasing and resolution scale may stay level but never drop.
        for (var i = 1; i < g.Levels.Count; i++)
        {
            Assert.True(g.Levels[i].DrawDistance > g.Levels[i - 1].DrawDistance);
            Assert.True(g.Levels[i].FogEnd >= g.Levels[i - 1].FogEnd);
            Assert.True(g.Levels[i].AntiAliasing >= g.Levels[i - 1].AntiAliasing);
            Assert.True(g.Levels[i].ResolutionScale >= g.Levels[i - 1].ResolutionScale);
            Assert.True(g.Levels[i].Detail > g.Levels[i - 1].Detail);
            // Each level differs from the one below in something that costs.
            Assert.NotEqual(g.Levels[i] with { Name = "" }, g.Levels[i - 1] with { Name = "" });
        }
        Assert.False(g.Levels[0].Shadows);
        Assert.False(g.Levels[0].Specular);
        Assert.True(g.Levels[^1].Shadows);
    }

    [Fact]
    public void Cheap_changes_apply_at_once_and_anti_aliasing_waits_unless_asked()
    {
        var g = new GraphicsSettings(startLevel: 0);
        var changes = 0;
        g.Changed += _ => changes++;
        g.SetQualityLevel(3, applyExpensiveChanges: false);
        Assert.Equal(3, g.QualityLevel);
        Assert.True(g.Shadows);
        Assert.Equal(g.Levels[3].ResolutionScale, g.ResolutionScale);
        // The cheap settings have already moved to level 3, while the sample count still has the
        // value from level 0 and 4 waits as pending.
        Assert.Equal(0, g.AntiAliasing);
        Assert.Equal(4, g.PendingAntiAliasing);
        g.ApplyPendingChanges();
        Assert.Equal(4, g.AntiAliasing);
        Assert.Null(g.PendingAntiAliasing);

        g.SetQualityLevel(1, applyExpensiveChanges: true);
        Assert.Equal(0, g.AntiAliasing);
        Assert.Null(g.PendingAntiAliasing);
        // Two level changes and one applied pending change each raise the event once; the level
        // count below leaves out both the starting level and the pending change.
        Assert.Equal(3, changes);
        Assert.Equal(2, g.LevelChoices);
    }

    [Fact]
    public void Each_level_brings_its_resolution_scale_and_a_scale_set_by_hand_holds_until_the_next_level()
    {
        // Two presets that differ only in name and scale, so a changed scale can only come from
        // the level. The 100 and 0.5 they share give the detail distance of 50.
        QualityPreset Level(string name, float scale) => new(name, scale, 0, false, 100f, 10f, 100f, 0.5f, false);
        var g = new GraphicsSettings([Level("a", 0.5f), Level("b", 0.9f)], startLevel: 0);
        Assert.Equal(0.5f, g.ResolutionScale);
        g.ResolutionScale = 0.3f;
        Assert.Equal(0.3f, g.ResolutionScale);
        Assert.Equal(0, g.LevelChoices); // not a chosen level
        g.SetQualityLevel(1);
        Assert.Equal(0.9f, g.ResolutionScale);
        Assert.Equal(50f, g.DetailDistance);
        // Returns to the preset's 0.5, not to the 0.3 set by hand earlier: a manual value isn't
        // remembered per level.
        g.SetQualityLevel(0);
        Assert.Equal(0.5f, g.ResolutionScale);
    }

    /// <summary>
    /// Requests round down to 0, 2, 4 or 8, so 3 becomes 2 and 16 becomes 8. Supersampling by 2
    /// starts at 4 samples, and edge smoothing comes with 2 and 8 but not with 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, false)]
    [InlineData(1, 0, 1, false)]
    [InlineData(2, 2, 1, true)]
    [InlineData(3, 2, 1, true)]
    [InlineData(4, 4, 2, false)]
    [InlineData(6, 4, 2, false)]
    [InlineData(8, 8, 2, true)]
    [InlineData(16, 8, 2, true)]
    public void Anti_aliasing_sample_counts_map_to_supersampling_and_edge_smoothing(int asked, int samples, int factor, bool smoothing)
    {
        var g = new GraphicsSettings { AntiAliasing = asked };
        Assert.Equal(samples, g.AntiAliasing);
        Assert.Equal(factor, g.SupersampleFactor);
        Assert.Equal(smoothing, g.EdgeSmoothing);
    }

    /// <summary>
    /// NaN needs handling of its own, as a plain clamp would let it through; it ends up at full
    /// scale.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0f, 0.1f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Resolution_scale_is_kept_in_range(float asked, float kept) =>
        Assert.Equal(kept, new GraphicsSettings { ResolutionScale = asked }.ResolutionScale);

    [Fact]
    public void The_frame_uses_the_level_fog_and_the_scene_sky()
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        rs.Graphics.SetQualityLevel(2);
        var sky = Material.Sky("Sky");
        new SceneObject("Env").AddComponent(new LightSettings { Sky = sky, FogDistanceScale = 0.5f });
        var env = rs.Environment();
        Assert.Same(sky, env.Sky);
        // The scene's factor of 0.5 multiplies both fog distances of the level, so scene and
        // quality both have a say.
        Assert.Equal(rs.Graphics.FogStart * 0.5f, env.FogStart);
        Assert.Equal(rs.Graphics.FogEnd * 0.5f, env.FogEnd);
        // Fog takes the sky's horizon colour, so distant things fade into the sky behind them.
        Assert.Equal(SkyModel.Horizon(sky).ToVector3(), env.FogColor);
        Assert.Equal(FrameEnvironment.DefaultSunDirection, env.SunDirection);

        var sun = new SceneObject("Sun");
        // Looking straight down, the usual Y up would be parallel to the view, so Z serves as up.
        sun.Transform.LookAt(new Vector3(0f, -1f, 0f), Vector3.UnitZ);
        sun.AddComponent(new DirectionalLight { Intensity = 2f, Color = new Color4(1f, 0.5f, 0.25f) });
        env = rs.Environment();
        Assert.True(Vector3.Distance(-Vector3.UnitY, env.SunDirection) < 1e-4f);
        // Colour times intensity: (1, 0.5, 0.25) × 2, with red going past 1 unclamped.
        Assert.Equal(new Vector3(2f, 1f, 0.5f), env.SunColor);
    }

    [Fact]
    public void Sky_tint_and_exposure_change_the_sky_colour()
    {
        var sky = Material.Sky();
        var day = SkyModel.Evaluate(sky, Vector3.UnitY);
        Assert.True(day.B > day.R, "a clear sky is blue overhead");

        sky.SetColor(MaterialProperty.SkyTint, new Color4(1f, 128f / 255f, 0f));
        var sunset = SkyModel.Horizon(sky);
        Assert.True(sunset.R > sunset.B, "an orange tint makes the horizon warm");

        // An even grey replaces the orange first, so that tint can't account for the darker
        // result.
        sky.SetColor(MaterialProperty.SkyTint, new Color4(0.5f, 0.5f, 0.5f));
        sky.SetFloat(MaterialProperty.Exposure, 1.5f);
        var dusk = SkyModel.Evaluate(sky, Vector3.UnitY);
        Assert.True(dusk.B < day.B && dusk.G < day.G, "lower exposure darkens the sky");
        sky.SetFloat(MaterialProperty.Exposure, 0f);
        // Zero exposure must give exact black, with no constant term left over.
        Assert.Equal(Color4.Black, SkyModel.Evaluate(sky, Vector3.UnitY));
    }
}
