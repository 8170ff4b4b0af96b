using System.Numerics;

namespace Engine;

/// <summary>A widget that keyboard and gamepad navigation can select and press.</summary>
public interface INavigable : IClickable { }

public sealed partial class UiSystem
{
    private readonly List<(Component Widget, UiRect Rect)> _navCandidates = new();

    /// <summary>The input field receiving typed text, or null.</summary>
    public UiInputField? FocusedField { get; private set; }

    /// <summary>The widget chosen with arrow keys or the d-pad, or null.</summary>
    public Component? Selected { get; private set; }

    public void SetFocus(UiInputField? field)
    {
        if (ReferenceEquals(field, FocusedField)) return;
        var old = FocusedField;
        FocusedField = field;
        if (old != null && old.IsAlive) Guard(old, static f => f.OnFocusLost());
        if (field != null) Guard(field, static f => f.OnFocusGained());
    }

    public void ClearFocus() => SetFocus(null);

    /// <summary>
    /// A key that went down this frame, as the controls of one canvas see it: a modal canvas on screen withholds
    /// it from what lies below, but the modal canvas itself (and anything above it) still gets it, so its own
    /// keys (Escape to close it) work.
    /// </summary>
    public bool KeyDownOn(Canvas canvas, Key key) =>
        _rt.Input.Withheld ? AtOrAboveModal(canvas) && _rt.Input.KeyDownPastModal(key) : _rt.Input.GetKeyDown(key);

    /// <summary>A gamepad button that went down this frame, as the controls of one canvas see it (see <see cref="KeyDownOn"/>).</summary>
    public bool ButtonDownOn(Canvas canvas, GamepadButton button) =>
        _rt.Input.Withheld ? AtOrAboveModal(canvas) && _rt.Input.ButtonDownPastModal(button) : _rt.Input.GetButtonDown(button);

    /// <summary>A named action's key or gamepad button that went down this frame, as one canvas sees it (see <see cref="KeyDownOn"/>).</summary>
    public bool ActionDownOn(Canvas canvas, string action) =>
        _rt.Input.Withheld ? AtOrAboveModal(canvas) && _rt.Input.ActionDownPastModal(action) : _rt.Input.GetActionDown(action);

    private bool AtOrAboveModal(Canvas canvas)
    {
        var floor = ModalFloor();
        return floor >= 0 && _sorted.IndexOf(canvas) >= floor;
    }

    /// <summary>Selects a widget for keyboard navigation (null clears).</summary>
    public void Select(Component? widget) => Selected = widget;

    private void HandleKeyboard()
    {
        if (FocusedField is { } f && (!f.IsActiveAndEnabled || !f.IsInteractable)) SetFocus(null);
        if (FocusedField != null)
        {
            Guard(FocusedField, fi => fi.ProcessKeys(_rt.Input, _rt.Time.FrameDelta));
            // Also when the field was just left (Enter, Escape): that key was the field's, not the game's.
            _rt.Input.CaptureKeyboard();
            return;
        }
        Navigate();
    }

    private void Navigate()
    {
        var input = _rt.Input;
        var dir = Vector2.Zero;
        if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DPadLeft)) dir = -Vector2.UnitX;
        else if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DPadRight)) dir = Vector2.UnitX;
        else if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DPadUp)) dir = -Vector2.UnitY;
        else if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DPadDown)) dir = Vector2.UnitY;
        var submit = input.GetKeyDown(Key.Enter) || input.GetButtonDown(GamepadButton.South);
        if (dir == Vector2.Zero && !submit) return;

        CollectNavigable();
        if (_navCandidates.Count == 0) { Selected = null; return; }
        var current = _navCandidates.FindIndex(c => ReferenceEquals(c.Widget, Selected));
        if (dir != Vector2.Zero)
        {
            if (current < 0) Selected = FirstInReadingOrder();
            else if (Best(current, dir) is { } next) Selected = next;
            return;
        }
        if (current >= 0 && Selected is IClickable { CanClick: true } click)
        {
            try { click.Click(); }
            catch (Exception e) { _rt.Log.Exception(e, Selected.ToString()!); }
        }
    }

    private void CollectNavigable()
    {
        _navCandidates.Clear();
        // Under a modal canvas nothing can be chosen.
        var floor = Math.Max(0, ModalFloor());
        var canvases = SortedCanvases();
        for (var ci = floor; ci < canvases.Count; ci++)
        {
            var c = canvases[ci];
            if (!c.KeyboardNavigation || !_frames.TryGetValue(c, out var f)) continue;
            foreach (var r in f.Targets)
            {
                if (!r.IsAlive || !r.Owner.ActiveInHierarchy) continue;
                foreach (var comp in r.Owner.ComponentList)
                    if (comp is INavigable n && comp.IsActiveAndEnabled && n.CanClick) { _navCandidates.Add((comp, r)); break; }
            }
        }
    }

    private Component FirstInReadingOrder()
    {
        var best = _navCandidates[0];
        foreach (var c in _navCandidates)
        {
            var a = c.Rect.ScreenBox.Center;
            var b = best.Rect.ScreenBox.Center;
            if (a.Y < b.Y - 4f || MathF.Abs(a.Y - b.Y) <= 4f && a.X < b.X) best = c;
        }
        return best.Widget;
    }

    private Component? Best(int current, Vector2 dir)
    {
        var from = _navCandidates[current].Rect.ScreenBox.Center;
        Component? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _navCandidates.Count; i++)
        {
            if (i == current) continue;
            var d = _navCandidates[i].Rect.ScreenBox.Center - from;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = _navCandidates[i].Widget;
            }
        }
        return best;
    }

    private void DrawSelection(UiPainter p, Canvas canvas)
    {
        if (Selected is not { IsAlive: true } sel || !sel.Owner.ActiveInHierarchy || !canvas.KeyboardNavigation) return;
        var rect = sel.Owner.GetComponent<UiRect>();
        if (rect == null || rect.LaidOutBy != canvas) return;
        p.SetClip(rect.Clip);
        p.Transform = rect.ToScreen;
        p.Alpha = rect.Alpha;
        p.StrokeRoundedRect(rect.LocalBox.Inset(-3f), 6f, 3f, new Color4(1f, 0.8f, 0.2f, 0.9f));
    }

    private void Guard<T>(T target, Action<T> action) where T : Component
    {
        try { action(target); }
        catch (Exception e) { _rt.Log.Exception(e, target.ToString()); }
    }
}
