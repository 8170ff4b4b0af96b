using System.Diagnostics;
using System.Globalization;
using Engine;
using Game.UI;
using Game.Content;

namespace Game.Graphics;

/// <summary>
/// The first windowed start's choice of quality level: while the splash and the menu show, the town's view is
/// timed at each level, cheapest first, a share of a frame at a time, then the highest level whose view leaves a
/// 60 fps frame room for the rest is chosen, logged, applied and (through the keeper) stored. A player's own
/// choice meanwhile, or leaving for the town first, ends it with nothing chosen; the trials store nothing.
/// </summary>
public sealed class QualityPick : Component
{
    public const string ChosenLine = "Qualidade escolhida: ";
    public const double TargetFps = 60;
    /// <summary>
    /// Share of a 60 fps frame the town's view may take when timed alone until drawn: the rest is the minimap,
    /// the interface, physics and the buffer swap (set against the windowed driving frame at each level).
    /// </summary>
    public const double ViewShare = 0.85;
    /// <summary>A counted round's trials in a menu frame stay within about this share of its median frame.</summary>
    public const double FrameShare = 0.6;
    /// <summary>Timing rounds: the first warms the caches and sizes the strips, the others count.</summary>
    public const int Rounds = 4;
    /// <summary>A level whose best time is this many times over the budget ends the trials of the levels above it.</summary>
    public const double HopelessFactor = 1.5;
    /// <summary>The whole pick, from its first frame, takes at most this long; levels not timed by then do not hold.</summary>
    public const float SecondsAllowed = 3f;
    /// <summary>Menu frames only watched before the trials, to learn what a plain one takes.</summary>
    public const int WatchedFrames = 20;
    /// <summary>Getting the view ready takes about this much of a frame (the splash's, mostly).</summary>
    public const double PrepareSliceMs = 6;

    public IQualityTrialView? view;
    /// <summary>The scenes it works in: the splash and the menu.</summary>
    public int[] scenes = [GameScenes.Splash, GameScenes.Menu];
    /// <summary>The scene whose frames the trials share: the menu.</summary>
    public int trialScene = GameScenes.Menu;
    /// <summary>The scene held up while the trials run: the splash.</summary>
    public int holdScene = GameScenes.Splash;

    private SplashScreen? _splash;

    private readonly Stopwatch _clock = new();
    private readonly Stopwatch _frame = new();
    private readonly List<double> _frameTimes = new();
    private GraphicsSettings? _graphics;
    private int _choicesAtStart;
    private double?[] _best = [];
    private double[] _last = [];
    private int[] _strips = [];
    private int _levels, _round, _level, _strip;
    private double _sum;
    private double? _emptyStrip;
    private bool _workedLastFrame, _ready, _warmUpWhole;
    private int _sceneOfLastFrame = -1;

    /// <summary>Budget of a level's whole view, in milliseconds.</summary>
    public static double ViewBudgetMs => 1000.0 / TargetFps * ViewShare;

    /// <summary>The highest level whose view fits the budget; the lowest when none does. Null entries were not timed.</summary>
    public static int Choose(IReadOnlyList<double?> viewMs, double budgetMs)
    {
        for (var i = viewMs.Count - 1; i >= 0; i--)
            if (viewMs[i] is double ms && ms <= budgetMs) return i;
        return 0;
    }

    /// <summary>Starts the pick on an object that outlives the splash (the menu is where it ends).</summary>
    public static QualityPick Start(Runtime runtime, IQualityTrialView trial)
    {
        var host = new SceneObject("QualityPick");
        host.KeepAcrossSceneLoads();
        return host.AddComponent(new QualityPick { view = trial });
    }

    protected override void OnStart()
    {
        _graphics = Runtime.GetService<GraphicsSettings>();
        _choicesAtStart = _graphics?.LevelChoices ?? 0;
        _levels = _graphics?.Levels.Count ?? 0;
        _best = new double?[_levels];
        _last = new double[_levels];
        _strips = Enumerable.Repeat(1, _levels).ToArray();
        _clock.Start();
    }

    protected override void OnUpdate()
    {
        var scene = Runtime.Scenes.Active.BuildIndex;
        if (_frame.IsRunning && !_workedLastFrame && scene == trialScene && _sceneOfLastFrame == scene)
            _frameTimes.Add(_frame.Elapsed.TotalMilliseconds);
        _frame.Restart();
        _sceneOfLastFrame = scene;
        _workedLastFrame = false;
        if (_graphics == null || view == null || _levels == 0)
        {
            Finish(null, "Qualidade: nada para medir.");
            return;
        }
        if (_graphics.LevelChoices != _choicesAtStart)
        {
            Finish(null, null); // the player chose; the keeper stored it
            return;
        }
        if (scene >= 0 && !scenes.Contains(scene))
        {
            Finish(null, "Qualidade: medição interrompida, nada guardado.");
            return;
        }
        if (_clock.Elapsed.TotalSeconds > SecondsAllowed)
        {
            Decide();
            return;
        }
        // The trials keep off the menu's frames: the splash waits for them (the pick ends within its time).
        if (scene == holdScene && _splash == null) (_splash = Runtime.FindFirst<SplashScreen>())?.Hold(this);
        var work = Stopwatch.StartNew();
        if (!_ready)
        {
            // Getting ready a slice a frame; the first frames of each scene are only watched.
            if (scene != trialScene || _frameTimes.Count >= WatchedFrames || scene < 0)
            {
                _workedLastFrame = true;
                while (!(_ready = view.Prepare()) && work.Elapsed.TotalMilliseconds < PrepareSliceMs) { }
            }
            return;
        }
        // The warm-up round (first use of each level's targets and shaders) goes whole, a level a frame, while the
        // splash shows; what is left of it after the splash, and the counted rounds, share the menu's frames.
        var inTrialScene = scene == trialScene;
        if (inTrialScene && _frameTimes.Count < WatchedFrames) return;
        // Outside the menu (the held splash) every round goes whole, a level a frame.
        _warmUpWhole = !inTrialScene;
        _workedLastFrame = true;
        var slice = _warmUpWhole ? 0 : FrameShare * Median(_frameTimes);
        var spent = 0.0;
        do
        {
            if (TimeOneStrip(slice) is not double ms) return;
            spent += ms;
        }
        // Another strip only when it should still fit, going by what this one took.
        while (!_warmUpWhole && spent + NextStripEstimate() <= slice);
    }

    /// <summary>Times the next strip and returns its milliseconds; null once the pick has ended.</summary>
    private double? TimeOneStrip(double slice)
    {
        var levels = _graphics!.Levels;
        // Counted rounds cut a view in as many strips as keep each within the frame's share, by its last time.
        // A warm-up strip in the menu is as thin as strips go: its level's cost is not known yet.
        var strips = _strip > 0 ? _strips[_level]
            : _strips[_level] = _warmUpWhole ? 1 : _round > 0 ? StripsFor(_last[_level], slice) : RenderSystem.MaxTrialStrips;
        int width = Math.Max(1, Runtime.Backend.ScreenWidth), height = Math.Max(1, Runtime.Backend.ScreenHeight);
        if (_round > 0 && strips > 1 && _strip == 0 && _emptyStrip == null)
        {
            // What any trial costs for nothing (a one-pixel view of the sky): a view in strips pays it once a
            // strip, a whole frame once.
            if (view!.Time(levels[_level], 0, 1, 1, 1, empty: true) is not double e) return Nothing();
            _emptyStrip = e;
            return e;
        }
        if (view!.Time(levels[_level], _strip, strips, width, height) is not double t) return Nothing();
        _sum += t;
        if (++_strip < strips) return t;

        // A whole view timed: keep it (after the warm-up round) and size its strips for the next round.
        var whole = strips > 1 && _emptyStrip is double empty ? Math.Max(_sum / strips, _sum - (strips - 1) * empty) : _sum;
        _emptyStrip = null;
        _last[_level] = whole;
        if (_round > 0) _best[_level] = Math.Min(_best[_level] ?? double.MaxValue, whole);
        _strip = 0;
        _sum = 0;
        // The levels above cost more still: not worth the frames once this one is out of reach.
        if (_best[_level] > HopelessFactor * ViewBudgetMs) _levels = _level + 1;
        if (++_level < _levels) return t;
        _level = 0;
        if (++_round < Rounds) return t;
        Decide();
        return null;
    }

    private double NextStripEstimate() =>
        _round == 0 ? (_strip == 0 ? double.MaxValue : _sum / _strip)
        : _strip == 0 ? _last[_level] / StripsFor(_last[_level], FrameShare * Median(_frameTimes)) : _last[_level] / _strips[_level];

    private double? Nothing()
    {
        Finish(null, "Qualidade: nada para medir.");
        return null;
    }

    private static int StripsFor(double ms, double slice) =>
        Math.Clamp((int)Math.Ceiling(ms / Math.Max(0.1, slice)), 1, RenderSystem.MaxTrialStrips);

    private void Decide()
    {
        if (_best.All(v => v == null))
        {
            Finish(null, "Qualidade: sem tempo para medir, nada guardado.");
            return;
        }
        var chosen = Choose(_best, ViewBudgetMs);
        var times = string.Join(" / ", _best.Select(v => v is double ms ? ms.ToString("F1", CultureInfo.InvariantCulture) : "-"));
        Finish(chosen, string.Create(CultureInfo.InvariantCulture,
            $"Qualidade: a vista da cidade levou {times} ms (limite {ViewBudgetMs:F1} ms), medida em {_clock.Elapsed.TotalSeconds:F1} s."));
    }

    private void Finish(int? level, string? line)
    {
        if (_splash is { IsAlive: true } splash) splash.Release(this);
        _splash = null;
        if (line != null) Runtime.Log.Write(line);
        view?.Dispose();
        view = null;
        Enabled = false;
        Owner.Destroy();
        if (level is int l && _graphics != null)
        {
            Runtime.Log.Write(ChosenLine + _graphics.Levels[l].Name);
            _graphics.SetQualityLevel(l, applyExpensiveChanges: true);
        }
    }

    protected override void OnDestroyed()
    {
        if (_splash is { IsAlive: true } splash) splash.Release(this);
        _splash = null;
        view?.Dispose();
        view = null;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return 1000.0 / TargetFps;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
