using System.Numerics;
using Engine;
using Game.State;
using Game.World;

namespace Game.Acquisition;

/// <summary>
/// The turning spawn platform: each request puts a copy of an owned car at the next of its two spawn points,
/// alternately; at most two spawned cars stay, the third-newest is removed when a new one arrives. It turns
/// as a show while nobody is about; a car just called is brought round to face <see cref="presentHeading"/>
/// and waits there, still, until it is driven off; and it holds still while the player is near.
/// </summary>
public sealed class SpawnCarros : Component, ISpawnedCars
{
    public const string PlayerTag = "PlayerChar";
    public const float DegreesPerSecond = 35f;
    /// <summary>Places tried round the platform, from its centre, when both spawn points are taken.</summary>
    public const int BesideCount = 12;
    public const float BesideDistance = 9.5f;
    public const string NoRoomMessage = "Não há lugar livre na plataforma. Tire um carro dela e tente de novo.";

    /// <summary>The spawner that spawned last; empty until the first spawn.</summary>
    public static SpawnCarros? instance;

    public CarCustom? firstCar;
    public CarCustom? secondCar;
    public CarCustom? carToDestroy;
    public Transform[] spawnPosition = [];
    /// <summary>Fired when the walking character steps into the platform's zone.</summary>
    public UiEvent eventEnter = new();
    public Dictionary<int, CarCustom> carrosInstance = new();
    public int spawnPlace = 1;
    public int collectGarb;

    /// <summary>How a full collection is forced; the platform's by default (tests count it here).</summary>
    public Action? collectGarbage;

    /// <summary>The walking character, on foot or riding in a car: the platform holds still while it is near.</summary>
    public Transform? walker;
    /// <summary>Within this distance of the centre (metres, over the ground) the platform stops its show turn.</summary>
    public float stopRadius = 10f;
    /// <summary>
    /// Bringing a called car round stops for good when the walker comes this close: past the deck's edge, where the
    /// turning cars could reach it.
    /// </summary>
    public float presentClearance = 7.5f;
    /// <summary>The heading a called car is brought round to (facing the way out); none: it waits where it came.</summary>
    public float? presentHeading;
    /// <summary>A car further than this from the centre has left the deck.</summary>
    public float deckRadius = 6.5f;

    private Rigidbody? _deck;
    private PlatformTurn _turn = new(DegreesPerSecond);
    private CarCustom? _waiting;
    private Assento? _waitingSeat;
    private Transform? _waitingPad;
    private Quaternion _padOnDeck = Quaternion.Identity;
    private bool _presenting;

    public void Spawn(int v)
    {
        var wanted = spawnPlace == 1 ? 0 : 1;
        instance = this;
        CarCustom.spawned = this;
        var template = SaveGame.instance!.cars[v].prefab!;
        // The car that goes may stand where the new one will: it does not count, and it leaves the world first.
        var leaving = IsSet(firstCar) && IsSet(secondCar) ? secondCar : null;
        if (!TryFreePlace(template.Root, wanted, leaving?.GetComponent<Rigidbody>(), out var place, out var onPad, out var position, out var rotation))
        {
            // Both points and every place round the platform taken (cars, the character): nothing is thrown about.
            Log.Write("Plataforma ocupada: nenhum lugar livre para o carro");
            UIManager.instance?.Avisar(NoRoomMessage);
            return;
        }
        spawnPlace = place;
        if (leaving != null) Remove(leaving);
        SceneObject obj;
        // The car is placed before its components wake up, so its body starts at the spawn point.
        using (Runtime.Lifecycle.Batch())
        {
            obj = template.Instantiate();
            obj.Transform.SetPositionAndRotation(position, rotation);
        }
        var car = obj.GetComponent<CarCustom>()!;
        if (onPad) RideAlong(obj.GetComponent<Rigidbody>(), position);

        if (!IsSet(firstCar)) firstCar = car;
        else
        {
            carToDestroy = secondCar;
            secondCar = firstCar;
            firstCar = car;
        }

        collectGarb++;
        if (collectGarb > 1)
        {
            collectGarb = 0;
            if (collectGarbage != null) collectGarbage();
#pragma warning disable RS0030 // Every second spawn forces a full collection, so the copies of the cars it replaced leave memory at once.
            else Runtime.Platform.CollectGarbage();
#pragma warning restore RS0030
        }

        car.indexCar = v;
        CarPaints.ApplySaved(Runtime.Prefs, v, car.mainColorMaterial);
        carrosInstance.TryAdd(v, car);
        Wait(car, onPad ? spawnPosition[place] : null);
    }

    // A car put down on the turning deck moves with it from the start, so its tyres do not scrub round on the pad.
    private void RideAlong(Rigidbody? body, Vector3 at)
    {
        if (body == null || Deck() == null) return;
        var spin = new Vector3(0f, -_turn.Speed * MathUtil.Deg2Rad, 0f);
        body.AngularVelocity = spin;
        body.Velocity = Vector3.Cross(spin, at - Transform.Position);
    }

    /// <summary>Where the car just called will stand once brought round; where it stands if it is not.</summary>
    public Vector3 WaitingPlace(CarCustom car)
    {
        if (!ReferenceEquals(car, _waiting) || !_presenting || _waitingPad == null) return car.Transform.Position;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -RemainingTurn() * MathUtil.Deg2Rad);
        var centre = Transform.Position;
        return centre + Vector3.Transform(_waitingPad.Position - centre, turn);
    }

    private void Wait(CarCustom car, Transform? pad)
    {
        _waiting = car;
        _waitingSeat = car.GetComponentInChildren<Assento>(includeInactive: true);
        _waitingPad = pad;
        // The pad's turn on the deck, whatever lies between them.
        if (pad != null) _padOnDeck = Quaternion.Inverse(Transform.Rotation) * pad.Rotation;
        _presenting = pad != null && presentHeading.HasValue && !WalkerWithin(presentClearance);
    }

    /// <summary>
    /// The wanted spawn point if nothing stands there, else the other one; with both taken, the first free
    /// place beside the platform, facing the way it turns. <paramref name="place"/> is the point used.
    /// </summary>
    private bool TryFreePlace(SceneObject car, int wanted, Rigidbody? leaving, out int place, out bool onPad, out Vector3 position, out Quaternion rotation)
    {
        onPad = true;
        for (var i = 0; i < 2; i++)
        {
            place = i == 0 ? wanted : 1 - wanted;
            if (place >= spawnPosition.Length) continue;
            var point = spawnPosition[place];
            position = point.Position;
            rotation = point.Rotation;
            if (CarPlacement.IsFree(Runtime, car, position, rotation, leaving)) return true;
        }
        place = wanted;
        onPad = false;
        var centre = Transform.Position;
        for (var i = 0; i < BesideCount; i++)
        {
            var heading = Heading.Of(Transform) + i * 360f / BesideCount;
            var outwards = Vector3.Transform(-Vector3.UnitZ, Heading.Rotation(0f, heading));
            position = centre + outwards * BesideDistance;
            // Facing along the rim, the way the deck turns.
            rotation = Heading.Rotation(0f, heading + 90f);
            if (CarPlacement.IsFree(Runtime, car, position, rotation, leaving)) return true;
        }
        position = default;
        rotation = Quaternion.Identity;
        return false;
    }

    // The character may be sitting in the car that goes: it is an inactive child of the seat and would go
    // with it, so it is put back on foot first.
    private static void Remove(CarCustom car)
    {
        Assento.LeaveIfInside(car);
        car.Owner.Destroy();
        // Out of the physics world at once (zones hear it leave, as it is going): the new car may stand where it stood.
        car.Owner.SetActive(false);
    }

    // Clockwise seen from above (a heading that grows, see Heading): the pads' cars face the way they turn.
    protected override void OnLateUpdate()
    {
        if (Deck() == null) Transform.Rotate(new Vector3(0f, -NextTurn(Time.Delta), 0f));
    }

    // A deck that carries cars turns in the physics steps: turned between steps by the frame, it would jerk under
    // the tyres whenever two frames fall into one step.
    protected override void OnFixedStep()
    {
        if (Deck() is not { } deck) return;
        var degrees = NextTurn(Runtime.Time.FixedDelta);
        if (degrees == 0f) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -degrees * MathUtil.Deg2Rad);
        deck.MoveRotation(Quaternion.Normalize(deck.Rotation * turn));
    }

    private float NextTurn(float dt)
    {
        CheckWaitingCar();
        if (_presenting && WalkerWithin(presentClearance)) _presenting = false;
        if (_presenting)
        {
            var remaining = RemainingTurn();
            if (_turn.Arrived(remaining)) _presenting = false;
            else return _turn.StepTowards(remaining, dt);
        }
        return _turn.Step(_waiting == null && !WalkerWithin(stopRadius), dt);
    }

    // The car waits until it is driven or pushed off the deck, or goes.
    private void CheckWaitingCar()
    {
        if (_waiting == null) return;
        if (!_waiting.IsAlive || !_waiting.Owner.ActiveInHierarchy || _waitingSeat is { HoldsPlayer: true } || FromCentre(_waiting.Transform.Position) > deckRadius)
            ForgetWaitingCar();
    }

    private void ForgetWaitingCar()
    {
        _waiting = null;
        _waitingSeat = null;
        _waitingPad = null;
        _presenting = false;
    }

    // Degrees the deck still has to turn (the shorter way) for the waiting car's pad to face the presenting heading.
    private float RemainingTurn()
    {
        if (_waitingPad == null || presentHeading is not { } goal) return 0f;
        var padHeading = CarPlacement.HeadingOf(DeckRotation() * _padOnDeck);
        return MathUtil.DeltaAngle(padHeading, goal);
    }

    private Quaternion DeckRotation() => Deck() is { } deck ? deck.Rotation : Transform.Rotation;

    private bool WalkerWithin(float radius) =>
        walker is { } w && w.Owner.IsAlive && FromCentre(w.Position) <= radius;

    private float FromCentre(Vector3 at)
    {
        var d = at - Transform.Position;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    private Rigidbody? Deck()
    {
        _deck ??= GetComponent<Rigidbody>();
        return _deck is { IsAlive: true, IsKinematic: true } ? _deck : null;
    }

    protected override void OnCopied()
    {
        _turn = new PlatformTurn(DegreesPerSecond);
        ForgetWaitingCar();
    }

    protected override void OnTriggerEnter(ICollider other)
    {
        if (other.Owner.Tag == PlayerTag) eventEnter.Invoke();
    }

    private static bool IsSet(CarCustom? c) => c != null && c.IsAlive;

    CarCustom? ISpawnedCars.FirstOut => firstCar;
    CarCustom? ISpawnedCars.SecondOut => secondCar;
    void ISpawnedCars.Forget(int indexCar) => carrosInstance.Remove(indexCar);
}
