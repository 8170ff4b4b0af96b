namespace Engine;

/// <summary>Advances every tween once per frame, after components' updates and routines.</summary>
public sealed class TweenRunner : IFrameStage
{
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }
    public int ActiveCount => _tweens.Count(t => t.IsActive);

    internal Tween Add(object? target, float duration, Func<bool> alive, Action begin, Action<float> apply)
    {
        var tw = new Tween(this, target, duration, alive, begin, apply);
        _tweens.Add(tw);
        return tw;
    }

    public void Advance(Runtime runtime, float dt)
    {
        var frame = runtime.Time.FrameCount;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tw = _tweens[i];
            if (!tw.IsActive || tw.CreatedFrame == frame) continue;
            // A destroyed or disabled object stops its tweens where they are: a panel hidden mid-animation
            // shows again from where its own code puts it, not from a tween that ran on in the dark.
            if (!tw.TargetAlive || !tw.TargetEnabled)
            {
                tw.Cancel();
                continue;
            }
            try { tw.Step(dt); }
            catch (Exception e)
            {
                tw.Cancel();
                runtime.Log.Exception(e, "tween");
            }
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    public int Cancel(object target)
    {
        var owner = Tween.OwnerOf(target);
        var n = 0;
        foreach (var t in _tweens)
        {
            if (!t.IsActive) continue;
            if (ReferenceEquals(t.Target, target) || owner != null && ReferenceEquals(t.Owner, owner))
            {
                t.Cancel();
                n++;
            }
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        var owner = Tween.OwnerOf(target);
        return _tweens.Any(t => t.IsActive && (ReferenceEquals(t.Target, target) || owner != null && ReferenceEquals(t.Owner, owner)));
    }
}

public static class TweenInstall
{
    /// <summary>Installs the tween runner once and returns it.</summary>
    public static TweenRunner InstallTweens(this Runtime rt)
    {
        if (rt.GetService<TweenRunner>() is { } existing) return existing;
        var runner = new TweenRunner(rt);
        rt.SetService(runner);
        rt.AddFrameStage(runner);
        return runner;
    }
}
