using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Finds what overlaps each trigger after every step, by querying the shape tree with the trigger's own
/// volume. Sleeping, kinematic and static colliders stay in the tree, so nothing falls out of a trigger
/// for resting. Each overlapping pair reports enter once, stay every later step, and leave once.
/// </summary>
internal sealed class TriggerTracker
{
    private sealed class Pair
    {
        public ColliderState A = null!;
        public ColliderState B = null!;
        public long Key;
        public bool Seen;
        public bool Fresh;
        public bool Active;
    }

    private readonly record struct Event(TriggerHooks Kind, Pair Pair, ColliderState A, ColliderState B);

    private struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    private readonly PhysicsWorld _owner;
    private readonly List<Pair> _pairs = new();
    private readonly Dictionary<long, Pair> _byKey = new();
    private readonly Stack<Pair> _pool = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Event> _events = new();
    private readonly List<Event> _removedEvents = new();
    private readonly List<List<Component>> _componentBuffers = new();
    private int _dispatchDepth;

    public TriggerTracker(PhysicsWorld owner) => _owner = owner;

    public int PairCount => _pairs.Count;

    public void Update()
    {
        foreach (var p in _pairs) p.Seen = false;
        var colliders = _owner.CollidersForTriggers;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // A trigger on a layer that meets no layer has nothing to find (a volume only casts look for).
            if (c.IsTrigger && c.Shape != null && _owner.MeetsAnyLayer(c)) Detect(c);
        }

        _events.Clear();
        for (var i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.Seen) continue;
            _events.Add(new Event(TriggerHooks.Leave, p, p.A, p.B));
        }
        if (_events.Count > 0) RemoveUnseen();
        foreach (var p in _pairs)
            if (p.Fresh) _events.Add(new Event(TriggerHooks.Enter, p, p.A, p.B));
        foreach (var p in _pairs)
            if (!p.Fresh) _events.Add(new Event(TriggerHooks.Stay, p, p.A, p.B));
        foreach (var p in _pairs) p.Fresh = false;

        // Callbacks may disable colliders, which ends their pairs at once; skip events of pairs gone meanwhile.
        var count = _events.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _events[i];
            if (e.Kind != TriggerHooks.Leave && !(e.Pair.Active && e.Pair.A == e.A && e.Pair.B == e.B)) continue;
            Dispatch(e.Kind, e.A, e.B);
        }
        for (var i = 0; i < count; i++)
            if (_events[i].Kind == TriggerHooks.Leave) Recycle(_events[i].Pair);
        _events.Clear();
    }

    /// <summary>A collider went away: every pair it was in ends now.</summary>
    public void ColliderRemoved(ColliderState c, bool report)
    {
        var start = _removedEvents.Count;
        for (var i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.A != c && p.B != c) continue;
            _removedEvents.Add(new Event(TriggerHooks.Leave, p, p.A, p.B));
        }
        if (_removedEvents.Count == start) return;
        for (var i = start; i < _removedEvents.Count; i++) Unlink(_removedEvents[i].Pair);
        _pairs.RemoveAll(static p => !p.Active);
        for (var i = start; i < _removedEvents.Count; i++)
        {
            var e = _removedEvents[i];
            if (report) Dispatch(TriggerHooks.Leave, e.A, e.B);
            Recycle(e.Pair);
        }
        _removedEvents.RemoveRange(start, _removedEvents.Count - start);
    }

    private void Detect(ColliderState trigger)
    {
        var shape = trigger.Shape!;
        var body = shape.RigidBody;
        var ori = body.Orientation;
        var pos = body.Position;
        shape.CalculateBoundingBox(in ori, in pos, out var box);
        _candidates.Clear();
        // Two static colliders that have not changed since the last step overlap as they did then, so a
        // static trigger in a quiet step needs to look only at the colliders on bodies. So does a round
        // trigger that only turned about its own upright axis (a zone on a turntable).
        var place = trigger.RoundAboutUp && trigger.StaticBody == null ? PlaceOf(trigger, in box, in ori) : default;
        var standing = _owner.StaticsUnchanged && (trigger.StaticBody != null || StillAt(trigger.TriggerPlace, place));
        if (standing) CollectOnBodies(in box);
        else
        {
            // The place its static overlaps are worked out at, for the steps after.
            trigger.TriggerPlace = place;
            var sink = new ProxySink(_candidates);
            _owner.Jitter.DynamicTree.Query(ref sink, in box);
        }
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape ocs) continue;
            var other = ocs.State;
            var os = other.Shape;
            if (other == trigger || os != _candidates[i] || os.RigidBody == body) continue;
            if (standing && other.StaticBody != null) continue;
            // Two triggers: the one with the lower id reports the pair.
            if (other.IsTrigger && other.Id < trigger.Id) continue;
            if (!_owner.ShouldInteract(trigger, other)) continue;
            var ob = os.RigidBody;
            var oo = ob.Orientation;
            var op = ob.Position;
            os.CalculateBoundingBox(in oo, in op, out var otherBox);
            if (!Overlaps(in box, in otherBox)) continue;
            var a = shape;
            if (!NarrowPhase.Overlap(in a, in os, in ori, in oo, in pos, in op)) continue;
            var key = PhysicsWorld.PairKey(trigger.Id, other.Id);
            if (_byKey.TryGetValue(key, out var pair))
            {
                pair.Seen = true;
                continue;
            }
            pair = _pool.Count > 0 ? _pool.Pop() : new Pair();
            pair.A = trigger;
            pair.B = other;
            pair.Key = key;
            pair.Seen = pair.Fresh = pair.Active = true;
            _pairs.Add(pair);
            _byKey.Add(key, pair);
        }
        _candidates.Clear();
        if (standing) KeepStaticPairs(trigger);
    }

    // Within a tenth of a millimetre of where its static overlaps were last worked out, and as upright.
    private const float StillSlop = 1e-4f;

    private static ColliderState.Place PlaceOf(ColliderState trigger, in JBoundingBox box, in JQuaternion bodyOrientation) => new(
        trigger.Shape,
        ((box.Min + box.Max) * 0.5f).ToN(),
        (box.Max - box.Min).ToN(),
        Vector3.Transform(Vector3.UnitY, bodyOrientation.ToN() * trigger.RelRot * trigger.ShapeRotation));

    private static bool StillAt(in ColliderState.Place then, in ColliderState.Place now) =>
        now.Shape != null && then.Shape == now.Shape &&
        Vector3.DistanceSquared(now.Centre, then.Centre) < StillSlop * StillSlop &&
        Vector3.DistanceSquared(now.Size, then.Size) < StillSlop * StillSlop &&
        Vector3.Cross(now.Up, then.Up).LengthSquared() < StillSlop * StillSlop;

    // What the shape tree would give for this box among the colliders on bodies: their shapes' world boxes touch it.
    private void CollectOnBodies(in JBoundingBox box)
    {
        var onBodies = _owner.CollidersOnBodies;
        for (var i = 0; i < onBodies.Count; i++)
        {
            if (onBodies[i].Shape is not { } shape) continue;
            if (!JBoundingBox.Disjoint(shape.WorldBoundingBox, box)) _candidates.Add(shape);
        }
    }

    // Its pairs with static colliders stand as they were.
    private void KeepStaticPairs(ColliderState trigger)
    {
        for (var i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.A == trigger ? p.B.StaticBody != null : p.B == trigger && p.A.StaticBody != null) p.Seen = true;
        }
    }

    private static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private void RemoveUnseen()
    {
        foreach (var p in _pairs)
            if (!p.Seen) Unlink(p);
        _pairs.RemoveAll(static p => !p.Active);
    }

    private void Unlink(Pair p)
    {
        p.Active = false;
        _byKey.Remove(p.Key);
    }

    private void Recycle(Pair p)
    {
        p.A = p.B = null!;
        _pool.Push(p);
    }

    /// <summary>Both sides hear of each other: each collider's object, and its body's object if that is another.</summary>
    private void Dispatch(TriggerHooks kind, ColliderState a, ColliderState b)
    {
        Deliver(kind, a, b);
        Deliver(kind, b, a);
    }

    private void Deliver(TriggerHooks kind, ColliderState self, ColliderState other)
    {
        Send(kind, self.Owner, other.Collider);
        var bodyObject = self.AttachedTo?.Owner;
        if (bodyObject != null && bodyObject != self.Owner) Send(kind, bodyObject, other.Collider);
    }

    private void Send(TriggerHooks kind, SceneObject target, Collider other)
    {
        if ((target.HeardTriggers & kind) == 0) return;
        if (_dispatchDepth == _componentBuffers.Count) _componentBuffers.Add(new List<Component>());
        var buffer = _componentBuffers[_dispatchDepth++];
        try
        {
            foreach (var c in target.ComponentList)
                if ((c.HeardTriggers & kind) != 0) buffer.Add(c);
            foreach (var c in buffer)
            {
                try
                {
                    switch (kind)
                    {
                        case TriggerHooks.Enter: c.OnTriggerEnter(other); break;
                        case TriggerHooks.Stay: c.OnTriggerStay(other); break;
                        default: c.OnTriggerLeave(other); break;
                    }
                }
                catch (Exception e)
                {
                    _owner.LogException(e, c.ToString());
                }
            }
        }
        finally
        {
            buffer.Clear();
            _dispatchDepth--;
        }
    }
}
