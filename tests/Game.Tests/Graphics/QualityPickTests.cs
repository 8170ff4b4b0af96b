using Engine;
using Game.Content;
using Game.Graphics;
using Game.Tests.Support;

namespace Game.Tests.Graphics;

/// <summary>The first start's pick of a quality level, on a fake view whose levels take given times.</summary>
public class QualityPickTests
{
    /// <summary>Ready after a few frames; each level's whole view takes its given milliseconds, split evenly over the strips, each strip with an overhead.</summary>
    private sealed class FakeView(double[] wholeMs, GraphicsSettings graphics, PreferenceStore prefs) : IQualityTrialView
    {
        public const double StripOverhead = 2.0;
        private int _prepared;
        public int Trials;
        public int MostStrips;
        public bool Disposed;
        public readonly List<string> Seen = new();

        public bool Prepare() => ++_prepared >= 3;

        public double? Time(QualityPreset level, int strip, int strips, int width, int height, bool empty)
        {
            Trials++;
            MostStrips = Math.Max(MostStrips, strips);
            if (empty) return StripOverhead;
            // Trials never choose, announce or store a level.
            Seen.Add($"{graphics.LevelChoices}:{prefs.HasKey(QualityStartup.PreferenceKey)}");
            // Every strip pays the same overhead (a whole view once); the pick takes the extra ones back out.
            var whole = wholeMs[graphics.Levels.ToList().FindIndex(l => l.Name == level.Name)];
            return (whole - StripOverhead) / strips + StripOverhead;
        }

        public void Dispose() => Disposed = true;
    }

    private static (GameEngine Game, FakeView View, QualityPick Pick) MenuWithPick(double[] wholeMs)
    {
        var g = new GameEngine();
        g.Load(GameScenes.Menu);
        var view = new FakeView(wholeMs, GraphicsSettings.Current, g.Runtime.Prefs);
        var pick = QualityPick.Start(g.Runtime, view);
        return (g, view, pick);
    }

    private static string? Stored(GameEngine g) =>
        g.Runtime.Prefs.HasKey(QualityStartup.PreferenceKey) ? g.Runtime.Prefs.GetString(QualityStartup.PreferenceKey) : null;

    [Theory]
    // whole view at each level (ms) -> the level chosen
    [InlineData(new[] { 4.0, 8.0, 12.0, 30.0 }, 2)] // the highest that fits
    [InlineData(new[] { 4.0, 8.0, 14.0, 14.5 }, 2)] // just over the budget (14.2 ms) does not fit, even in strips
    [InlineData(new[] { 4.0, 5.0, 6.0, 7.0 }, 3)] // everything fits
    [InlineData(new[] { 40.0, 60.0, 90.0, 200.0 }, 0)] // nothing fits: the lowest
    [InlineData(new[] { 4.0, 16.0, 12.0, 13.0 }, 3)] // a level just over the budget does not hide the higher ones that fit
    [InlineData(new[] { 4.0, 30.0, 12.0, 13.0 }, 0)] // one far over it ends the trials: the ones above are taken to cost more
    public void The_highest_level_whose_view_fits_a_60_fps_frame_is_chosen_logged_applied_and_stored(double[] wholeMs, int expected)
    {
        var (g, view, _) = MenuWithPick(wholeMs);
        using var _g = g;
        g.FramesUntil(() => g.Runtime.FindObject("QualityPick") == null, 2000);
        var name = GraphicsSettings.Current.Levels[expected].Name;
        Assert.Equal(expected, GraphicsSettings.Current.QualityLevel);
        Assert.Equal([QualityPick.ChosenLine + name], g.LogLines.Where(l => l.StartsWith(QualityPick.ChosenLine, StringComparison.Ordinal)));
        Assert.Equal(name, Stored(g));
        Assert.True(view.Disposed);
        Assert.All(view.Seen, s => Assert.Equal("0:False", s));
    }

    [Theory]
    [InlineData(4.0, 0)] // none fits: the lowest
    [InlineData(14.1, 0)]
    [InlineData(14.2, 1)]
    [InlineData(20.0, 2)] // a level not timed never counts as fitting
    public void Choose_takes_the_highest_level_within_the_budget_or_the_lowest(double budget, int expected) =>
        Assert.Equal(expected, QualityPick.Choose([14.1, 14.2, 19.0, null], budget));

    // Started on the splash (a first start), the pick holds the splash up, times every view whole there and
    // keeps off the menu's frames: the menu comes once the level is chosen and stored.
    [Fact]
    public void On_the_splash_the_pick_holds_it_and_times_whole_views_before_the_menu()
    {
        using var g = new GameEngine();
        g.Load(GameScenes.Splash);
        var view = new FakeView([4, 8, 12, 30], GraphicsSettings.Current, g.Runtime.Prefs);
        QualityPick.Start(g.Runtime, view);
        var frames = g.FramesUntil(() => g.Runtime.Scenes.Active.BuildIndex == GameScenes.Menu, 2000);
        Assert.Null(g.Runtime.FindObject("QualityPick"));
        Assert.Equal("Alto", Stored(g));
        Assert.Equal(1, view.MostStrips);
        Assert.True(frames > 42, $"the menu came after {frames} frames, no later than an unheld splash");
    }

    [Fact]
    public void A_level_chosen_by_the_player_during_the_trials_wins_and_nothing_is_announced()
    {
        var (g, view, _) = MenuWithPick([4, 5, 6, 7]);
        using var _g = g;
        g.FramesUntil(() => view.Trials > 0, 2000);
        GraphicsSettings.Current.SetQualityLevel(1);
        g.Frames(3);
        Assert.Null(g.Runtime.FindObject("QualityPick"));
        Assert.Equal(1, GraphicsSettings.Current.QualityLevel);
        Assert.Equal("Médio", Stored(g));
        Assert.DoesNotContain(g.LogLines, l => l.StartsWith(QualityPick.ChosenLine, StringComparison.Ordinal));
        Assert.True(view.Disposed);
    }

    [Fact]
    public void Leaving_for_the_town_before_the_end_stores_nothing()
    {
        var (g, view, _) = MenuWithPick([4, 5, 6, 7]);
        using var _g = g;
        g.Frames(5);
        g.Load(GameScenes.Driving);
        g.Frames(3);
        Assert.Null(g.Runtime.FindObject("QualityPick"));
        Assert.Null(Stored(g));
        Assert.Equal(GraphicsSettings.DefaultLevel, GraphicsSettings.Current.QualityLevel);
        Assert.Contains("Qualidade: medição interrompida, nada guardado.", g.LogLines);
        Assert.True(view.Disposed);
    }

    [Fact]
    public void A_view_with_nothing_to_time_keeps_the_default_and_stores_nothing()
    {
        using var g = new GameEngine();
        g.Load(GameScenes.Menu);
        // The real town view without a window: it builds, then has nothing to draw with.
        var pick = QualityPick.Start(g.Runtime, new TownTrialView(g.Runtime, GameScenes.ContentDirectory));
        g.FramesUntil(() => g.Runtime.FindObject("QualityPick") == null, 2000);
        Assert.Null(g.Runtime.FindObject("TrialTown"));
        Assert.Null(Stored(g));
        Assert.Equal(GraphicsSettings.DefaultLevel, GraphicsSettings.Current.QualityLevel);
        Assert.Contains("Qualidade: nada para medir.", g.LogLines);
    }

    [Fact]
    public void A_headless_first_start_or_a_stored_level_starts_no_pick()
    {
        using (var headless = new GameEngine())
        {
            headless.Load(GameScenes.Menu);
            headless.Frames(30);
            Assert.Null(headless.Runtime.FindObject("QualityPick"));
            Assert.Null(Stored(headless));
        }
        Assert.False(QualityStartup.Choose(GraphicsSettings.StandardLevels, null, "Alto", canMeasure: true, _ => { }).Pick);
    }
}
