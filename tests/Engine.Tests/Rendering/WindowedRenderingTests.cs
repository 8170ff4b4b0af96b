/*
 * Checks what the renderer puts on screen, from numbers measured in a real window. Each test names
 * a scenario, which Run starts in a child process through WindowedRunner; the scenario reports its
 * measurements as text, and the test asserts on them by key. No test here touches a window itself,
 * so the keys and number formats must match what the scenarios report. A missing key throws with
 * the scenario's output instead of passing unnoticed.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>The real window under Xvfb, each scenario in its own process (see <see cref="RenderScenarios"/>).</summary>
public class WindowedRenderingTests
{
    private static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "engine-render-shots");

    private static WindowedResult Run(string scenario) => WindowedRunner.RunToSuccess(scenario, ShotDir);

    [WindowedFact]
    public void A_lit_scene_draws_sky_shaded_faces_shadows_and_a_minimap()
    {
        var r = Run("render-scene");
        Assert.True(File.Exists(r["shot"]));
        Assert.True(r.Float("sky.blueness") > 0.1f, "the sky is blue");
        Assert.True(r.Float("redbox.redness") > 0.3f, "the red box is drawn where the camera projects it");
        Assert.True(MathF.Abs(r.Float("redbox.top") - r.Float("redbox.side")) > 0.05f, "faces towards and away from the sun differ");
        Assert.True(r.Float("minimap.centre.redness") > 0.3f, "the top-down minimap shows the red box at its centre");
        Assert.Equal(2, r.Int("stats.cameras"));
        Assert.True(r.Int("stats.shadows") >= 2);
        Assert.True(r.Float("shadow.darkening") > 0.05f, $"a blob shadow darkens the road by {r["shadow.darkening"]}");
    }

    [WindowedFact]
    public void Anti_aliasing_and_resolution_scaling_change_the_picture()
    {
        var r = Run("render-quality");
        // An exact zero shows that the plain picture repeats itself, so the differences above 200
        // asked for below come from the setting and not from chance.
        Assert.Equal(0f, r.Float("plain-again.difference"));
        // 1280x720 doubled each way is 2560x1440, four rendered pixels for each one shown; the 8
        // level uses the same target size. A scale of 0.3 gives 384x216.
        Assert.Equal("2560x1440", r["aa4.target"]);
        Assert.Equal("2560x1440", r["aa8.target"]);
        Assert.Equal("384x216", r["scale03.target"]);
        foreach (var name in new[] { "aa2", "aa4", "aa8", "scale03" })
        {
            Assert.True(r.Float($"{name}.difference") > 200f, $"{name} looks like the plain picture");
            Assert.True(r.Float($"{name}.detail") < r.Float("plain.detail") * 0.9f, $"{name} has edges as hard as the plain picture");
        }
        Assert.True(r.Float("scale03.detail") < r.Float("aa4.detail"), "30 % resolution is blurrier than anti-aliasing");
        Assert.Equal("800x600", r["resized.screen"]);
        Assert.Equal("1600x1200", r["resized.target"]);
    }

    [WindowedFact]
    public void Material_pictures_and_the_reflection_texture_are_drawn()
    {
        var r = Run("render-textures");
        Assert.True(r.Float("painted.greenness") > 0.4f, "a white material shows its green picture");
        Assert.True(r.Float("mirror.magenta") > 0.1f, "a reflective ball mirrors the global Reflection texture");
    }

    [WindowedFact]
    public void A_faded_renderer_lets_what_is_behind_it_show_through_joined_parts_too()
    {
        var r = Run("render-faded");
        foreach (var colour in new[] { "redness", "purpleness" })
        {
            // The whole body must first show more than 0.4, or a picture with nothing in it would
            // pass the next check. At 0.4 whole, the faded reading has to be under 0.2.
            Assert.True(r.Float($"whole.{colour}") > 0.4f, $"the whole body shows its colour ({r[$"whole.{colour}"]})");
            Assert.True(r.Float($"faded.{colour}") < r.Float($"whole.{colour}") * 0.5f,
                $"faded to a quarter it still shows {r[$"faded.{colour}"]} of {r[$"whole.{colour}"]}");
        }
    }

    /// <summary>
    /// Splits a reported value such as "0.8,0.2,0.1" into its channels, red first. The invariant
    /// culture matters because the comma separates the channels and cannot also be the decimal
    /// sign.
    /// </summary>
    private static float[] Rgb(WindowedResult r, string key) =>
        r[key].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    [WindowedFact]
    public void A_cube_map_drawn_round_a_point_holds_each_direction_and_a_mirror_shows_it_the_right_way_round()
    {
        var r = Run("render-cubemap");
        var east = Rgb(r, "faces.east");
        var west = Rgb(r, "faces.west");
        var up = Rgb(r, "faces.up");
        // Channels are compared with each other, not with fixed values, so the check is about hue
        // and holds over a range of brightness.
        Assert.True(east[0] > east[1] + 0.4f, $"east is the red wall: {r["faces.east"]}");
        Assert.True(west[1] > west[0] + 0.4f, $"west is the green wall: {r["faces.west"]}");
        Assert.True(up[2] > up[0] + 0.1f, $"up is the blue sky: {r["faces.up"]}");
        var right = Rgb(r, "ball.right");
        var left = Rgb(r, "ball.left");
        var top = Rgb(r, "ball.top");
        Assert.True(right[0] > right[1] + 0.15f, $"the ball's right mirrors the red wall: {r["ball.right"]}");
        Assert.True(left[1] > left[0] + 0.15f, $"the ball's left mirrors the green wall: {r["ball.left"]}");
        // Blue must lead red but may trail green by up to 0.02, so a slightly greenish sky still
        // passes.
        Assert.True(top[2] > top[0] + 0.05f && top[2] > top[1] - 0.02f, $"the ball's top mirrors the sky: {r["ball.top"]}");
    }

    [WindowedFact]
    public void Sky_tint_and_exposure_show_on_screen()
    {
        var r = Run("render-sky");
        // This local function hides the class's Rgb inside this test: it takes the value itself,
        // not a result and a key.
        static float[] Rgb(string s) => s.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var day = Rgb(r["day.top"]);
        var tinted = Rgb(r["tinted.top"]);
        var dim = Rgb(r["dim.top"]);
        Assert.True(day[2] > day[0] + 0.15f, "a clear day is blue");
        Assert.True(tinted[0] > day[0] + 0.1f && tinted[2] < day[2] - 0.3f, "an orange tint turns the sky orange");
        Assert.True(dim.Sum() < day.Sum() * 0.6f, "lower exposure darkens the sky");
    }

    [WindowedFact]
    public void Thumbnails_picture_the_model_on_a_clear_background()
    {
        var r = Run("render-thumbnail");
        Assert.Equal("True", r["thumb.onGpu"]);
        Assert.Equal("256x160", r["thumb.size"]);
        Assert.Equal(0f, r.Float("thumb.cornerAlpha"));
        Assert.InRange(r.Float("thumb.coverage"), 0.15f, 0.8f);
        Assert.True(r.Float("thumb.paintCoverage") > 0.05f, "the red paint shows");
        Assert.Equal("True", r["thumb.same"]);
    }

    [WindowedFact]
    public void A_batched_street_is_drawn_in_far_fewer_draws()
    {
        var r = Run("render-batched-draws");
        // Multiplying keeps the ratio in whole numbers: 20 batched draws pass only if more than
        // 100 are needed without batching.
        Assert.True(r.Int("on.draws") * 5 < r.Int("off.draws"), $"{r["on.draws"]} draws batched, {r["off.draws"]} not");
        Assert.Equal(r.Int("on.draws") - 1, r.Int("on.batches")); // all but the car
        Assert.Equal("False", r["car.batched"]);
        Assert.Equal(r.Int("off.shadows"), r.Int("on.shadows"));
        Assert.Equal("False", r["moved.batched"]);
    }

    [WindowedFact]
    public void A_batched_street_looks_the_same_as_the_unbatched_one()
    {
        var r = Run("render-batched-pixels");
        // The mean alone could hide a few badly wrong pixels, so the changed ones are counted too.
        // That limit is a whole-number division: 10,000 samples allow at most 19 changes, and
        // fewer than 500 samples make a limit of 0, which no count can be under.
        Assert.True(r.Float("difference.mean") < 0.002f, $"mean colour change {r["difference.mean"]} per channel");
        // Combined vertices are moved to world space on the CPU, so a few edge pixels may round the other way.
        Assert.True(r.Int("difference.changed") < r.Int("difference.sampled") / 500,
            $"{r["difference.changed"]} of {r["difference.sampled"]} sampled pixels changed visibly");
        Assert.True(r.Float("road.on") - r.Float("shadow.on") > 0.02f, "the blob shadow darkens the road behind the car");
        Assert.Equal("True", r["moved.onScreen"]);
        var wall = r["moved.wallColour"].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.True(wall[0] > 0.45f && wall[2] - wall[0] < 0.05f, $"the lifted house's wall, not the blue sky, is drawn where it went ({r["moved.wallColour"]})");
    }

    [WindowedFact]
    public void Steady_batched_frames_allocate_nothing()
    {
        // Only the steady frames must allocate exactly zero; the settling bytes appear in the
        // failure message and are not checked.
        var r = Run("render-batched-steady");
        Assert.True(r.Int("steady.bytes") == 0,
            $"240 steady batched frames allocated {r["steady.bytes"]} bytes (the 120 settling frames before them {r["settling.bytes"]})");
    }
}
