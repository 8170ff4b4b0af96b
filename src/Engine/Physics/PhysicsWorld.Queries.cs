using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

public sealed partial class PhysicsWorld
{
    // Row a, bit b: layers a and b collide (and trigger).
    private readonly uint[] _layerMatrix = new uint[32];
    private readonly HashSet<long> _ignoredColliders = new();
    private readonly Dictionary<(ulong, ulong), int> _ignoredBodies = new();
    private readonly List<Arbiter> _arbiterBuffer = new();

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private int _rayMask;
    private RigidBody? _rayIgnore;
    private bool _rayTriggers;
    private bool _rayIgnoreJoined;

    /// <summary>
    /// The nearest collider along a ray. A ray that starts inside a collider hits it at distance 0 with a
    /// zero normal, so pass the caster's own body as <paramref name="ignore"/>. Triggers are skipped
    /// unless asked for. Sees the world as the last step (or structural change) left it.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, Rigidbody? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        if (_disposed) return false;
        var len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return false;
        EnsureSynced();
        var dir = direction / len;
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        _rayMask = layerMask;
        _rayIgnore = ignore != null ? FindBody(ignore)?.Body : null;
        _rayTriggers = hitTriggers;
        var found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, null,
            out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not IColliderShape shape) return false;
        hit = new RaycastHit(origin + dir * lambda, normal.ToN(), lambda, shape.Collider);
        return true;
    }

    /// <summary>
    /// The nearest collider that a sphere meets when swept along a ray, with the distance the sphere's centre
    /// travels before touching it (0 when it starts overlapping). For cameras and other things with a size:
    /// <paramref name="ignore"/>'s colliders and those of bodies joined to it (a towed trailer) are passed
    /// through, and so are triggers unless asked for. The hit's point is the sphere's centre at contact.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask = LayerMask.All, Rigidbody? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        if (_disposed) return false;
        var len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !(radius > 0f)) return false;
        EnsureSynced();
        var dir = direction / len;
        var from = origin.ToJ();
        var way = dir.ToJ();
        _rayMask = layerMask;
        _rayIgnore = ignore != null ? FindBody(ignore)?.Body : null;
        _rayTriggers = hitTriggers;
        _rayIgnoreJoined = true;
        var found = _world.DynamicTree.SweepCastSphere(radius, in from, in way, maxDistance, _sweepPre, null,
            out var proxy, out _, out _, out var normal, out var lambda);
        _rayIgnore = null;
        _rayIgnoreJoined = false;
        if (!found || proxy is not IColliderShape shape) return false;
        hit = new RaycastHit(origin + dir * lambda, normal.ToN(), lambda, shape.Collider);
        return true;
    }

    private readonly List<IDynamicTreeProxy> _overlapCandidates = new();

    private struct OverlapSink(List<IDynamicTreeProxy> into) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    /// <summary>
    /// Whether a solid collider (not a trigger) overlaps the box with this centre, half size and rotation.
    /// Colliders of <paramref name="ignore"/> don't count. Sees the world as the last step (or structural
    /// change) left it: for finding a free place to put something.
    /// </summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = LayerMask.All, Rigidbody? ignore = null) =>
        Overlap(center, halfExtents, rotation, layerMask, ignore, null) > 0;

    /// <summary>
    /// Adds to <paramref name="results"/> (without clearing it) each solid collider that overlaps the box, and
    /// returns how many: for a place that only some things make unfree. Sees the world as <see cref="CheckBox"/> does.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = LayerMask.All) =>
        Overlap(center, halfExtents, rotation, layerMask, null, results);

    // Stops at the first overlap when nothing is to be listed.
    private int Overlap(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, Rigidbody? ignore, List<Collider>? into)
    {
        if (_disposed || !(halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f)) return 0;
        EnsureSynced();
        var probe = new BoxShape(halfExtents.X * 2f, halfExtents.Y * 2f, halfExtents.Z * 2f);
        var ori = Quaternion.Normalize(rotation).ToJ();
        var pos = center.ToJ();
        probe.CalculateBoundingBox(in ori, in pos, out var box);
        _overlapCandidates.Clear();
        var sink = new OverlapSink(_overlapCandidates);
        _world.DynamicTree.Query(ref sink, in box);
        var ignored = ignore != null ? FindBody(ignore)?.Body : null;
        var found = 0;
        foreach (var proxy in _overlapCandidates)
        {
            if (proxy is not IColliderShape { State: var c } || c.Shape != proxy || c.IsTrigger) continue;
            if ((layerMask & (1 << LayerOf(c))) == 0) continue;
            var shape = c.Shape;
            var body = shape.RigidBody;
            if (ignored != null && body == ignored) continue;
            var oo = body.Orientation;
            var op = body.Position;
            if (!NarrowPhase.Overlap(in probe, in shape, in ori, in oo, in pos, in op)) continue;
            found++;
            if (into == null) break;
            into.Add(c.Collider);
        }
        _overlapCandidates.Clear();
        return found;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.State;
        if (c.Shape != proxy) return false;
        if (!_rayTriggers && c.IsTrigger) return false;
        if ((_rayMask & (1 << LayerOf(c))) == 0) return false;
        if (_rayIgnore == null) return true;
        var body = c.Shape.RigidBody;
        if (body == _rayIgnore) return false;
        return !_rayIgnoreJoined || body == null || _ignoredBodies.Count == 0 || !_ignoredBodies.ContainsKey(BodyKey(body, _rayIgnore));
    }

    internal static int LayerOf(ColliderState c) => c.Owner.Layer & 31;

    // --- layers ---

    /// <summary>Whether objects on these two layers collide and report triggers (all do by default).</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        _collidersChanged = true;
        if (collide)
        {
            _layerMatrix[layerA] |= 1u << layerB;
            _layerMatrix[layerB] |= 1u << layerA;
        }
        else
        {
            _layerMatrix[layerA] &= ~(1u << layerB);
            _layerMatrix[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerMatrix[layerA] & (1u << layerB)) != 0;
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => SetLayerCollision(layerA, layerB, !ignore);

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
    }

    // --- pairs that ignore each other ---

    /// <summary>Two colliders pass through each other (and report no trigger overlap) while ignored.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == b) return;
        _collidersChanged = true;
        var sa = StateOf(a);
        var sb = StateOf(b);
        var key = PairKey(sa.Id, sb.Id);
        if (!ignore)
        {
            _ignoredColliders.Remove(key);
            return;
        }
        if (!_ignoredColliders.Add(key)) return;
        if (sa.Shape != null && sb.Shape != null) RemoveContacts(sa.Shape.ShapeId, sb.Shape.ShapeId);
    }

    public bool IsCollisionIgnored(Collider a, Collider b) =>
        FindState(a) is { } sa && FindState(b) is { } sb && _ignoredColliders.Contains(PairKey(sa.Id, sb.Id));

    internal static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    internal bool MeetsAnyLayer(ColliderState c) => _layerMatrix[LayerOf(c)] != 0;

    internal bool ShouldInteract(ColliderState a, ColliderState b) =>
        (_layerMatrix[LayerOf(a)] & (1u << LayerOf(b))) != 0 &&
        (_ignoredColliders.Count == 0 || !_ignoredColliders.Contains(PairKey(a.Id, b.Id)));

    private static (ulong, ulong) BodyKey(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    /// <summary>Joined bodies stop colliding with each other; counted, so two joints between them need two releases.</summary>
    internal void AddBodyIgnore(RigidBody a, RigidBody b)
    {
        var key = BodyKey(a, b);
        _ignoredBodies.TryGetValue(key, out var n);
        _ignoredBodies[key] = n + 1;
        if (n > 0) return;
        _arbiterBuffer.Clear();
        foreach (var arbiter in a.Contacts)
            if (arbiter.Body1 == b || arbiter.Body2 == b) _arbiterBuffer.Add(arbiter);
        foreach (var arbiter in _arbiterBuffer) _world.Remove(arbiter);
        _arbiterBuffer.Clear();
    }

    internal void RemoveBodyIgnore(RigidBody a, RigidBody b)
    {
        var key = BodyKey(a, b);
        if (!_ignoredBodies.TryGetValue(key, out var n)) return;
        if (n <= 1) _ignoredBodies.Remove(key);
        else _ignoredBodies[key] = n - 1;
    }

    private void RemoveBodyIgnores(RigidBody body)
    {
        if (_ignoredBodies.Count == 0) return;
        var id = body.RigidBodyId;
        foreach (var key in _ignoredBodies.Keys.Where(k => k.Item1 == id || k.Item2 == id).ToList())
            _ignoredBodies.Remove(key);
    }

    private void RemoveContacts(ulong shapeA, ulong shapeB)
    {
        if (_world.GetArbiter(shapeA, shapeB, out var arbiter)) _world.Remove(arbiter);
        if (_world.GetArbiter(shapeB, shapeA, out arbiter)) _world.Remove(arbiter);
    }

    /// <summary>Decides which shape pairs make contacts: never triggers, then layers and ignored pairs.</summary>
    private sealed class ContactFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.State;
            var cb = b.State;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            if (!world.ShouldInteract(ca, cb)) return false;
            return world._ignoredBodies.Count == 0 ||
                   ((RigidBodyShape)proxyA).RigidBody is not { } ra || ((RigidBodyShape)proxyB).RigidBody is not { } rb ||
                   !world._ignoredBodies.ContainsKey(BodyKey(ra, rb));
        }
    }
}
