namespace Engine;

/// <summary>
/// The enabled cameras, renderers, lights and shadows of one runtime, kept up to date by the components'
/// enable and disable steps so drawing never walks the scene. Exists with or without a window.
/// </summary>
internal sealed class RenderRegistry
{
    public readonly SlotList<MeshRenderer> Renderers = new();
    public readonly SlotList<Camera> Cameras = new();
    public readonly SlotList<DirectionalLight> Lights = new();
    public readonly SlotList<LightSettings> Settings = new();
    public readonly SlotList<BlobShadow> Shadows = new();
    /// <summary>Static batches drawn in place of their renderers.</summary>
    public readonly List<StaticBatchSet> BatchSets = new();
    private long _cameraOrder;

    private RenderRegistry(ChangeChannel batchChannel) => BatchChannel = batchChannel;

    /// <summary>The journal channel watching batched renderers and their transforms.</summary>
    public ChangeChannel BatchChannel { get; }

    public static RenderRegistry Of(Runtime runtime)
    {
        var r = runtime.GetService<RenderRegistry>();
        if (r == null)
        {
            r = new RenderRegistry(runtime.Changes.OpenChannel("static batches"));
            runtime.SetService(r);
        }
        return r;
    }

    internal long NextCameraOrder() => ++_cameraOrder;

    /// <summary>Enabled cameras by ascending depth; equal depths keep the order they were enabled in.</summary>
    public List<Camera> SortedCameras() => SortedCameras(new List<Camera>(Cameras.Count));

    /// <summary>Fills a list (cleared first) with the enabled cameras by ascending depth.</summary>
    public List<Camera> SortedCameras(List<Camera> into)
    {
        into.Clear();
        for (var i = 0; i < Cameras.Count; i++) into.Add(Cameras[i]);
        into.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.EnableOrder.CompareTo(b.EnableOrder));
        return into;
    }

    public Camera? Main()
    {
        Camera? best = null;
        for (var i = 0; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            if (best == null || c.Depth < best.Depth || (c.Depth == best.Depth && c.EnableOrder < best.EnableOrder)) best = c;
        }
        return best;
    }

    public DirectionalLight? Sun() => Lights.Count > 0 ? Lights[0] : null;
    public LightSettings? Environment() => Settings.Count > 0 ? Settings[0] : null;
}

/// <summary>Items that remember their own index, for constant-time removal; order is kept.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int i] => _items[i];

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        item.Slot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        var s = item.Slot;
        if (s < 0 || s >= _items.Count || !ReferenceEquals(_items[s], item)) return;
        _items.RemoveAt(s);
        for (var i = s; i < _items.Count; i++) _items[i].Slot = i;
        item.Slot = -1;
    }
}
