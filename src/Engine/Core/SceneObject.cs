namespace Engine;

/// <summary>A named node of a scene: a transform, an active flag, a tag and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _removed;

    /// <summary>Creates an object in the runtime's active scene.</summary>
    public SceneObject(string name = "Object") : this(Runtime.Current, name, template: false) { }

    internal SceneObject(Runtime runtime, string name, bool template)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        IsTemplate = template;
        if (!template)
        {
            Scene = runtime.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
            _activeInHierarchy = true;
            runtime.Changes.Record(ChangeKind.Tree);
        }
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    private int _layer;

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            if (!IsTemplate) Runtime.Changes.LayerChanged(this);
        }
    }

    public Transform Transform { get; }
    public Runtime Runtime { get; }
    public Scene? Scene { get; internal set; }
    public bool IsTemplate { get; }

    /// <summary>Kept alive across scene loads (moved to the runtime's persistent scene).</summary>
    public bool SurvivesSceneLoads => Scene?.IsPersistent == true;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !_removed;

    /// <summary>False once the engine has removed the object at the end of a frame.</summary>
    public bool IsAlive => !_removed;

    internal bool DestroyQueued { get; set; }
    // A List, not an interface, so walking it every frame (UI layout) allocates no enumerator.
    internal List<Component> ComponentList => _components;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a ready-made component, so its fields can be set before its creation step.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (_removed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        if (component.Owner != null) throw new InvalidOperationException("Component already attached.");
        component.Owner = this;
        _components.Add(component);
        ComponentsVersion++;
        if (!IsTemplate)
        {
            Runtime.Changes.Record(ChangeKind.Components);
            Runtime.Lifecycle.ComponentAdded(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        GetComponents(into);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Owner.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (IsTemplate) return;
        Runtime.Changes.Toggled(0);
        RefreshHierarchyActive();
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsTemplate) throw new InvalidOperationException("Templates are not destroyed.");
        Runtime.Lifecycle.QueueDestroy(this);
    }

    /// <summary>Keeps this root object across scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        Runtime.Scenes.MoveToPersistent(this);
    }

    /// <summary>Creates a child object; a template's children are template objects too.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(Runtime, name, IsTemplate);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child;
    }

    public SceneObject? FindChild(string name) => Transform.Find(name)?.Owner;

    /// <summary>Finds a descendant by a slash-separated path of names.</summary>
    public SceneObject? FindPath(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }

    internal void OnParentChanged()
    {
        if (IsTemplate) return;
        var parent = Transform.Parent;
        if (parent != null)
        {
            // Leave the roots of the scene it was made in before taking the parent's scene (a child made
            // under a kept object must not go with the scene that was active when it was made).
            Scene?.RemoveRoot(this);
            if (Scene != null && parent.Owner.Scene != Scene) SetSceneRecursive(parent.Owner.Scene);
        }
        else
        {
            Scene ??= Runtime.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
        }
        RefreshHierarchyActive();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.Owner.SetSceneRecursive(scene);
    }

    internal void RefreshHierarchyActive()
    {
        var parentActive = Transform.Parent?.Owner.ActiveInHierarchy ?? true;
        var now = _activeSelf && parentActive && !_removed;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (!now) Runtime.Routines.StopAllOf(this);
        foreach (var c in _components) Runtime.Lifecycle.RefreshEnabled(c);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Owner.RefreshHierarchyActive();
    }

    internal void MarkRemoved()
    {
        Runtime.Changes.Record(ChangeKind.Tree);
        _removed = true;
        _activeInHierarchy = false;
    }

    internal void RemoveComponentEntry(Component c)
    {
        if (!_components.Remove(c)) return;
        ComponentsVersion++;
        if (!IsTemplate) Runtime.Changes.Record(ChangeKind.Components);
    }

    /// <summary>Changes whenever a component is added or removed.</summary>
    internal int ComponentsVersion { get; private set; }

    private int _triggerHooksVersion = -1;
    private TriggerHooks _triggerHooks;

    /// <summary>The trigger callbacks any of the components here override.</summary>
    internal TriggerHooks HeardTriggers
    {
        get
        {
            if (_triggerHooksVersion == ComponentsVersion) return _triggerHooks;
            TriggerHooks hooks = 0;
            foreach (var c in _components) hooks |= c.HeardTriggers;
            _triggerHooks = hooks;
            _triggerHooksVersion = ComponentsVersion;
            return hooks;
        }
    }

    public override string ToString() => Name;
}
