using System.Numerics;

namespace Game.World;

// What a map holds, as the scenes and the world use it; content/maps reads the files into these.

/// <summary>How a placed piece collides: not at all, as one box round its parts, or part by part.</summary>
public enum MapCollision
{
    None,
    Box,
    Parts,
}

/// <summary>One model placed in the map. <see cref="Name"/> is set on the pieces the game looks up (garage, platform, bay).</summary>
public sealed record MapPlacement(
    string Model, Vector3 Position, Vector3 Rotation, Vector3 Scale, MapCollision Collide, string? Name);

/// <summary>A named place and heading (Euler degrees): where the character starts, where a camera waits.</summary>
public sealed record MapPoint(string Name, Vector3 Position, Vector3 Rotation);

/// <summary>A trigger box in world space; <see cref="Kind"/> says what it is for (garage, workshop, spawner).</summary>
public sealed record MapZone(string Name, string Kind, Vector3 Center, Vector3 Size, Vector3 Rotation);

/// <summary>A piece of the seasonal event: a model that appears <see cref="TimeToActivate"/> seconds in, while the event is on.</summary>
public sealed record MapSeasonalPiece(string Model, Vector3 Position, Vector3 Rotation, Vector3 Scale, float TimeToActivate);

/// <summary>A parking spot with the trailer that stands there at the start.</summary>
public sealed record MapTrailer(string Name, string Model, Vector3 Position, Vector3 Rotation);
