using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>Timing a camera's view at a quality level off screen, whole or a horizontal strip at a time.</summary>
public class TrialViewTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 4)]
    [InlineData(3, 4)]
    [InlineData(2, 7)]
    public void Each_strip_of_the_clip_space_is_stretched_over_the_whole_of_it(int strip, int strips)
    {
        var m = RenderSystem.StripOf(strip, strips);
        // The strip's edges in normalised device y, the top strip first.
        var top = 1f - 2f * strip / strips;
        var bottom = 1f - 2f * (strip + 1) / strips;
        foreach (var w in new[] { 1f, 3.5f })
        {
            Assert.Equal(1f, Vector4.Transform(new Vector4(0.2f * w, top * w, 0f, w), m).Y / w, 4);
            Assert.Equal(-1f, Vector4.Transform(new Vector4(0.2f * w, bottom * w, 0f, w), m).Y / w, 4);
            // x, depth and w are left alone.
            var p = Vector4.Transform(new Vector4(0.3f * w, top * w, 0.5f * w, w), m);
            Assert.Equal((0.3f * w, 0.5f * w, w), (p.X, p.Z, p.W));
        }
    }

    [Fact]
    public void Without_a_window_there_is_nothing_to_time_and_the_settings_stay_as_they_are()
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        var camera = new SceneObject("Eye").AddComponent(new Camera());
        var before = (rs.Graphics.QualityLevel, rs.Graphics.LevelChoices, rs.Graphics.AntiAliasing, rs.Graphics.ResolutionScale);
        Assert.Null(rs.TimeView(camera, rs.Graphics.Levels[^1], 1280, 720));
        Assert.Null(rs.TimeView(camera, rs.Graphics.Levels[0], 1280, 720, strip: 2, strips: 4));
        Assert.Equal(before, (rs.Graphics.QualityLevel, rs.Graphics.LevelChoices, rs.Graphics.AntiAliasing, rs.Graphics.ResolutionScale));
    }
}

/// <summary>The same in a real window under Xvfb (see <see cref="TrialScenarios"/>).</summary>
public class WindowedTrialViewTests
{
    [WindowedFact]
    public void A_timed_view_at_every_level_takes_time_but_reaches_neither_the_screen_nor_the_settings()
    {
        var r = WindowedRunner.RunToSuccess("render-trial", Path.Combine(Path.GetTempPath(), "engine-render-shots"));
        Assert.Equal("True", r["times.positive"]);
        Assert.Equal("True", r["settings.kept"]);
        Assert.Equal("True", r["frame.kept"]);
        // The window still shows the main camera's red wall, not the trial eye's green one.
        Assert.True(r.Float("screen.redness") > 0.5f, r.Output);
        Assert.Equal(1, r.Int("cameras.drawn"));
    }
}
