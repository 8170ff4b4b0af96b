using System.Collections.Concurrent;

namespace AdNetwork;

/// <summary>
/// The network's own thread: every answer, timer and event of the kit runs here, never on the caller's
/// thread, as with a real network whose callbacks arrive from its background threads.
/// </summary>
internal sealed class NetworkThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly HashSet<ITimer> _timers = new();
    private readonly object _idleLock = new();
    private readonly Thread _thread;
    private readonly TimeProvider _clock;
    private int _pending;
    private volatile bool _stopped;

    public NetworkThread(TimeProvider clock)
    {
        _clock = clock;
        _thread = new Thread(Run) { IsBackground = true, Name = "ad network" };
        _thread.Start();
    }

    public TimeProvider Clock => _clock;
    public bool IsCurrent => Thread.CurrentThread == _thread;
    public int ManagedThreadId => _thread.ManagedThreadId;

    /// <summary>Runs the work on the network thread as soon as it is free.</summary>
    public void Post(Action work)
    {
        if (_stopped) return;
        lock (_idleLock) _pending++;
        try { _work.Add(work); }
        catch (InvalidOperationException) { Done(); }
    }

    /// <summary>Runs the work on the network thread once the clock has moved on by the delay.</summary>
    public void After(TimeSpan delay, Action work)
    {
        if (_stopped) return;
        if (delay <= TimeSpan.Zero)
        {
            Post(work);
            return;
        }
        // Timers are held here until they fire: an unreferenced timer may be collected and never fire.
        var box = new ITimer?[1];
        lock (_timers)
        {
            box[0] = _clock.CreateTimer(_ =>
            {
                lock (_timers)
                    if (box[0] is { } t && _timers.Remove(t)) t.Dispose();
                Post(work);
            }, null, delay, Timeout.InfiniteTimeSpan);
            _timers.Add(box[0]!);
        }
    }

    /// <summary>Waits until nothing that is due is left to run (timers not yet due do not count).</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_idleLock)
        {
            while (_pending > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_idleLock, left);
            }
        }
        return true;
    }

    private void Run()
    {
        foreach (var work in _work.GetConsumingEnumerable())
        {
            try { work(); }
            catch (Exception e) { System.Diagnostics.Trace.WriteLine($"ad network: {e}"); }
            finally { Done(); }
        }
    }

    private void Done()
    {
        lock (_idleLock)
        {
            _pending--;
            Monitor.PulseAll(_idleLock);
        }
    }

    public void Dispose()
    {
        if (_stopped) return;
        _stopped = true;
        lock (_timers)
        {
            foreach (var t in _timers) t.Dispose();
            _timers.Clear();
        }
        _work.CompleteAdding();
        if (!IsCurrent) _thread.Join(TimeSpan.FromSeconds(2));
    }
}
