using System.Numerics;
using Engine;
using Game.Ads;
using Game.World;
using Vehicles;

namespace Game.Content;

/// <summary>
/// The workshop's lift bay: its zone from the map takes the town's cars in, the bay's camera point is the
/// workshop's BayCamera, its events are bound to the workshop ad placements, and the driving HUD shows the
/// "Consertar" control while the bay watches the car being driven.
/// </summary>
public static class WorkshopBay
{
    public const string ZoneKind = "workshop";
    public const string CameraPoint = "BayCamera";
    public const string RepairButton = "btn_Consertar";

    public static OficinaScript? Build(MapLayout map, IReadOnlyDictionary<string, SceneObject> pieces, VehicleCamera chase,
        SceneObject carUI, GamePlayADS ads)
    {
        if (map.ZonesOfKind(ZoneKind).FirstOrDefault() is not { } zone ||
            !pieces.TryGetValue(DrivingScene.WorkshopName, out var workshop)) return null;
        var bay = new SceneObject(zone.Name);
        bay.Transform.SetPositionAndRotation(zone.Center, MathUtil.FromEulerDegrees(zone.Rotation));
        bay.AddComponent(new BoxCollider { IsTrigger = true, Size = zone.Size });
        var oficina = bay.AddComponent(new OficinaScript
        {
            camTransform = chase,
            oficinaPivot = workshop.FindDeep(CameraPoint)?.Transform ?? workshop.Transform,
            evt = new OficinaScript.Events { tag = DrivingScene.CarTag },
        });

        var repair = UiBuild.Button(carUI, RepairButton, "Consertar", Palette.Accent, 26f, Palette.Night);
        // Bottom centre above the speed readout, clear of the car that the bay's camera keeps in the middle.
        repair.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -104f), new Vector2(240f, 60f), new Vector2(0.5f, 1f));
        repair.OnClick.BindPersistent(oficina, nameof(OficinaScript.Consertar));
        repair.OnClick.BindPersistent(bay.AddComponent(new RevisaoOficina { oficina = oficina }), nameof(RevisaoOficina.Revisar));
        repair.Owner.SetActive(false);
        oficina.controls = repair.Owner;

        oficina.evt.triggerEnter.BindPersistent(ads, nameof(GamePlayADS.EnterOficina));
        oficina.evt.triggerExit.BindPersistent(ads, nameof(GamePlayADS.ExitOficina));
        return oficina;
    }
}
