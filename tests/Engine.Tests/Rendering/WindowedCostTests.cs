/*
 * Checks the cost of drawing by running named scenarios through WindowedRunner and asserting on
 * the values they report: bytes allocated, shader variants, sky pixels, and the font atlases and
 * meshes held. The measuring happens in the scenario, so a key or scenario name changed there must
 * be changed here too.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>What drawing costs in a real window under Xvfb (see <see cref="CostScenarios"/>).</summary>
public class WindowedCostTests
{
    private static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "engine-render-shots");

    private static WindowedResult Run(string scenario) => WindowedRunner.RunToSuccess(scenario, ShotDir);

    [WindowedFact]
    public void Steady_frames_allocate_nothing_and_only_anti_aliasing_draws_off_screen()
    {
        var r = Run("render-steady");
        Assert.Equal("False", r["plain.offscreen"]);
        Assert.Equal("True", r["aa2.offscreen"]);
        // Only the measured frames must allocate exactly zero bytes. What the settling frames
        // allocated goes into the failure message and is not asserted, so warm-up costs do not
        // fail the test.
        foreach (var pass in new[] { "plain", "aa2" })
            Assert.True(r.Int($"{pass}.bytes") == 0,
                $"{pass}: {r.Int($"{pass}.bytes")} bytes after {r.Int($"{pass}.settling.bytes")} settling; " +
                $"{r[$"{pass}.changes"]}\n{r.Output}");
    }

    [WindowedFact]
    public void Every_surface_shader_variant_a_draw_can_ask_for_compiles()
    {
        var r = Run("render-variants");
        // The expected count comes from the enumeration itself, so a new variant needs no number
        // changed here, but the scenario must report having tried it.
        Assert.Equal(CostScenarios.ReachableVariants().Count(), r.Int("variants"));
        Assert.Equal("none", r["invalid"]);
    }

    [WindowedFact]
    public void The_sky_fills_only_what_nothing_covers_and_keeps_its_sun_disc()
    {
        var r = Run("render-far-and-sun");
        Assert.True(r.Float("far.redness") > 0.5f, "a wall near the far end of the view is drawn over the sky");
        Assert.True(r.Float("sun.centre") > 0.95f, "the middle of the sun disc is white");
        Assert.True(r.Float("sun.aside") < 0.9f, "four disc radii away is sky");
        Assert.True(r.Float("sun.aside.blueness") > 0.05f, "and the sky there is still blue");
    }

    [WindowedFact]
    public void Font_atlases_are_shared_by_near_sizes_unloaded_when_unused_and_made_again_when_needed()
    {
        var r = Run("font-atlas-unload");
        // The counts trace one atlas going and returning: two in use, still two during the pulse,
        // one once hidden, two again.
        Assert.Equal(2, r.Int("atlases.both"));
        Assert.Equal(2, r.Int("atlases.pulse"));
        Assert.Equal(1, r.Int("atlases.hidden"));
        Assert.Equal(2, r.Int("atlases.again"));
    }

    [WindowedFact]
    public void Meshes_nothing_draws_any_more_leave_the_GPU_and_come_back_when_drawn()
    {
        var r = Run("mesh-unload");
        // Counts are relative to the scenario's own start, so exactly one mesh must go and return:
        // 5, then 4, then 5.
        Assert.Equal(r.Int("meshes.before") - 1, r.Int("meshes.after"));
        Assert.Equal(r.Int("meshes.before"), r.Int("meshes.again"));
    }
}
