using AdNetwork;
using Engine;

namespace Game.AdHost;

/// <summary>
/// Follows the network's full-screen ad from frame to frame. While one is on screen the game's time is
/// held as the pause holds it (physics, the cars, world sounds), under this watch's own hold, so neither
/// the pause nor the focus ends it; the ad, its countdown and the interface go on with real time. It
/// remembers when the last one closed, and runs the shows that wait for the screen once it is free.
/// </summary>
public sealed class FullScreenWatch
{
    private readonly Runtime _runtime;
    private readonly TimeProvider _clock;
    private readonly List<Action> _waiting = new();
    private readonly List<Action> _running = new();
    private bool _holding;
    private long _lastClosedAt = -1;

    public FullScreenWatch(Runtime runtime, TimeProvider clock)
    {
        _runtime = runtime;
        _clock = clock;
    }

    /// <summary>True while a full-screen ad holds the game's time.</summary>
    public bool Holding => _holding;

    /// <summary>Seconds on the ad clock since the last full-screen ad left the screen; null before the first.</summary>
    public double? SecondsSinceLastClose =>
        _holding ? 0 : _lastClosedAt < 0 ? null : _clock.GetElapsedTime(_lastClosedAt).TotalSeconds;

    public bool ScreenFree => AdKit.Screen.Current == null;

    /// <summary>Runs <paramref name="show"/> once no full-screen ad is on screen: now, or when the one up closes.</summary>
    public void WhenScreenFree(Action show)
    {
        if (ScreenFree && !_holding) show();
        else if (!_waiting.Contains(show)) _waiting.Add(show);
    }

    /// <summary>Each frame, after the network has raised what was due.</summary>
    public void Update()
    {
        if (!ScreenFree)
        {
            if (_holding) return;
            _holding = true;
            _runtime.Time.Pause(this);
            return;
        }
        if (_holding) Release();
        if (_waiting.Count == 0) return;
        // A waiting show may put an ad up, or wait again: the list is taken whole first.
        _running.AddRange(_waiting);
        _waiting.Clear();
        foreach (var show in _running)
        {
            if (!ScreenFree) _waiting.Add(show);
            else show();
        }
        _running.Clear();
    }

    /// <summary>The ad left the screen, or the engine ends: the game's time goes on from where it was.</summary>
    public void Release()
    {
        if (!_holding) return;
        _holding = false;
        _lastClosedAt = _clock.GetTimestamp();
        _runtime.Time.Resume(this);
    }
}
