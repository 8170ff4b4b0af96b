namespace Engine;

/// <summary>
/// Named axes and actions and what feeds them: keys, mouse buttons, gamepad buttons and sticks. The input state
/// reads its axes and actions through this table; a game ships its own as a file (see <see cref="InputBindingsFile"/>).
/// </summary>
public sealed class InputBindings
{
    /// <summary>A stick (or trigger) axis feeding an axis, turned round with <see cref="Invert"/>.</summary>
    public readonly record struct Stick(GamepadAxis Axis, bool Invert);

    /// <summary>
    /// An axis: −1 while a negative key is held, +1 for a positive one, plus its sticks past the dead zone, clamped
    /// to −1..1. A drag axis instead adds its sticks (times the look speed) to the frame's drag, unclamped.
    /// </summary>
    public sealed record AxisBinding(Key[] Negative, Key[] Positive, Stick[] Sticks, bool Drag = false);

    /// <summary>An action: held or pressed while any of its keys, mouse buttons or gamepad buttons is.</summary>
    public sealed record ActionBinding(Key[] Keys, MouseButton[] Mouse, GamepadButton[] Pad);

    private readonly Dictionary<string, AxisBinding> _axes;
    private readonly Dictionary<string, ActionBinding> _actions;

    public InputBindings(IReadOnlyDictionary<string, AxisBinding>? axes = null, IReadOnlyDictionary<string, ActionBinding>? actions = null)
    {
        _axes = axes == null ? new(StringComparer.Ordinal) : new(axes, StringComparer.Ordinal);
        _actions = actions == null ? new(StringComparer.Ordinal) : new(actions, StringComparer.Ordinal);
    }

    public IReadOnlyDictionary<string, AxisBinding> Axes => _axes;
    public IReadOnlyDictionary<string, ActionBinding> Actions => _actions;

    public bool TryGetAxis(string name, out AxisBinding axis) => _axes.TryGetValue(name, out axis!);
    public bool TryGetAction(string name, out ActionBinding action) => _actions.TryGetValue(name, out action!);

    /// <summary>
    /// The engine's own axes, for a game that ships no bindings: WASD and the arrows with the left stick for
    /// "Horizontal" and "Vertical", the right stick as drag for "Touch X" and "Touch Y". No actions.
    /// </summary>
    public static InputBindings Standard() => new(new Dictionary<string, AxisBinding>
    {
        [InputState.Horizontal] = new([Key.A, Key.Left], [Key.D, Key.Right], [new Stick(GamepadAxis.LeftX, false)]),
        [InputState.Vertical] = new([Key.S, Key.Down], [Key.W, Key.Up], [new Stick(GamepadAxis.LeftY, true)]),
        [InputState.TouchX] = new([], [], [new Stick(GamepadAxis.RightX, false)], Drag: true),
        [InputState.TouchY] = new([], [], [new Stick(GamepadAxis.RightY, true)], Drag: true),
    });

    /// <summary>These bindings with every axis and action that <paramref name="overrides"/> names replaced by its.</summary>
    public InputBindings With(InputBindings overrides)
    {
        var merged = new InputBindings(_axes, _actions);
        foreach (var (name, axis) in overrides._axes) merged._axes[name] = axis;
        foreach (var (name, action) in overrides._actions) merged._actions[name] = action;
        return merged;
    }
}
