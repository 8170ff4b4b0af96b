using System.Globalization;
using System.Numerics;
using Engine;
using Game.State;
using Vehicles;

namespace Game.World;

/// <summary>
/// Tells the player where a car they called has come out: an alert with its name, how far it is and which
/// way from where they look, and a mark on the minimap until they get into it.
/// </summary>
public sealed class CarArrival : Component
{
    public MinimapIcons? minimap;

    /// <summary>The alert for a car that has come out, seen from a viewpoint.</summary>
    public static string Message(string name, Vector3 carAt, Vector3 viewerAt, float viewerHeading)
    {
        var to = carAt - viewerAt;
        var distance = new Vector2(to.X, to.Z).Length();
        var bearing = MathF.Atan2(to.X, -to.Z) * MathUtil.Rad2Deg;
        var side = MathUtil.DeltaAngle(viewerHeading, bearing) switch
        {
            >= -45f and <= 45f => "à sua frente",
            > 45f and < 135f => "à sua direita",
            < -45f and > -135f => "à sua esquerda",
            _ => "atrás de você",
        };
        var where = distance < 2f ? "bem aqui" : string.Create(CultureInfo.InvariantCulture, $"a {distance:F0} m, {side}");
        return $"{name} chegou na plataforma giratória, {where}. Está marcado no mapa.";
    }

    /// <summary>Called right after a garage row brought a car out; <paramref name="standsAt"/> is where it will wait.</summary>
    public void Announce(CarCustom? car, Vector3? standsAt = null)
    {
        if (car == null || !car.IsAlive) return;
        var (at, heading) = Viewer();
        var entry = SaveGame.instance?.cars is { } cars && car.indexCar >= 0 && car.indexCar < cars.Length ? cars[car.indexCar].nome : car.Owner.Name;
        UIManager.instance?.Avisar(Message(entry, standsAt ?? car.Transform.Position, at, heading));
        minimap?.Mark(car);
    }

    // Where the player looks from: the orbit camera on foot, the chase camera while driving.
    private static (Vector3 At, float Heading) Viewer()
    {
        var cameras = CameraManager.Instance;
        Transform? eye = cameras?.characterCamera is { Enabled: true } walk ? walk.Transform
            : cameras?.carCamera is VehicleCamera chase ? chase.Transform : null;
        if (eye == null) return (Vector3.Zero, 0f);
        var f = eye.Forward;
        return (eye.Position, MathF.Atan2(f.X, -f.Z) * MathUtil.Rad2Deg);
    }
}
