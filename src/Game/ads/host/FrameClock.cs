namespace Game.AdHost;

/// <summary>
/// A clock that moves with the engine's frames rather than the wall: the ad kit's latencies, videos and
/// countdowns follow game time, so a replayed script sees them at the same frames. Timers fire when
/// <see cref="Advance"/> passes them (on the main thread); the kit moves their work to its own thread.
/// </summary>
public sealed class FrameClock : TimeProvider
{
    private readonly object _lock = new();
    private readonly List<FrameTimer> _timers = new();
    private readonly List<FrameTimer> _due = new();
    private long _ticks;

    private static readonly DateTimeOffset Epoch = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => Interlocked.Read(ref _ticks);
    public override DateTimeOffset GetUtcNow() => Epoch.AddTicks(GetTimestamp());

    /// <summary>Moves time on and fires the timers that came due, in the order they are due.</summary>
    public void Advance(TimeSpan by)
    {
        if (by <= TimeSpan.Zero) return;
        long now;
        lock (_lock)
        {
            now = Interlocked.Add(ref _ticks, by.Ticks);
            foreach (var t in _timers)
                if (t.DueAt <= now) _due.Add(t);
            if (_due.Count == 0) return;
            _due.Sort(static (a, b) => a.DueAt.CompareTo(b.DueAt));
            foreach (var t in _due) t.Rearm(now);
            _timers.RemoveAll(static t => t.DueAt == long.MaxValue);
        }
        // Callbacks run outside the lock: they may make or change timers.
        foreach (var t in _due) t.Fire();
        _due.Clear();
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new FrameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    private void Arm(FrameTimer t)
    {
        lock (_lock)
            if (!_timers.Contains(t)) _timers.Add(t);
    }

    private void Disarm(FrameTimer t)
    {
        lock (_lock) _timers.Remove(t);
    }

    private sealed class FrameTimer(FrameClock clock, TimerCallback callback, object? state) : ITimer
    {
        private long _period;
        public long DueAt = long.MaxValue;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.Ticks;
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                DueAt = long.MaxValue;
                clock.Disarm(this);
                return true;
            }
            DueAt = clock.GetTimestamp() + Math.Max(0, dueTime.Ticks);
            clock.Arm(this);
            return true;
        }

        // Called under the clock's lock when due: the next time for a periodic timer, none for a single one.
        public void Rearm(long now) => DueAt = _period > 0 ? now + _period : long.MaxValue;

        public void Fire() => callback(state);

        public void Dispose()
        {
            DueAt = long.MaxValue;
            clock.Disarm(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
