using System.Numerics;

namespace Engine;

/// <summary>
/// A value animated over time by the tween runner. A tween starts moving in the frame after it is made,
/// reads its start value when it begins (after its delay), ends exactly on its target value and then runs its
/// completion callback. Ping-pong tweens go back and forth (for ever unless a number of legs is given).
/// Tweens whose target object is destroyed or disabled stop silently, without their completion callback.
/// </summary>
public sealed class Tween
{
    private readonly Func<bool> _alive;
    private readonly Action _begin;
    private readonly Action<float> _apply;
    private Action? _onComplete;
    private bool _begun;
    private int _legs;
    private bool _pingPong;

    internal Tween(TweenRunner runner, object? target, float duration, Func<bool> alive, Action begin, Action<float> apply)
    {
        Runner = runner;
        Target = target;
        Owner = OwnerOf(target);
        Duration = MathF.Max(0f, duration);
        _alive = alive;
        _begin = begin;
        _apply = apply;
        CreatedFrame = runner.Runtime.Time.FrameCount;
    }

    internal TweenRunner Runner { get; }
    internal long CreatedFrame { get; }
    internal SceneObject? Owner { get; }

    /// <summary>The component, transform or object the tween animates (null for free value tweens).</summary>
    public object? Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.Linear;
    /// <summary>Seconds since the tween began moving, delay included.</summary>
    public float Elapsed { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsCancelled { get; private set; }
    public bool IsActive => !IsComplete && !IsCancelled;
    public bool IsPingPong => _pingPong;

    public Tween WithEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween WithDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Goes to the target and back again; legs counts one-way trips, -1 for no end.</summary>
    public Tween PingPong(int legs = -1)
    {
        _pingPong = true;
        _legs = legs;
        return this;
    }

    /// <summary>Runs once the tween has reached its end value (never for endless loops or cancelled tweens).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops where it is, without the completion callback.</summary>
    public void Cancel() => IsCancelled = true;

    internal bool TargetAlive => _alive();

    /// <summary>False while the object is inactive in the hierarchy, or the component animated is disabled.</summary>
    internal bool TargetEnabled => (Owner == null || Owner.ActiveInHierarchy) && Target is not Component { Enabled: false };

    /// <summary>Moves on by dt; returns true when the tween is finished.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return true;
        Elapsed += dt;
        const float eps = 1e-5f;
        if (Elapsed < Delay - eps) return false;
        if (!_begun)
        {
            _begun = true;
            _begin();
        }
        var time = Elapsed - Delay;
        if (_pingPong)
        {
            if (Duration <= 0f)
            {
                if (_legs < 0) return false;
                _apply(_legs % 2 == 1 ? 1f : 0f);
                return Finish();
            }
            var legs = (int)MathF.Floor((time + eps) / Duration);
            if (_legs >= 0 && legs >= _legs)
            {
                _apply(_legs % 2 == 1 ? 1f : 0f);
                return Finish();
            }
            var phase = Math.Clamp(time / Duration - legs, 0f, 1f);
            var forward = legs % 2 == 0;
            _apply(Easing.Evaluate(Ease, forward ? phase : 1f - phase));
            return false;
        }
        if (Duration <= 0f || time >= Duration - eps)
        {
            _apply(1f);
            return Finish();
        }
        _apply(Easing.Evaluate(Ease, time / Duration));
        return false;
    }

    private bool Finish()
    {
        IsComplete = true;
        _onComplete?.Invoke();
        return true;
    }

    internal static SceneObject? OwnerOf(object? target) => target switch
    {
        SceneObject o => o,
        Transform t => t.Owner,
        Component c => c.Owner,
        _ => null,
    };

    /// <summary>from at 0, to exactly at 1, overshooting outside 0..1.</summary>
    internal static float Mix(float from, float to, float p) => from * (1f - p) + to * p;

    // ---------------- Making tweens ----------------

    private static TweenRunner Runner0 => Runtime.Current.InstallTweens();

    /// <summary>Scales x and y to a value; z is set to 0, as the UI's flat objects use.</summary>
    public static Tween Scale(Transform target, Vector2 to, float duration)
    {
        var from = Vector2.Zero;
        var tw = Runner0.Add(target, duration, () => target.Owner.IsAlive,
            () => from = new Vector2(target.LocalScale.X, target.LocalScale.Y),
            p => target.LocalScale = new Vector3(Mix(from.X, to.X, p), Mix(from.Y, to.Y, p), 0f));
        return tw;
    }

    public static Tween Scale(Transform target, float to, float duration) => Scale(target, new Vector2(to, to), duration);
    public static Tween Scale(SceneObject target, float to, float duration) => Scale(target.Transform, new Vector2(to, to), duration);
    public static Tween Scale(SceneObject target, Vector2 to, float duration) => Scale(target.Transform, to, duration);

    /// <summary>Fades a canvas group's alpha.</summary>
    public static Tween Alpha(CanvasGroup group, float to, float duration)
    {
        var from = 0f;
        return Runner0.Add(group, duration, () => group.IsAlive, () => from = group.Alpha,
            p => group.Alpha = Mix(from, to, p));
    }

    /// <summary>Turns about z (local Euler angle, degrees) from the present angle, taken in (−180, 180], to the given one.</summary>
    public static Tween RotateZ(Transform target, float toDegrees, float duration)
    {
        var from = 0f;
        var ex = 0f;
        var ey = 0f;
        return Runner0.Add(target, duration, () => target.Owner.IsAlive,
            () =>
            {
                var e = target.LocalEulerAngles;
                ex = e.X;
                ey = e.Y;
                from = e.Z > 180f ? e.Z - 360f : e.Z;
            },
            p => target.LocalEulerAngles = new Vector3(ex, ey, Mix(from, toDegrees, p)));
    }

    public static Tween RotateZ(SceneObject target, float toDegrees, float duration) => RotateZ(target.Transform, toDegrees, duration);

    /// <summary>Moves a widget's anchored position.</summary>
    public static Tween Move(UiRect rect, Vector2 to, float duration)
    {
        var from = Vector2.Zero;
        return Runner0.Add(rect, duration, () => rect.IsAlive, () => from = rect.AnchoredPosition,
            p => rect.AnchoredPosition = new Vector2(Mix(from.X, to.X, p), Mix(from.Y, to.Y, p)));
    }

    /// <summary>Blends a graphic's colour.</summary>
    public static Tween Color(UiGraphic graphic, Color4 to, float duration)
    {
        var from = Color4.White;
        return Runner0.Add(graphic, duration, () => graphic.IsAlive, () => from = graphic.Color,
            p => graphic.Color = new Color4(Mix(from.R, to.R, p), Mix(from.G, to.G, p), Mix(from.B, to.B, p), Mix(from.A, to.A, p)));
    }

    /// <summary>Any float: the setter gets values from 'from' to 'to'. With an owner (object or component) the tween
    /// stops when the owner is destroyed and can be cancelled through it.</summary>
    public static Tween Value(object? owner, float from, float to, float duration, Action<float> setter)
    {
        var o = OwnerOf(owner);
        return Runner0.Add(owner, duration, () => owner is not Component c ? o?.IsAlive ?? true : c.IsAlive, () => { },
            p => setter(Mix(from, to, p)));
    }

    /// <summary>Cancels every tween on the object (or the object a component or transform belongs to).</summary>
    public static int Cancel(object target) => Runner0.Cancel(target);

    public static bool IsTweening(object target) => Runner0.IsTweening(target);
}
