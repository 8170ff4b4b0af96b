/*
 * Checks the record of which vehicle the player is using. The static property reads and writes the
 * record of the running engine and raises an event when the value changes, while Of reaches the
 * record of a given engine. A destroyed vehicle drops out of the record by itself.
 */
using System.Numerics;
using Engine.Tests.Support;
using static Vehicles.Tests.Support.DrivingKit;

namespace Vehicles.Tests;

public class RegistryTests
{
    [Fact]
    public void The_registry_records_the_active_vehicle_and_reports_changes()
    {
        using var e = new TestEngine();
        var a = Car(Vector3.Zero, name: "A");
        var b = Car(new Vector3(10, 0, 0), name: "B");
        var seen = new List<string?>();
        // Stores names, with null for no vehicle, so the list shows the number and order of the
        // changes.
        ActiveVehicleRegistry.ActivePlayerVehicleChanged += v => seen.Add(v?.Owner.Name);
        Assert.Null(ActiveVehicleRegistry.ActivePlayerVehicle);

        ActiveVehicleRegistry.ActivePlayerVehicle = a;
        ActiveVehicleRegistry.ActivePlayerVehicle = a; // the same again: no news
        ActiveVehicleRegistry.ActivePlayerVehicle = b;
        ActiveVehicleRegistry.ActivePlayerVehicle = null;
        ActiveVehicleRegistry.ActivePlayerVehicle = a;
        Assert.Equal(["A", "B", null, "A"], seen);
        Assert.Same(a, ActiveVehicleRegistry.Of(e.Runtime).Vehicle);
        // Recording a vehicle changes nothing about it.
        Assert.False(a.IsEngineRunning);
        Assert.False(a.CanControl);
    }

    [Fact]
    public void A_destroyed_vehicle_reads_as_none()
    {
        using var e = new TestEngine();
        var a = Car(Vector3.Zero);
        ActiveVehicleRegistry.ActivePlayerVehicle = a;
        a.Owner.Destroy();
        Assert.Same(a, ActiveVehicleRegistry.ActivePlayerVehicle); // until the end of the frame
        e.Frames(1);
        // Nothing has cleared the property; the destroyed car alone makes it read as null.
        Assert.Null(ActiveVehicleRegistry.ActivePlayerVehicle);
    }

    [Fact]
    public void Each_engine_has_its_own_record()
    {
        using var first = new TestEngine();
        var car = Car(Vector3.Zero);
        ActiveVehicleRegistry.ActivePlayerVehicle = car;
        // The newer engine becomes the running one, so the static property now shows its empty
        // record, while the first engine's record keeps its car.
        using var second = new TestEngine();
        Assert.Null(ActiveVehicleRegistry.ActivePlayerVehicle);
        Assert.Same(car, ActiveVehicleRegistry.Of(first.Runtime).Vehicle);
        Assert.NotSame(ActiveVehicleRegistry.Of(first.Runtime), ActiveVehicleRegistry.Of(second.Runtime));
    }
}
