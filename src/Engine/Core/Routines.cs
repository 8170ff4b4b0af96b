/*
 * Runs iterator-based routines that pause on whatever they yield. RoutineScheduler.Start takes the
 * first step at once and keeps the routine only if it paused; after that StepFrame and
 * StepEndOfFrame each step the waiting routines that belong to their pass. A Routine records its
 * own wait and deadline, and Step advances it to the next pause. Stopping only clears IsRunning,
 * and the list entry goes at the end of a later pass.
 */
using System.Collections;

namespace Engine;

/// <summary>What a routine step may yield. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>Resumes after the frame has been drawn.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    public static Wait Seconds(float seconds) => new SecondsWait(seconds);
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);
    public static Wait ForTask(Task task) => new TaskWait(task);

    internal sealed class EndOfFrameWait : Wait { }
    internal sealed class SecondsWait(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class UntilWait(Func<bool> condition) : Wait { public readonly Func<bool> Condition = condition; }
    internal sealed class TaskWait(Task task) : Wait { public readonly Task Task = task; }
}

/// <summary>A resumable routine: an iterator stepped once per frame by the runtime.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested iterators: the top one runs, and those below resume when it ends.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    /// <summary>
    /// Has meaning only while _wait is a SecondsWait.
    /// </summary>
    private float _resumeAt;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        _stack.Push(steps);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    internal bool WaitsForEndOfFrame => _wait is Wait.EndOfFrameWait;

    /// <summary>
    /// Until conditions are polled here and may throw, which the scheduler handles. A task counts
    /// as completed when it fails or is cancelled too, and its exception is not rethrown here. Any
    /// other yielded object waits just one pass.
    /// </summary>
    internal bool IsReady(float now) => _wait switch
    {
        null => true,
        Wait.SecondsWait => now >= _resumeAt,
        Wait.UntilWait u => u.Condition(),
        Wait.TaskWait t => t.Task.IsCompleted,
        _ => true,
    };

    /// <summary>Runs until the next wait; returns false when finished.</summary>
    internal bool Step(float now)
    {
        // Nested iterators start, and finished ones return to their parent, inside this same loop,
        // so neither costs a frame. IsRunning is tested again because an iterator may stop its own
        // routine.
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    // Resumes whether the other routine finished, failed or was stopped, as all
                    // three clear IsRunning.
                    _wait = Wait.Until(() => !other.IsRunning);
                    return true;
                case Wait.SecondsWait s:
                    _wait = s;
                    // The deadline lives in the routine, not in the wait object, so one Seconds
                    // instance can serve several routines. Yielding 2 seconds at time 10 resumes
                    // at the first pass from 12 on.
                    _resumeAt = now + s.Duration;
                    return true;
                default:
                    _wait = top.Current;
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }
}

public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _stepping = new();

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator steps)
    {
        // Only the object's activity counts: a disabled component on an active object may still
        // start routines.
        if (!owner.IsAlive || !owner.Owner.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on inactive {owner}.");
        var routine = new Routine(owner, steps);
        if (RunStep(routine)) _routines.Add(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        // Stopping leaves the list untouched, so this is allowed even while a pass is running.
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    /// <summary>
    /// Matches routines of this object's own components, not those of its children.
    /// </summary>
    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.Owner == obj) r.Stop();
    }

    /// <summary>Steps every routine whose wait is over (not the end-of-frame waiters).</summary>
    internal void StepFrame() => StepWhere(endOfFrame: false);

    internal void StepEndOfFrame() => StepWhere(endOfFrame: true);

    private void StepWhere(bool endOfFrame)
    {
        if (_routines.Count == 0) return;
        var now = _runtime.Time.SinceStart;
        // Steps may start routines and so grow _routines; looping over a copy keeps the
        // enumeration valid, and newcomers wait for a later pass.
        _stepping.AddRange(_routines);
        foreach (var r in _stepping)
        {
            // An earlier routine in this pass may have stopped this one.
            if (!r.IsRunning || r.WaitsForEndOfFrame != endOfFrame) continue;
            bool ready;
            try { ready = r.IsReady(now); }
            catch (Exception e) { _runtime.Log.Exception(e, r.Owner.ToString()); r.Stop(); continue; }
            if (ready) RunStep(r);
        }
        _stepping.Clear();
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool RunStep(Routine r)
    {
        // A throwing step is logged and ends only its own routine; returning false also keeps
        // Start from listing it.
        try { return r.Step(_runtime.Time.SinceStart); }
        catch (Exception e)
        {
            _runtime.Log.Exception(e, r.Owner.ToString());
            r.Stop();
            return false;
        }
    }
}
