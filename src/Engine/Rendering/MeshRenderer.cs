namespace Engine;

/// <summary>
/// Draws a mesh with a material at its object's transform, for every camera whose culling mask holds
/// the object's layer. Copies made from a template share its material until <see cref="Material"/> is
/// read, which gives that renderer a copy of its own: repainting one car never repaints its siblings.
/// </summary>
public sealed class MeshRenderer : Component, ISlotted
{
    private Material? _shared;
    private Material? _instance;

    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, Material? material = null)
    {
        Mesh = mesh;
        _shared = material;
    }

    private Mesh? _mesh;
    private bool _visible = true;

    public Mesh? Mesh
    {
        get => _mesh;
        set => Track(ref _mesh, value);
    }

    /// <summary>Hidden renderers stay enabled (and keep their material) but are not drawn.</summary>
    public bool Visible
    {
        get => _visible;
        set => Track(ref _visible, value);
    }

    private float _opacity = 1f;

    /// <summary>
    /// How much of the whole renderer shows, 0 to 1, on top of its material's own alpha: below 1 it is drawn
    /// see-through, with the glass (a body faded out of the way of a camera). Colours joined into the mesh fade too.
    /// </summary>
    public float Opacity
    {
        get => _opacity;
        set => Track(ref _opacity, Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f));
    }

    /// <summary>The object's layer; cameras draw it when their culling mask has this bit.</summary>
    public int Layer => Owner.Layer;

    /// <summary>
    /// The material in use, shared with other renderers unless <see cref="Material"/> made a copy.
    /// Setting it drops this renderer's own copy.
    /// </summary>
    public Material? SharedMaterial
    {
        get => _instance ?? _shared;
        set
        {
            _shared = value;
            _instance = null;
            NoteSettingsChanged();
        }
    }

    /// <summary>This renderer's own material, copied from the shared one the first time it is read.</summary>
    public Material Material
    {
        get
        {
            if (_instance == null)
            {
                var source = _shared ?? Material.Lit(new Color4(0.8f, 0.8f, 0.8f), "Default");
                _instance = source.Clone($"{source.Name} (Instance)");
                NoteSettingsChanged();
            }
            return _instance;
        }
        set
        {
            _instance = value ?? throw new ArgumentNullException(nameof(value));
            NoteSettingsChanged();
        }
    }

    /// <summary>Whether <see cref="Material"/> has made (or been given) a material of this renderer's own.</summary>
    public bool HasOwnMaterial => _instance != null;

    /// <summary>World-space bounds of the mesh, or a point at the object when there is no mesh.</summary>
    public Bounds WorldBounds => Mesh == null
        ? new Bounds(Transform.Position, Transform.Position)
        : Mesh.Bounds.Transformed(Transform.WorldMatrix);

    private int _slot = -1;
    int ISlotted.Slot { get => _slot; set => _slot = value; }

    /// <summary>Whether the renderer is enabled on an active object (it is in the render registry).</summary>
    internal bool IsRegistered => _slot >= 0;

    /// <summary>The static batch drawing this renderer's mesh in its place, if any.</summary>
    internal StaticBatchSet? BatchedBy { get; set; }

    /// <summary>
    /// Whether a static batch (<see cref="StaticBatching.Combine"/>) draws this renderer's mesh instead of
    /// the renderer itself. It ends by itself when the renderer moves, changes mesh, material or layer,
    /// is hidden, faded, disabled or destroyed; the renderer then draws on its own again.
    /// </summary>
    public bool IsBatched => BatchedBy != null;

    protected internal override void OnEnable() => RenderRegistry.Of(Runtime).Renderers.Add(this);

    // A batch drawing this renderer watches it: the journal tells the batch of the disable.
    protected internal override void OnDisable() => RenderRegistry.Of(Runtime).Renderers.Remove(this);

    protected override void OnCopied()
    {
        _slot = -1;
        // A copy is not in the batch its original is drawn by.
        BatchedBy = null;
        // A copy of a renderer that already owns a material gets its own copy of it, never the same one.
        if (_instance != null) _instance = _instance.Clone();
    }
}
