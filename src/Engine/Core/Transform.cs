using System.Numerics;

namespace Engine;

/// <summary>
/// Local placement relative to the parent, with the world pose derived on demand.
/// Right-handed, Y up; an object's forward is -Z, its right +X.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>
    /// Changes when this transform moves, or one above it does after this one's pose was last read: note it
    /// together with the pose. The physics layer tells its own writes from others' by it.
    /// </summary>
    public int Version { get; private set; }

    // Writing the value a transform already has is not a move: animators and followers do it every frame,
    // and caches of standing things would otherwise look again each time.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value) return;
            _localPosition = value;
            LocalChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (_localRotation == q) return;
            _localRotation = q;
            LocalChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            _localScale = value;
            LocalChanged();
        }
    }

    /// <summary>Local rotation as yaw/pitch/roll-free Euler angles in degrees (X, then Y, then Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_dirty) Clean();
            return _world;
        }
    }

    // The world matrix and rotation are worked out together, after the parent's.
    private void Clean()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            if (_parent._dirty) _parent.Clean();
            _world = local * _parent._world;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
        }
        _dirty = false;
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = ToLocal(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_dirty) Clean();
            return _worldRotation;
        }
        set => LocalRotation = ToLocal(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>World scale, ignoring any shear a rotated parent may add.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves and turns in one change, so the objects below are marked moved once, not twice.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var localPosition = ToLocal(position);
        var localRotation = Quaternion.Normalize(ToLocal(rotation));
        if (localPosition == _localPosition && localRotation == _localRotation) return;
        _localPosition = localPosition;
        _localRotation = localRotation;
        LocalChanged();
    }

    // A world position or rotation in the parent's space.
    private Vector3 ToLocal(Vector3 worldPosition)
    {
        if (_parent == null) return worldPosition;
        Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
        return Vector3.Transform(worldPosition, inv);
    }

    private Quaternion ToLocal(Quaternion worldRotation) =>
        _parent == null ? worldRotation : Quaternion.Inverse(_parent.Rotation) * worldRotation;

    /// <summary>Turns the object so its forward points at the target.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), worldUp);
    }

    public void Rotate(Vector3 eulerDegrees) =>
        LocalRotation = _localRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    /// <summary>Re-parents; keeps the world pose when asked, else the local values.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (!Owner.IsTemplate) Owner.Runtime.Changes.Record(ChangeKind.Reparented);
        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = SafeDivide(worldScale, parentScale);
            Rotation = worldRot;
            Position = worldPos;
        }
        LocalChanged();
        Owner.OnParentChanged();
    }

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
        if (!Owner.IsTemplate) Owner.Runtime.Changes.Record(ChangeKind.Tree);
    }

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? -1;

    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.Owner.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    internal void DetachChildForDestroy(Transform child)
    {
        _children.Remove(child);
        Owner.Runtime.Changes.Record(ChangeKind.Tree);
    }

    /// <summary>The change channels whose caches rely on this transform standing still (see <see cref="ChangeJournal"/>).</summary>
    internal uint Watchers;

    /// <summary>Grows when this transform's own local values or its parent change (not when a parent moves).</summary>
    internal int LocalVersion { get; private set; }

    private void LocalChanged()
    {
        LocalVersion++;
        MarkDirty();
    }

    // Everything below a dirty transform is dirty too (a world matrix is only ever worked out after its
    // parent's), so a move of something already dirty need not walk its children again. Whoever noted a
    // child's Version read its pose then, which cleaned it, so the first move already changed what they hold.
    private void MarkDirty()
    {
        Version++;
        if (Watchers != 0) Owner.Runtime.Changes.WatchedMoved(Watchers);
        if (_dirty) return;
        _dirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y, b.Z == 0 ? a.Z : a.Z / b.Z);
}
