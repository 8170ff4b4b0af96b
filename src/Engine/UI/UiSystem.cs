using System.Numerics;

namespace Engine;

/// <summary>
/// The UI: lays out every enabled canvas, routes the pointer and the keyboard to widgets (topmost first) and
/// draws the canvases through the window backend when one exists. One per runtime; see UiInstall.InstallUi.
/// </summary>
public sealed partial class UiSystem : IInputStage, IDisposable
{
    private readonly Runtime _rt;
    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<Canvas, CanvasFrame> _frames = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, CanvasRenderStage> _stages = new();
    private readonly List<Canvas> _sorted = new();
    private readonly HashSet<int> _pendingStages = new();
    private readonly List<UiRect> _kids = new();
    private UiPainter? _painter;
    private readonly Dictionary<SceneObject, UiNodeParts> _parts = new(ReferenceEqualityComparer.Instance);
    private int _partsPrunedAt;
    private long _pass;
    private int _serial;

    internal UiSystem(Runtime rt)
    {
        _rt = rt;
        Channel = rt.Changes.OpenChannel("ui layout");
        Fonts = new UiFonts(hasWindow: () => rt.Backend.HasWindow) { Device = rt.Backend.Canvas };
    }

    public Runtime Runtime => _rt;

    /// <summary>
    /// The journal channel of everything a layout pass reads: the rectangles' transforms and the UI
    /// components the layout has sorted (their settings and enabled flags) and the canvases.
    /// </summary>
    internal ChangeChannel Channel { get; }

    /// <summary>The UI's sorting of an object's components, kept in this side table while they stay the same.</summary>
    internal UiNodeParts PartsOf(SceneObject obj)
    {
        if (!_parts.TryGetValue(obj, out var parts))
        {
            parts = new UiNodeParts();
            _parts.Add(obj, parts);
        }
        parts.Refresh(obj, _rt.Changes, Channel);
        return parts;
    }

    // Objects that went away leave the side table when the tree next changes.
    private void PruneParts()
    {
        var tree = _rt.Changes.Version(ChangeKind.Tree);
        if (tree == _partsPrunedAt) return;
        _partsPrunedAt = tree;
        foreach (var obj in _parts.Keys)
            if (!obj.IsAlive) _parts.Remove(obj);
    }

    /// <summary>Entries in the side table of sorted components (tests: destroyed objects leave it).</summary>
    internal int PartsCount => _parts.Count;
    public UiFonts Fonts { get; }
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>How far (screen pixels) the pointer must move from a press before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.EnableSerial = ++_serial;
        _canvases.Add(c);
        _rt.Changes.Watch(c, Channel);
        _rt.Changes.Raise(Channel);
        _frames[c] = new CanvasFrame();
        EnsureStage(c.DrawOrder);
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        _frames.Remove(c);
        _rt.Changes.Raise(Channel);
    }

    internal void EnsureCanvasStage() => EnsureStage(RenderOrder.Canvas);

    private void EnsureStage(int order)
    {
        if (_stages.ContainsKey(order)) return;
        // The runtime is walking its render stages while it draws: add this one before the next frame's input.
        if (_rt.IsRenderingFrame)
        {
            _pendingStages.Add(order);
            return;
        }
        var stage = new CanvasRenderStage(this, order);
        _stages[order] = stage;
        _rt.AddRenderStage(stage);
    }

    public void ProcessInput(Runtime runtime)
    {
        foreach (var order in _pendingStages) EnsureStage(order);
        _pendingStages.Clear();
        UpdateLayout();
        var modal = ModalFloor() >= 0;
        HandlePointer();
        if (!modal) HandleKeyboard();
        // A modal canvas's own buttons can still be chosen with the arrows or the d-pad.
        else Navigate();
        _rt.Input.PointerOverUi = Hovered != null || _pressing;
        _rt.Input.Withheld = modal;
    }

    // ---------------- Layout ----------------

    /// <summary>Lays out every canvas for the current screen size now (it also runs before input and drawing).</summary>
    public void UpdateLayout() => LayoutCanvases(null);

    // What a layout pass depends on: the screen, the widgets' own values and the object tree.
    private readonly record struct LayoutInputs(float ScreenWidth, float ScreenHeight, int WidgetChanges, int Structure);

    private LayoutInputs? _laidOutFor;

    /// <summary>Layout passes run so far (passes with nothing changed are skipped).</summary>
    internal long LayoutPasses => _pass;

    private void LayoutCanvases(int? drawOrder)
    {
        float sw = MathF.Max(1, _rt.Backend.ScreenWidth), sh = MathF.Max(1, _rt.Backend.ScreenHeight);
        // Taken before the pass: values the pass itself moves (a list clamping its scroll, a group sizing a
        // child) count as changes, so one more pass follows and sees them settled.
        var inputs = new LayoutInputs(sw, sh, _rt.Changes.Version(Channel), _rt.Changes.StructureVersion);
        if (_laidOutFor == inputs) return;
        PruneParts();
        if (drawOrder == null) _laidOutFor = inputs;
        _pass++;
        foreach (var c in SortedCanvases())
        {
            if (drawOrder is { } o && c.DrawOrder != o) continue;
            EnsureStage(c.DrawOrder);
            LayoutCanvas(c, _frames[c], sw, sh);
        }
    }

    private List<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && !IsNested(c)) _sorted.Add(c);
        _sorted.Sort(static (a, b) => a.DrawOrder != b.DrawOrder ? a.DrawOrder.CompareTo(b.DrawOrder)
            : a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSerial.CompareTo(b.EnableSerial));
        return _sorted;
    }

    // A canvas inside another canvas's tree is laid out and drawn as part of that tree.
    private static bool IsNested(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.Owner.GetComponent<Canvas>() is { Enabled: true }) return true;
        return false;
    }

    private readonly record struct NodeState(Matrix3x2 ToScreen, UiBox Box, float Alpha, bool Blocks, UiBox? Clip, int Layer);

    // Subtrees on a layer above the one being laid out wait here, with what their parent handed down.
    private readonly List<(int Layer, SceneObject Obj, NodeState Parent)> _lifted = new();
    private int _layerNow;

    private void LayoutCanvas(Canvas canvas, CanvasFrame frame, float sw, float sh)
    {
        var scale = canvas.ComputeScale(sw, sh);
        canvas.Scale = scale;
        canvas.Size = new Vector2(sw / scale, sh / scale);
        frame.Clear();
        var root = new NodeState(Matrix3x2.CreateScale(scale), new UiBox(0, 0, canvas.Size.X, canvas.Size.Y), 1f, true, null, 0);
        _lifted.Clear();
        _layerNow = 0;
        Visit(canvas.Owner, root, frame, canvas, isRoot: true);
        // Each layer after the ones below it; a lifted subtree's own higher parts wait for their layer in turn.
        while (NextLayer() is { } layer)
        {
            _layerNow = layer;
            // Subtrees found while this layer is laid out belong to higher ones: the count may grow meanwhile.
            for (var i = 0; i < _lifted.Count; i++)
            {
                var (l, obj, parent) = _lifted[i];
                if (l != layer) continue;
                _lifted[i] = (int.MinValue, obj, parent);
                Visit(obj, parent, frame, canvas, isRoot: false);
            }
        }
        _lifted.Clear();
    }

    private int? NextLayer()
    {
        int? next = null;
        foreach (var (l, _, _) in _lifted)
            if (l > _layerNow && (next == null || l < next)) next = l;
        return next;
    }

    private void Visit(SceneObject obj, NodeState parent, CanvasFrame frame, Canvas canvas, bool isRoot)
    {
        if (!obj.ActiveSelf || !obj.IsAlive) return;
        var parts = PartsOf(obj);
        var layer = !isRoot && parts.DrawLayer is { } lift ? Math.Max(parent.Layer, lift.Order) : parent.Layer;
        if (layer > _layerNow)
        {
            _lifted.Add((layer, obj, parent));
            return;
        }
        var rect = parts.Rect is { Destroyed: false } r ? r : null;
        var group = parts.Group;
        var layout = parts.Layout;
        var scroll = parts.Scroll;

        Matrix3x2 toScreen;
        UiBox local;
        if (isRoot)
        {
            toScreen = parent.ToScreen;
            local = parent.Box;
        }
        else if (rect != null)
        {
            if (layout is { FitContent: true }) FitToContent(rect, layout, parent.Box);
            var box = rect.BoxInParent(parent.Box, out var pivotPoint);
            var t = obj.Transform;
            var s = t.LocalScale;
            var angle = t.LocalRotation.IsIdentity ? 0f : MathUtil.ToEulerDegrees(t.LocalRotation).Z * MathUtil.Deg2Rad;
            var m = Matrix3x2.CreateScale(s.X, s.Y);
            if (angle != 0f) m *= Matrix3x2.CreateRotation(-angle);
            m *= Matrix3x2.CreateTranslation(pivotPoint);
            toScreen = m * parent.ToScreen;
            local = new UiBox(-rect.Pivot.X * box.Width, -rect.Pivot.Y * box.Height, box.Width, box.Height);
        }
        else
        {
            toScreen = parent.ToScreen;
            local = parent.Box;
        }

        var alpha = parent.Alpha * (group != null ? Math.Clamp(group.Alpha, 0f, 1f) : 1f);
        var blocks = parent.Blocks && (group == null || group.BlocksPointer);
        if (rect != null)
        {
            rect.ToScreen = toScreen;
            rect.Local = local;
            rect.Clip = parent.Clip;
            rect.Alpha = alpha;
            rect.LaidOutBy = canvas;
            rect.Layer = layer;
            foreach (var g in parts.Graphics)
                if (!g.Destroyed && g.Enabled) frame.Draws.Add((rect, g));
            if (blocks && parts.IsPointerTarget) frame.Targets.Add(rect);
        }

        var clip = parent.Clip;
        if (scroll != null)
        {
            if (scroll.ClipContent)
            {
                var bounds = local.TransformBounds(toScreen);
                clip = clip is { } c ? c.Intersect(bounds) : bounds;
            }
            scroll.ArrangeContent(local);
        }
        if (layout != null)
        {
            LayoutGroup.CollectChildren(obj, _kids);
            if (_kids.Count > 0) layout.Arrange(local, _kids);
        }

        var child = new NodeState(toScreen, local, alpha, blocks, clip, layer);
        var tr = obj.Transform;
        for (var i = 0; i < tr.ChildCount; i++) Visit(tr.GetChild(i).Owner, child, frame, canvas, false);
    }

    // A group that sizes itself: its main-axis size follows its children before its own box is worked out.
    private static void FitToContent(UiRect rect, LayoutGroup layout, UiBox parentBox)
    {
        var span = parentBox.Size * (rect.AnchorMax - rect.AnchorMin);
        if (layout.Vertical)
        {
            var width = span.X + rect.Size.X;
            if (layout.PreferredMainSize(rect, width) is { } h) rect.Size = rect.Size with { Y = h - span.Y };
        }
        else
        {
            var height = span.Y + rect.Size.Y;
            if (layout.PreferredMainSize(rect, height) is { } w) rect.Size = rect.Size with { X = w - span.X };
        }
    }

    // ---------------- Hit testing ----------------

    private (Vector2 Point, long Pass, int Structure)? _lastHitKey;
    private SceneObject? _lastHit;

    /// <summary>The topmost object under a screen point that catches the pointer, as of the last layout.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        // The pointer is tested every frame and mostly stands still over a layout that did not change.
        var key = (screen, _pass, _rt.Changes.StructureVersion);
        if (_lastHitKey == key) return _lastHit;
        _lastHit = FindHit(screen);
        _lastHitKey = key;
        return _lastHit;
    }

    // Index in the sorted canvases of the topmost modal one, or -1: nothing below it takes the pointer.
    private int ModalFloor()
    {
        var canvases = SortedCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
            if (canvases[i].Modal) return i;
        return -1;
    }

    private SceneObject? FindHit(Vector2 screen)
    {
        var floor = Math.Max(0, ModalFloor());
        var canvases = _sorted;
        for (var ci = canvases.Count - 1; ci >= floor; ci--)
        {
            if (!_frames.TryGetValue(canvases[ci], out var f)) continue;
            for (var i = f.Targets.Count - 1; i >= 0; i--)
            {
                var r = f.Targets[i];
                if (r.IsAlive && r.Owner.ActiveInHierarchy && r.ContainsScreenPoint(screen)) return r.Owner;
            }
        }
        return null;
    }

    /// <summary>
    /// The graphic drawn last at a screen point, as of the last layout: whatever it is drawn over, in every canvas
    /// and stage, and whether or not it catches the pointer. Null where the canvases draw nothing.
    /// </summary>
    public UiGraphic? DrawnAt(Vector2 screen)
    {
        var canvases = SortedCanvases();
        for (var ci = canvases.Count - 1; ci >= 0; ci--)
        {
            if (!_frames.TryGetValue(canvases[ci], out var f)) continue;
            for (var i = f.Draws.Count - 1; i >= 0; i--)
            {
                var (rect, g) = f.Draws[i];
                if (IsDrawn(rect) && rect.IsAlive && rect.Owner.ActiveInHierarchy && rect.ContainsScreenPoint(screen)) return g;
            }
        }
        return null;
    }

    /// <summary>
    /// Whether a part of its canvas on a higher layer than the rectangle's is drawn over some of its box, as of
    /// the last layout (a panel opened over a HUD's corner, say).
    /// </summary>
    public bool IsCoveredByHigherLayer(UiRect rect)
    {
        if (rect.LaidOutBy is not { } canvas || !_frames.TryGetValue(canvas, out var f)) return false;
        var box = rect.ScreenBox;
        if (box.Width <= 0f || box.Height <= 0f) return false;
        // Layers are drawn in ascending order: the higher ones are at the end.
        for (var i = f.Draws.Count - 1; i >= 0; i--)
        {
            var (above, _) = f.Draws[i];
            if (above.Layer <= rect.Layer) break;
            if (!IsDrawn(above) || !above.IsAlive || !above.Owner.ActiveInHierarchy) continue;
            var over = above.ScreenBox.Intersect(box);
            if (above.Clip is { } clip) over = over.Intersect(clip);
            if (over.Width > 0f && over.Height > 0f) return true;
        }
        return false;
    }

    // What the painter skips: a faded part, or a row scrolled out of its list.
    private static bool IsDrawn(UiRect rect) =>
        rect.Alpha > 0.001f && !(rect.Clip is { } clip && clip.Intersect(rect.ScreenBox) is { Width: <= 0f } or { Height: <= 0f });

    /// <summary>The first enabled component of type T on the object or its parents.</summary>
    public static T? FindHandler<T>(SceneObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.Owner.ComponentList)
                if (c is T h && c.IsActiveAndEnabled) return h;
        }
        return null;
    }

    // ---------------- Drawing ----------------

    internal void Render(int order)
    {
        // Without a window nothing is drawn: the layout made before input is the one game code reads.
        if (!_rt.Backend.HasWindow) return;
        LayoutCanvases(order);
        if (_rt.Backend.Canvas is not { } canvas) return;
        _painter ??= new UiPainter(Fonts, canvas);
        var p = _painter;
        canvas.BeginCanvas();
        p.BeginFrame();
        foreach (var c in _sorted)
        {
            if (c.DrawOrder != order || !_frames.TryGetValue(c, out var f)) continue;
            foreach (var (rect, g) in f.Draws)
            {
                if (!IsDrawn(rect)) continue;
                p.SetClip(rect.Clip);
                p.Transform = rect.ToScreen;
                p.Alpha = rect.Alpha;
                try { g.Paint(p, rect); }
                catch (Exception e) { _rt.Log.Exception(e, g.ToString()); }
            }
            DrawSelection(p, c);
        }
        p.EndFrame();
        canvas.EndCanvas();
    }

    public void Dispose() => Fonts.Dispose();

    private sealed class CanvasFrame
    {
        public readonly List<(UiRect Rect, UiGraphic Graphic)> Draws = new();
        public readonly List<UiRect> Targets = new();

        public void Clear()
        {
            Draws.Clear();
            Targets.Clear();
        }
    }

    private sealed class CanvasRenderStage(UiSystem ui, int order) : IRenderStage
    {
        public int Order => order;
        public void Render(Runtime runtime) => ui.Render(order);
    }
}
