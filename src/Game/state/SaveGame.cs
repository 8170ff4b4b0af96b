using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game.State;

/// <summary>
/// The catalogue of cars and which of them the player owns. Ownership lives in a small JSON save file
/// ("id" of the device, then "carros", the owned catalogue indices in order of acquisition), rewritten
/// whole after every change; the owned flags are always recomputed from it.
/// </summary>
public sealed class SaveGame
{
    public static SaveGame? instance;

    public JsonObject saveString = new();
    public CarroUI[] cars = [];
    public Template? CarUIprefab;
    public Color4 active = Color4.White;
    public Color4 unactive = Color4.White;
    /// <summary>The button colours when the catalogue names none (and until it is loaded).</summary>
    public static readonly Color4 DefaultActive = Color4.FromBytes(255, 170, 0);
    public static readonly Color4 DefaultUnactive = Color4.FromBytes(60, 70, 90);
    public static string event_Halloween = "558-%1818%122@38411-01";
    public int adsNo;
    public int adsNo1;
    public string savepath = "";
    public AudioClip? openCar;
    public AudioClip? closeCar;

    public const string SaveFolder = "/occ/";
    public const string SaveFileName = ".svgmqalo.clkjs";

    private static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>One catalogue entry.</summary>
    public sealed class CarroUI
    {
        public string nome = "";
        public bool vip;
        public bool possui;
        private Texture? _sprite;

        /// <summary>The list picture; rendered the first time a list asks for it, since the menu shows none.</summary>
        public Texture? sprite
        {
            get => _sprite ??= SpriteSource?.Invoke();
            set => _sprite = value;
        }

        internal Func<Texture?>? SpriteSource { get; set; }
        public Template? prefab;
        public int ads;
    }

    /// <summary>
    /// Loads or creates the save and brings the owned flags and video counters up to date. The file is written
    /// once, at the end, with the finished document: a kill part-way never leaves a save short of cars.
    /// </summary>
    public void Initialize()
    {
        instance = this;
        var dataPath = Platform.PersistentDataPath;
        Platform.Storage.CreateDirectory(dataPath + SaveFolder);
        savepath = PathUnder(dataPath);
        Log.Write(savepath);
        WithWritesHeld(() =>
        {
            try
            {
                var root = StoredJson.Parse(File.ReadAllText(savepath)) as JsonObject
                           ?? throw new JsonException("The save's root is not an object.");
                // A document of another device (or with no id at all) is foreign whatever else it holds;
                // only this device's own document has to be whole.
                var foreign = !IdMatchesDevice(root);
                if (!foreign && (root.Count < 2 || root.GetAt(1).Value is not JsonArray))
                    throw new JsonException("The save has no car list.");
                saveString = root;
                for (var i = 0; i < cars.Length; i++)
                    cars[i].ads = Platform.Prefs.GetInt(CounterKey(i), cars[i].ads);
                if (foreign)
                {
                    BemVindo();
                    Log.Write("DODI_Detectou alteração!");
                }
                else Log.Write("DODI_Save recuperado!");
            }
            catch (Exception)
            {
                // Missing, unreadable, not JSON, not an object, anything: a fresh save.
                Log.Write("DODI_Primeiro acesso!");
                BemVindo();
            }
            ApplyCarList();
            Write();
            AddNewCarIfNotContains(5);
        });
    }

    /// <summary>A fresh save: the starter cars, the ad-unlock counters reset in memory; written once, complete.</summary>
    public void BemVindo() => WithWritesHeld(() =>
    {
        saveString = new JsonObject
        {
            ["id"] = Platform.DeviceUniqueIdentifier,
            ["carros"] = new JsonArray(),
        };
        AddNewCarIfNotContains(0);
        AddNewCarIfNotContains(1);
        AddNewCarIfNotContains(2);
        cars[3].ads = adsNo * 10;
        cars[4].ads = adsNo1 * 10;
        Log.Write("SAVE: " + CompactText());
        RemoveTempCar(4);
        Log.Write(CompactText());
    });

    public void AddNewCarIfNotContains(int carToAdd)
    {
        var list = CarList();
        for (var p = 0; p < list.Count; p++)
        {
            if (TryIndex(list[p], out var value) && value == carToAdd)
            {
                cars[carToAdd].possui = true;
                return;
            }
        }
        Log.Write("110 " + CompactText());
        list.Add(carToAdd);
        cars[carToAdd].possui = true;
        Log.Write("117 " + CompactText());
        Write();
        ApplyCarList();
    }

    public void RemoveTempCar(int carToRemove)
    {
        var list = CarList();
        // The position advances after a removal too, as the save has always done.
        for (var p = 0; p < list.Count; p++)
            if (TryIndex(list[p], out var value) && value == carToRemove) list.RemoveAt(p);
        Write();
        ApplyCarList();
    }

    /// <summary>Owned flags from the save; entries that are not catalogue indices are ignored.</summary>
    public void ApplyCarList()
    {
        foreach (var car in cars) car.possui = false;
        _ownedCars.Clear();
        foreach (var entry in CarList())
            if (TryIndex(entry, out var index) && index >= 0 && index < cars.Length)
            {
                cars[index].possui = true;
                _ownedCars.Add(index);
            }
    }

    private readonly List<int> _ownedCars = new();

    /// <summary>
    /// The catalogue indices of the save's car list as last read or written, in order of acquisition (a car listed
    /// twice appears twice); entries that name no catalogue car are left out.
    /// </summary>
    public IReadOnlyList<int> OwnedCars => _ownedCars;

    /// <summary>The save file's path below a data directory.</summary>
    public static string PathUnder(string persistentDataPath) => persistentDataPath + SaveFolder + SaveFileName;

    public static string CounterKey(int catalogueIndex) =>
        event_Halloween + catalogueIndex.ToString(CultureInfo.InvariantCulture);

    public string CompactText() => saveString.ToJsonString(Compact);

    // Readers take the car list by position: the second member of the root.
    private JsonArray CarList() => saveString.GetAt(1).Value as JsonArray
                                   ?? throw new InvalidOperationException("The save has no car list.");

    private bool IdMatchesDevice(JsonObject root) =>
        root.TryGetPropertyValue("id", out var id) && id is JsonValue v && v.GetValueKind() == JsonValueKind.String &&
        v.GetValue<string>() == Platform.DeviceUniqueIdentifier;

    /// <summary>An entry's whole number: 3, 3.0 and "3" all read as 3; 2.5, null or anything else is no index.</summary>
    private static bool TryIndex(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                if (v.TryGetValue(out value)) return true;
                if (!v.TryGetValue(out double d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
                value = (int)d;
                return true;
            case JsonValueKind.String:
                return int.TryParse(v.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }

    private int _writeHolds;
    private bool _writeHeld;

    /// <summary>Runs steps whose writes are held back, then writes once if any of them asked to.</summary>
    private void WithWritesHeld(Action steps)
    {
        _writeHolds++;
        try { steps(); }
        finally { _writeHolds--; }
        if (_writeHolds == 0 && _writeHeld) Write();
    }

    /// <summary>Replaces the file; a write that fails is logged and the document stays in memory.</summary>
    private void Write()
    {
        if (_writeHolds > 0)
        {
            _writeHeld = true;
            return;
        }
        _writeHeld = false;
        if (!Platform.Storage.Write(savepath, CompactText)) FailedWrites++;
    }

    /// <summary>How many writes of the save failed this run; a grant that made one is not on disk.</summary>
    public int FailedWrites { get; private set; }
}
