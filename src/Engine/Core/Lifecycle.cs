using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Runs components' creation, enable, start, per-frame and removal steps, and defers destruction
/// to the end of the frame. While a batch is open (scene build, template copy) creation steps wait
/// until every object of the batch exists, so components can see each other's fields.
/// </summary>
public sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly List<Component> _pendingCreate = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    private readonly HashSet<object> _destroyQueueSet = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _destroyQueue = new();
    internal readonly CallList Updates = new(c => c.UpdateSlot, (c, s) => c.UpdateSlot = s);
    internal readonly CallList LateUpdates = new(c => c.LateSlot, (c, s) => c.LateSlot = s);
    internal readonly CallList FixedSteps = new(c => c.FixedSlot, (c, s) => c.FixedSlot = s);
    private readonly List<Action> _afterCreate = new();
    private int _batchDepth;

    private static readonly ConcurrentDictionary<Type, HookSet> Hooks = new();

    internal Lifecycle(Runtime runtime) => _runtime = runtime;

    public int PendingDestroyCount => _destroyQueue.Count;

    /// <summary>Defers creation steps until the returned scope closes.</summary>
    public BatchScope Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    public readonly struct BatchScope : IDisposable
    {
        private readonly Lifecycle _owner;
        internal BatchScope(Lifecycle owner) => _owner = owner;
        public void Dispose() => _owner.EndBatch();
    }

    /// <summary>
    /// Runs <paramref name="action"/> once every component added so far has been created: now when no batch
    /// is open, else when the batch closes (in the order asked, after the creation steps).
    /// </summary>
    public void AfterCreation(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_batchDepth > 0) _afterCreate.Add(action);
        else action();
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Creation steps may add components of their own; those run in the same flush.
        for (var i = 0; i < _pendingCreate.Count; i++) RunCreate(_pendingCreate[i]);
        _pendingCreate.Clear();
        for (var i = 0; i < _afterCreate.Count; i++) _afterCreate[i]();
        _afterCreate.Clear();
    }

    internal void ComponentAdded(Component c)
    {
        if (_batchDepth > 0) _pendingCreate.Add(c);
        else RunCreate(c);
    }

    private void RunCreate(Component c)
    {
        if (c.Created || c.Destroyed) return;
        c.Created = true;
        Invoke(c, static x => x.OnCreate());
        RefreshEnabled(c);
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c.Created) return;
        var shouldRun = c.IsActiveAndEnabled;
        if (shouldRun == c.EnableDelivered) return;
        c.EnableDelivered = shouldRun;
        // A system watching this component must look again; nobody else is told.
        if (c.Watchers != 0) _runtime.Changes.Toggled(c.Watchers);
        var hooks = HooksOf(c.GetType());
        if (shouldRun)
        {
            if (hooks.Update) Updates.Add(c);
            if (hooks.Late) LateUpdates.Add(c);
            if (hooks.Fixed) FixedSteps.Add(c);
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                _pendingStart.Add(c);
            }
            Invoke(c, static x => x.OnEnable());
        }
        else
        {
            Updates.Remove(c);
            LateUpdates.Remove(c);
            FixedSteps.Remove(c);
            Invoke(c, static x => x.OnDisable());
        }
    }

    /// <summary>Start steps for every component enabled since the last call, before its first update.</summary>
    internal void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBuffer)
            {
                c.StartQueued = false;
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Invoke(c, static x => x.OnStart());
            }
            _startBuffer.Clear();
        }
    }

    internal void QueueDestroy(object target)
    {
        if (target is SceneObject o && (!o.IsAlive || o.DestroyQueued)) return;
        if (target is Component c && c.Destroyed) return;
        if (!_destroyQueueSet.Add(target)) return;
        if (target is SceneObject so) so.DestroyQueued = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Removes everything queued for destruction (end of frame).</summary>
    internal void FlushDestroyed()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        _destroyQueue.Clear();
        _destroyQueueSet.Clear();
    }

    /// <summary>Immediate removal, used by scene replacement.</summary>
    internal void DestroyNow(SceneObject o)
    {
        if (!o.IsAlive) return;
        o.Transform.Parent?.DetachChildForDestroy(o.Transform);
        o.Scene?.RemoveRoot(o);
        RemoveTree(o);
    }

    private void RemoveTree(SceneObject o)
    {
        for (var i = o.Transform.ChildCount - 1; i >= 0; i--) RemoveTree(o.Transform.GetChild(i).Owner);
        _runtime.Routines.StopAllOf(o);
        var comps = o.ComponentList;
        for (var i = comps.Count - 1; i >= 0; i--) Retire(comps[i]);
        o.MarkRemoved();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        Retire(c);
        c.Owner.RemoveComponentEntry(c);
    }

    private void Retire(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnableDelivered)
        {
            c.EnableDelivered = false;
            Updates.Remove(c);
            LateUpdates.Remove(c);
            FixedSteps.Remove(c);
            Invoke(c, static x => x.OnDisable());
        }
        _runtime.Routines.StopAll(c);
        c.Destroyed = true;
        _runtime.Changes.Record(ChangeKind.Components);
        if (c.Watchers != 0) _runtime.Changes.Toggled(c.Watchers);
        if (c.Created) Invoke(c, static x => x.OnDestroyed());
    }

    internal void Compact()
    {
        Updates.Compact();
        LateUpdates.Compact();
        FixedSteps.Compact();
    }

    /// <summary>Runs one engine callback; a failure is logged and ends only that callback.</summary>
    internal void Invoke(Component c, Action<Component> step)
    {
        try { step(c); }
        catch (Exception e) { _runtime.Log.Exception(e, c.ToString()); }
    }

    private static HookSet HooksOf(Type t) => Hooks.GetOrAdd(t, static type => new HookSet(
        Overrides(type, nameof(Component.OnUpdate)),
        Overrides(type, nameof(Component.OnLateUpdate)),
        Overrides(type, nameof(Component.OnFixedStep)),
        (Overrides(type, nameof(Component.OnTriggerEnter)) ? TriggerHooks.Enter : 0) |
        (Overrides(type, nameof(Component.OnTriggerStay)) ? TriggerHooks.Stay : 0) |
        (Overrides(type, nameof(Component.OnTriggerLeave)) ? TriggerHooks.Leave : 0)));

    /// <summary>The trigger callbacks components of this type override.</summary>
    internal static TriggerHooks TriggerHooksOf(Type t) => HooksOf(t).Triggers;

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }

    private readonly record struct HookSet(bool Update, bool Late, bool Fixed, TriggerHooks Triggers);
}

/// <summary>A list of components to call each frame; removal leaves a hole filled at the next compaction.</summary>
internal sealed class CallList
{
    private readonly List<Component?> _items = new();
    private readonly Func<Component, int> _getSlot;
    private readonly Action<Component, int> _setSlot;
    private bool _holes;

    public CallList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _items.Count;
    public Component? this[int i] => _items[i];

    public void Add(Component c)
    {
        if (_getSlot(c) >= 0) return;
        _setSlot(c, _items.Count);
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        var slot = _getSlot(c);
        if (slot < 0) return;
        _items[slot] = null;
        _setSlot(c, -1);
        _holes = true;
    }

    public void Compact()
    {
        if (!_holes) return;
        var w = 0;
        for (var r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            _setSlot(c, w);
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = false;
    }
}
