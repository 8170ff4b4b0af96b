namespace Engine;

/// <summary>
/// Base of every behaviour that lives on a scene object. Override only the steps you need:
/// the runtime calls per-frame, late and physics-step hooks only for types that override them.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;
    public string Name => Owner.Name;

    internal bool Created;
    internal bool Started;
    internal bool EnableDelivered;
    internal bool Destroyed;
    internal bool StartQueued;
    internal int UpdateSlot = -1;
    internal int LateSlot = -1;
    internal int FixedSlot = -1;
    private TriggerHooks _triggerHooks;

    /// <summary>The trigger callbacks this component's type overrides: trigger events go only to those.</summary>
    internal TriggerHooks HeardTriggers
    {
        get
        {
            if (_triggerHooks == 0) _triggerHooks = Lifecycle.TriggerHooksOf(GetType()) | TriggerHooks.Known;
            return _triggerHooks & ~TriggerHooks.Known;
        }
    }

    /// <summary>Disabled components get no per-frame calls; their routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner is { IsTemplate: false } o) o.Runtime.Changes.Toggled(Watchers);
            Owner?.Runtime.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Grows whenever a setting written through <see cref="Track{T}"/> changes value.</summary>
    public int SettingsVersion { get; private set; }

    /// <summary>The change channels watching this component (see <see cref="ChangeJournal"/>).</summary>
    internal uint Watchers;

    /// <summary>
    /// The one way to write a setting that a system holds a copy of: stores the value and, when it
    /// differs, raises <see cref="SettingsVersion"/> and records the change in the runtime's journal.
    /// Returns whether the value changed.
    /// </summary>
    protected bool Track<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        NoteSettingsChanged();
        return true;
    }

    /// <summary>The same record as <see cref="Track{T}"/>, for a setting that is not one field (a list's rows).</summary>
    protected void NoteSettingsChanged()
    {
        SettingsVersion++;
        if (Owner is { IsTemplate: false } o) o.Runtime.Changes.SettingChanged(this);
        OnSettingChanged();
    }

    /// <summary>Called after every <see cref="Track{T}"/> change, for a system that must answer at once.</summary>
    private protected virtual void OnSettingChanged() { }

    public bool IsActiveAndEnabled => _enabled && !Destroyed && Owner != null && Owner.ActiveInHierarchy;

    /// <summary>False once the engine has removed this component or its object.</summary>
    public bool IsAlive => !Destroyed && Owner != null && Owner.IsAlive;

    public Runtime Runtime => Owner.Runtime;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnDestroyed() { }
    /// <summary>The application was paused (window out of focus or minimised) or resumed.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnTriggerEnter(ICollider other) { }
    protected internal virtual void OnTriggerStay(ICollider other) { }
    protected internal virtual void OnTriggerLeave(ICollider other) { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Owner.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; its first step runs at once.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator steps) => Runtime.Routines.Start(this, steps);

    public void StopRoutine(Routine routine) => routine.Stop();
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Owner.Runtime.Lifecycle.QueueDestroy(this);

    /// <summary>A field-by-field copy with the engine's bookkeeping reset, for copying object trees.</summary>
    internal Component ShallowCopy()
    {
        var c = (Component)MemberwiseClone();
        c.Owner = null!;
        c.Created = c.Started = c.EnableDelivered = c.Destroyed = c.StartQueued = false;
        c.UpdateSlot = c.LateSlot = c.FixedSlot = -1;
        c.Watchers = 0;
        c.OnCopied();
        return c;
    }

    /// <summary>Lets a component give its copy fresh private state (caches, runtime lists).</summary>
    protected virtual void OnCopied() { }

    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}

/// <summary>What trigger callbacks receive about the other collider.</summary>
public interface ICollider
{
    SceneObject Owner { get; }
    bool IsAlive { get; }
}
