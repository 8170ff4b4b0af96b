using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// A light prop of the town that cars and walkers knock over (a free body): it remembers where it stood, so
/// that it can be put back there standing and at rest, and knows its size, to tell whether that might be seen.
/// </summary>
public sealed class LooseProp : Component
{
    /// <summary>Further from its place than this (metres), it has been knocked about.</summary>
    public const float MovedDistance = 0.5f;
    /// <summary>Tilted further than this (degrees), it has toppled.</summary>
    public const float ToppledTilt = 20f;

    /// <summary>Its box in its own frame, from what it draws.</summary>
    public Vector3 localCentre;
    public Vector3 halfSize;

    /// <summary>Where it stands: its pose when the town starts.</summary>
    public Vector3 homePosition;
    public Quaternion homeRotation = Quaternion.Identity;

    private Rigidbody? _body;
    private bool _held;
    private List<Collider> _overlaps = new();

    public Rigidbody? Body => _body;
    /// <summary>Radius of the sphere round its box.</summary>
    public float Radius => halfSize.Length();
    public Vector3 Centre => Transform.TransformPoint(localCentre);
    public Vector3 HomeCentre => homePosition + Vector3.Transform(localCentre, homeRotation);
    /// <summary>Out of the map, and held out of sight until it goes back.</summary>
    public bool IsHeld => _held;

    public bool IsOutOfPlace
    {
        get
        {
            if (_held) return true;
            if (Vector3.DistanceSquared(Transform.Position, homePosition) > MovedDistance * MovedDistance) return true;
            var up = Vector3.Transform(Vector3.UnitY, Transform.Rotation);
            var homeUp = Vector3.Transform(Vector3.UnitY, homeRotation);
            return Vector3.Dot(up, homeUp) < MathF.Cos(ToppledTilt * MathUtil.Deg2Rad);
        }
    }

    protected override void OnCreate() => _body = GetComponent<Rigidbody>();

    protected override void OnCopied()
    {
        _held = false;
        _overlaps = new List<Collider>();
    }

    protected override void OnStart()
    {
        homePosition = Transform.Position;
        homeRotation = Transform.Rotation;
    }

    /// <summary>Metres under its place where a prop that left the map waits to go back: unseen, in nobody's way.</summary>
    public const float HeldDepth = 50f;

    /// <summary>
    /// Left the map (through the ground, or flung over the walls): instead of falling on, or hanging in the
    /// air where it got to, it waits still, deep under its own place.
    /// </summary>
    public void Hold()
    {
        if (_body == null) return;
        _body.IsKinematic = true;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _body.Position = homePosition - new Vector3(0f, HeldDepth, 0f);
        _held = true;
    }

    /// <summary>
    /// Puts it back in its place, standing and asleep, unless something else (a car parked there, a fallen
    /// piece) is in the way; false then.
    /// </summary>
    public bool TryPutBack()
    {
        if (_body == null) return false;
        if (!PlaceIsFree()) return false;
        if (_held) _body.IsKinematic = false;
        _held = false;
        _body.Position = homePosition;
        _body.Rotation = homeRotation;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _body.Sleep();
        return true;
    }

    /// <summary>
    /// What makes its place unfree is something that moves: a car, the character, a fallen piece. The ground and
    /// what stands for good were there when the town was built, and props in their own places touch it as they
    /// did then (fence sections share their end posts).
    /// </summary>
    private bool PlaceIsFree()
    {
        if (Runtime.GetService<PhysicsWorld>() is not { } world) return true;
        _overlaps.Clear();
        world.OverlapBox(HomeCentre, halfSize, homeRotation, _overlaps);
        foreach (var c in _overlaps)
        {
            if (c.AttachedRigidbody is not { } other || other == _body) continue;
            if (other.Owner.GetComponent<LooseProp>() is { IsOutOfPlace: false }) continue;
            _overlaps.Clear();
            return false;
        }
        _overlaps.Clear();
        return true;
    }
}
