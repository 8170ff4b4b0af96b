using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// Puts the town's knocked-over props back in their places once neither they nor their places have been in
/// sight for a while: in no enabled camera's view and not near the player. So a fence a walker pushed over, or
/// one that fell out of the map, stands again the next time the player comes by, and never moves while watched.
/// A few checks a second; a prop in its place costs a distance and a dot product.
/// </summary>
public sealed class PropKeeper : Component
{
    public LooseProp[] props = [];
    /// <summary>The character (it rides along in the car it drives).</summary>
    public Transform? player;
    /// <summary>Seconds between two looks at the props.</summary>
    public float checkInterval = 0.25f;
    /// <summary>Seconds a prop and its place must have been out of sight before it goes back.</summary>
    public float returnAfter = 15f;
    /// <summary>Metres: this close to the player counts as in sight, whichever way the view looks.</summary>
    public float nearDistance = 15f;

    private float[] _unseen = [];
    private float _sinceCheck;

    protected override void OnCopied()
    {
        _unseen = [];
        _sinceCheck = 0f;
    }

    protected override void OnUpdate()
    {
        _sinceCheck += Time.Delta;
        if (_sinceCheck < checkInterval) return;
        var elapsed = _sinceCheck;
        _sinceCheck = 0f;
        if (_unseen.Length != props.Length) _unseen = new float[props.Length];
        for (var i = 0; i < props.Length; i++)
        {
            var prop = props[i];
            if (prop is not { IsAlive: true } || !prop.IsOutOfPlace || MightBeSeen(prop))
            {
                _unseen[i] = 0f;
                continue;
            }
            _unseen[i] += elapsed;
            if (_unseen[i] >= returnAfter && prop.TryPutBack()) _unseen[i] = 0f;
        }
    }

    private bool MightBeSeen(LooseProp prop)
    {
        var home = prop.HomeCentre;
        // Held out of the map, it is below the ground: only its place can be seen.
        var at = prop.IsHeld ? home : prop.Centre;
        if (player != null)
        {
            var p = player.Position;
            var near = nearDistance * nearDistance;
            if (Vector3.DistanceSquared(at, p) < near || Vector3.DistanceSquared(home, p) < near) return true;
        }
        var layer = prop.Owner.Layer;
        return Camera.AnySees(Runtime, at, prop.Radius, layer) || Camera.AnySees(Runtime, home, prop.Radius, layer);
    }
}
