using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    // The side table: what this world holds for each collider, from its first enable until it is destroyed.
    private readonly Dictionary<Collider, ColliderState> _states = new(ReferenceEqualityComparer.Instance);
    private int _nextColliderId;

    /// <summary>The world's state of a collider, made on first use (its id orders trigger reports).</summary>
    internal ColliderState StateOf(Collider c)
    {
        if (!_states.TryGetValue(c, out var state))
        {
            state = new ColliderState(c, ++_nextColliderId);
            _states.Add(c, state);
        }
        return state;
    }

    /// <summary>The world's state of a collider, if it has one.</summary>
    internal ColliderState? FindState(Collider c) => _states.GetValueOrDefault(c);

    /// <summary>Colliders this world holds a state for (tests: destroyed ones leave).</summary>
    internal int ColliderStateCount => _states.Count;

    internal void AddCollider(Collider c)
    {
        if (_disposed) return;
        var state = StateOf(c);
        if (_colliders.Contains(state)) return;
        state.GeometryDirty = true;
        _runtime.Changes.Watch(c, Channel);
        _colliders.Add(state);
        _structureDirty = true;
        _collidersChanged = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!_states.TryGetValue(c, out var state) || !_colliders.Contains(state)) return;
        var report = ReportLeaveOnDisable || IsBeingDestroyed(c.Owner);
        _triggers.ColliderRemoved(state, report);
        DetachCollider(state);
        state.AttachedTo = null;
        _colliders.Remove(state);
        _structureDirty = true;
        _collidersChanged = true;
    }

    internal void ForgetCollider(Collider c)
    {
        RemoveCollider(c);
        _states.Remove(c);
    }

    private static bool IsBeingDestroyed(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Owner.DestroyQueued || !t.Owner.IsAlive) return true;
        return false;
    }

    // Which body each collider belongs to changes only when objects change parent or bodies come and go;
    // walking every collider's parents each step cost more than the rest of the sync.
    private int _bodiesVersion;
    private (int, int)? _ownersSeen;

    /// <summary>Changes when objects change parent or bodies come and go: who belongs to which body may then differ.</summary>
    internal (int Hierarchy, int Bodies) OwnershipVersion => (_runtime.Changes.Version(ChangeKind.Reparented), _bodiesVersion);
    // Static colliders need a look only when one moved (their transforms are watched), a collider or body
    // changed a setting, the set changed, or a material changed: most steps, none of the town's hundreds did.
    private int _staticsSeenWatched = -1, _staticsSeenMaterials = -1;
    private bool _collidersChanged = true;
    private readonly List<ColliderState> _onBodies = new();
    private bool _onBodiesKnown;

    /// <summary>The colliders on bodies (moving, kinematic or asleep) as of this step's sync.</summary>
    internal List<ColliderState> CollidersOnBodies => _onBodies;

    /// <summary>
    /// Whether this step's sync found every static collider as the last step left it (and no collider,
    /// material or ignore rule changed), so overlaps between static ones are what they were.
    /// </summary>
    internal bool StaticsUnchanged { get; private set; }

    /// <summary>Brings shapes in line with the colliders: new, removed, re-parented, resized or moved ones.</summary>
    private void SyncStructure()
    {
        var ownersKnown = _ownersSeen == OwnershipVersion;
        _ownersSeen = OwnershipVersion;
        var journal = _runtime.Changes;
        var watched = journal.Version(Channel);
        var materials = journal.Version(ChangeKind.PhysicsMaterial);
        var staticsQuiet = ownersKnown && !_collidersChanged && _staticsSeenWatched == watched && _staticsSeenMaterials == materials;
        _staticsSeenWatched = watched;
        _staticsSeenMaterials = materials;
        _collidersChanged = false;
        StaticsUnchanged = staticsQuiet;
        // A quiet step has nothing to do for static colliders: it walks only those on bodies, as the last
        // full walk found them (none can become static without a change that makes the next step a full one).
        var walk = staticsQuiet && _onBodiesKnown ? _onBodies : _colliders;
        var reshaped = false;
        for (var i = 0; i < walk.Count; i++)
        {
            var c = walk[i];
            // A setting written since the shape was built (size, centre, trigger flag, material) rebuilds it.
            if (c.SeenSettings != c.SettingsVersion)
            {
                c.SeenSettings = c.SettingsVersion;
                c.GeometryDirty = true;
                c.Material?.LinkJournal(journal);
            }
            if (staticsQuiet && c.StaticBody != null && !c.GeometryDirty) continue;
            var owner = ownersKnown && c.Shape != null ? c.AttachedTo : FindOwner(c.Transform);
            if (c.Shape == null || c.GeometryDirty || owner != c.AttachedTo)
            {
                DetachCollider(c);
                AttachCollider(c, owner);
                reshaped = true;
                continue;
            }
            if (owner != null)
            {
                // Its pose in the body changes only with the local values between them (a door swinging).
                var chain = PoseInBodyVersion(c.Transform, owner.Transform);
                if (c.RelChain == chain) continue;
                c.RelChain = chain;
                RelativePose(c.Transform, owner.Transform, out var p, out var q, out var s);
                if (s != c.RelScale)
                {
                    DetachCollider(c);
                    AttachCollider(c, owner);
                    reshaped = true;
                }
                else if (p != c.RelPos || q != c.RelRot)
                {
                    // A moving part (a door): its shape follows; the mass stays where it was.
                    c.RelPos = p;
                    c.RelRot = q;
                    var part = (ColliderShape)c.Shape;
                    part.Translation = ShapeOffset(c, owner).ToJ();
                    part.Transformation = (q * c.ShapeRotation).ToMatrix();
                    owner.Body.SetActivationState(true);
                }
            }
            else
            {
                var t = c.Transform;
                if (t.Version != c.SeenVersion)
                {
                    if (t.LossyScale != c.RelScale)
                    {
                        DetachCollider(c);
                        AttachCollider(c, null);
                        continue;
                    }
                    PlaceStatic(c, c.StaticBody!, t);
                    c.SeenVersion = t.Version;
                }
                // The library checks every value it is given: write only what changed.
                var m = c.Material ?? PhysicsMaterial.Default;
                var sb = c.StaticBody!;
                if (sb.Friction != m.Friction) sb.Friction = m.Friction;
                if (sb.Restitution != m.Bounciness) sb.Restitution = m.Bounciness;
            }
        }
        if (walk == _colliders)
        {
            _onBodies.Clear();
            foreach (var c in _colliders)
                if (c.StaticBody == null) _onBodies.Add(c);
            _onBodiesKnown = true;
        }
        // A quiet step changed no collider, material or body: masses and surfaces stand as they were
        // (a town of sleeping props would otherwise be looked at every step).
        if (staticsQuiet && !reshaped)
        {
            _structureDirty = false;
            return;
        }
        foreach (var rb in _bodies)
        {
            if (rb.MassDirty) RecomputeMass(rb);
            var mat = SolidMaterial(rb);
            if (rb.Body.Friction != mat.Friction) rb.Body.Friction = mat.Friction;
            if (rb.Body.Restitution != mat.Bounciness) rb.Body.Restitution = mat.Bounciness;
        }
        _structureDirty = false;
    }

    /// <summary>A collider setting changed: queries before the next step sync first.</summary>
    internal void MarkStructureDirty() => _structureDirty = true;

    private void EnsureSynced()
    {
        if (_structureDirty && !_disposed) SyncStructure();
    }

    private void AttachCollider(ColliderState c, BodyState? owner)
    {
        if (owner != null)
        {
            RelativePose(c.Transform, owner.Transform, out var p, out var q, out var s);
            c.RelPos = p;
            c.RelRot = q;
            c.RelScale = s;
            c.RelChain = null;
            var inner = c.BuildShape(s, out var shapeRot);
            c.ShapeRotation = shapeRot;
            var shape = new ColliderShape(c, inner, ShapeOffset(c, owner).ToJ(), (q * shapeRot).ToMatrix());
            owner.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Add(c);
            owner.MassDirty = true;
            c.Shape = shape;
            c.AttachedTo = owner;
            c.StaticBody = null;
        }
        else
        {
            var t = c.Transform;
            var s = t.LossyScale;
            c.RelPos = Vector3.Zero;
            c.RelRot = Quaternion.Identity;
            c.RelScale = s;
            c.RelChain = null;
            var inner = c.BuildShape(s, out var shapeRot);
            c.ShapeRotation = shapeRot;
            var body = _world.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            body.AddShape(inner, MassInertiaUpdateMode.Preserve);
            PlaceStatic(c, body, t);
            var m = c.Material ?? PhysicsMaterial.Default;
            body.Friction = m.Friction;
            body.Restitution = m.Bounciness;
            c.SeenVersion = t.Version;
            c.Shape = inner;
            c.AttachedTo = null;
            c.StaticBody = body;
            // Moving it must wake the static sweep of the next step.
            _runtime.Changes.Watch(t, Channel);
        }
        c.GeometryDirty = false;
    }

    private void DetachCollider(ColliderState c)
    {
        // Every collider is detached before it is attached and when it goes, so the trigger list is made
        // again after any change to which colliders are triggers.
        _triggerListDirty = true;
        var shape = c.Shape;
        c.Shape = null;
        if (c.StaticBody != null)
        {
            if (!_disposed) _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        else if (shape != null && c.AttachedTo is { Body: { } body } owner)
        {
            if (!_disposed) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Remove(c);
            owner.MassDirty = true;
        }
    }

    /// <summary>A static collider's own body carries its centre offset and shape orientation.</summary>
    private static void PlaceStatic(ColliderState c, RigidBody body, Transform t)
    {
        var rot = t.Rotation;
        body.Orientation = (rot * c.ShapeRotation).ToJ();
        body.Position = (t.Position + Vector3.Transform(c.RelScale * c.Center, rot)).ToJ();
    }

    /// <summary>Centre of a collider's shape in its body's frame (the body's origin is its centre of mass).</summary>
    private static Vector3 ShapeOffset(ColliderState c, BodyState owner) =>
        c.RelPos + Vector3.Transform(c.RelScale * c.Center, c.RelRot) - owner.ComOffset;

    /// <summary>
    /// Changes whenever what <see cref="RelativePose"/> gives for a part on a body can: a local value between
    /// them, the hierarchy, or the body's own scale.
    /// </summary>
    internal static (long Locals, int Hierarchy, Vector3 BodyScale) PoseInBodyVersion(Transform part, Transform body)
    {
        long locals = 0;
        for (var t = part; t != body && t != null; t = t.Parent) locals += t.LocalVersion;
        return (locals, part.Owner.Runtime.Changes.Version(ChangeKind.Reparented), body.LossyScale);
    }

    /// <summary>Pose of a descendant's frame in an ancestor's, scale applied, by composing local values.</summary>
    internal static void RelativePose(Transform from, Transform to, out Vector3 p, out Quaternion q, out Vector3 s)
    {
        p = Vector3.Zero;
        q = Quaternion.Identity;
        s = Vector3.One;
        for (var t = from; t != to && t != null; t = t.Parent)
        {
            p = t.LocalPosition + Vector3.Transform(t.LocalScale * p, t.LocalRotation);
            q = t.LocalRotation * q;
            s = t.LocalScale * s;
        }
        var rootScale = to.LossyScale;
        p *= rootScale;
        s *= rootScale;
    }

    // The first solid collider by id (the order they came to this world), not by the order shapes were last
    // rebuilt in: resizing one collider must not hand the body another's surface.
    private static PhysicsMaterial SolidMaterial(BodyState rb)
    {
        ColliderState? first = null;
        foreach (var c in rb.Colliders)
            if (!c.IsTrigger && (first == null || c.Id < first.Id)) first = c;
        return first?.Material ?? PhysicsMaterial.Default;
    }

    /// <summary>Mass, inertia and centre of mass from the solid colliders, scaled to the body's mass.</summary>
    private void RecomputeMass(BodyState rb)
    {
        var body = rb.Body;
        float volume = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger || c.Shape == null) continue;
            c.Shape.CalculateMassInertia(out _, out var com, out var m);
            volume += m;
            weighted += m * (com.ToN() + rb.ComOffset);
        }
        var newCom = rb.AutomaticCenterOfMass
            ? volume > 0f ? weighted / volume : Vector3.Zero
            : rb.AuthoredCenterOfMass;
        var shift = newCom - rb.ComOffset;
        if (shift != Vector3.Zero)
        {
            foreach (var c in rb.Colliders)
                if (c.Shape is ColliderShape part) part.Translation = (part.Translation.ToN() - shift).ToJ();
            var rot = body.Orientation.ToN();
            body.Position = (body.Position.ToN() + Vector3.Transform(shift, rot)).ToJ();
            rb.ComOffset = newCom;
            rb.LastBodyPos = body.Position.ToN();
        }

        JSymmetricMatrix inertia;
        if (volume > 0f)
        {
            inertia = JSymmetricMatrix.Zero;
            foreach (var c in rb.Colliders)
            {
                if (c.IsTrigger || c.Shape == null) continue;
                c.Shape.CalculateMassInertia(out var ci, out _, out _);
                inertia = JSymmetricMatrix.Add(in inertia, in ci);
            }
            inertia = JSymmetricMatrix.Multiply(in inertia, rb.Mass / volume);
        }
        else
        {
            // No solid volume: turn like a ball of half a metre radius.
            inertia = JSymmetricMatrix.Multiply(in JSymmetricMatrix.Identity, 0.1f * rb.Mass);
        }
        body.SetMassInertia(in inertia, rb.Mass, false);
        rb.MassDirty = false;
        rb.MassBuiltFrom = (rb.Mass, rb.AutomaticCenterOfMass, rb.AuthoredCenterOfMass);
    }
}
