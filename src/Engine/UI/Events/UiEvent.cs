using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// A listener bound in scene content: a public method of a target (a component or a scene object), called by
/// name with an optional fixed argument. The method is looked up once when bound.
/// </summary>
public sealed class PersistentCall
{
    private static readonly ConcurrentDictionary<(Type, string, Type?, Type?), (MethodInfo?, bool)> Cache = new();
    private readonly MethodInfo _method;
    private readonly bool _passesEventValue;

    internal PersistentCall(object target, string methodName, object? argument, Type? eventValueType)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        Target = target;
        MethodName = methodName;
        Argument = argument;
        (var m, _passesEventValue) = Cache.GetOrAdd((target.GetType(), methodName, argument?.GetType(), eventValueType),
            static key => Resolve(key.Item1, key.Item2, key.Item3, key.Item4));
        _method = m ?? throw new ArgumentException(
            $"{target.GetType().Name} has no public method {methodName}({DescribeArgument(argument, eventValueType)}).");
        _argumentForCall = argument == null ? null : ConvertArgument(argument, _method.GetParameters()[0].ParameterType);
    }

    private PersistentCall(PersistentCall from, object target, object? argument)
    {
        Target = target;
        MethodName = from.MethodName;
        Argument = argument;
        _method = from._method;
        _passesEventValue = from._passesEventValue;
        _argumentForCall = argument == null ? null : ConvertArgument(argument, _method.GetParameters()[0].ParameterType);
    }

    private readonly object? _argumentForCall;

    public object Target { get; }
    public string MethodName { get; }
    public object? Argument { get; }

    /// <summary>False once the target has been destroyed; such calls are skipped.</summary>
    public bool TargetAlive => Target switch
    {
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };

    internal void Invoke(object? eventValue)
    {
        if (!TargetAlive) return;
        object?[]? args = _method.GetParameters().Length == 0 ? null
            : _passesEventValue ? [eventValue] : [_argumentForCall];
        try { _method.Invoke(Target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    internal PersistentCall Remapped(Func<object?, object?> remap) =>
        new(this, remap(Target) ?? Target, Argument == null ? null : remap(Argument));

    private static (MethodInfo?, bool) Resolve(Type type, string name, Type? argType, Type? eventType)
    {
        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition).ToArray();
        if (argType == null)
        {
            var none = methods.FirstOrDefault(m => m.GetParameters().Length == 0);
            if (none != null) return (none, false);
            if (eventType != null)
            {
                var dyn = methods.FirstOrDefault(m =>
                    m.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(eventType));
                if (dyn != null) return (dyn, true);
            }
            return (null, false);
        }
        var exact = methods.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(argType));
        if (exact != null) return (exact, false);
        var convertible = methods.FirstOrDefault(m => m.GetParameters() is [var p] && IsConvertible(argType, p.ParameterType));
        return (convertible, false);
    }

    private static bool IsConvertible(Type from, Type to) =>
        IsNumeric(from) && IsNumeric(to) || from == typeof(string) && (IsNumeric(to) || to == typeof(bool));

    private static bool IsNumeric(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) ||
        t == typeof(byte);

    private static object ConvertArgument(object value, Type to)
    {
        if (to.IsInstanceOfType(value)) return value;
        try { return Convert.ChangeType(value, to, CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            throw new ArgumentException($"'{value}' cannot be passed as {to.Name}.", e);
        }
    }

    private static string DescribeArgument(object? argument, Type? eventType) =>
        argument?.GetType().Name ?? (eventType != null ? $"or {eventType.Name}" : "");

    public override string ToString() => $"{Target}.{MethodName}({Argument})";
}

/// <summary>
/// A list of listeners run in the order they were added: persistent ones bound in scene content and run-time
/// ones added by code. Copying an object tree gives the copy its own list with the persistent calls pointed
/// at the copies; run-time listeners stay with the original.
/// </summary>
public abstract class UiEventBase : ICloneWithTree
{
    private protected readonly List<(PersistentCall? Call, Delegate? Action)> Entries = new();

    public int Count => Entries.Count;
    public int PersistentCount => Entries.Count(e => e.Call != null);
    public int RuntimeCount => Entries.Count(e => e.Action != null);
    public IEnumerable<PersistentCall> PersistentCalls => Entries.Where(e => e.Call != null).Select(e => e.Call!);

    private protected abstract Type? EventValueType { get; }

    /// <summary>Binds a public method of a component or scene object, as scene content does.</summary>
    public PersistentCall BindPersistent(object target, string methodName, object? argument = null)
    {
        var call = new PersistentCall(target, methodName, argument, EventValueType);
        Entries.Add((call, null));
        return call;
    }

    /// <summary>Removes the run-time listeners; the persistent ones stay.</summary>
    public void RemoveAllListeners() => Entries.RemoveAll(e => e.Action != null);

    public void UnbindPersistent() => Entries.RemoveAll(e => e.Call != null);

    private protected void AddAction(Delegate d)
    {
        ArgumentNullException.ThrowIfNull(d);
        Entries.Add((null, d));
    }

    private protected void RemoveAction(Delegate d)
    {
        var i = Entries.FindLastIndex(e => e.Action != null && e.Action.Equals(d));
        if (i >= 0) Entries.RemoveAt(i);
    }

    /// <summary>Runs a snapshot of the listeners; one that throws ends the call.</summary>
    private protected void InvokeAll(object? value, Action<Delegate> runAction)
    {
        if (Entries.Count == 0) return;
        var snapshot = Entries.ToArray();
        foreach (var (call, action) in snapshot)
        {
            if (call != null) call.Invoke(value);
            else runAction(action!);
        }
    }

    public object CloneWithTree(Func<object?, object?> remap)
    {
        var copy = CreateEmpty();
        foreach (var (call, _) in Entries)
            if (call != null) copy.Entries.Add((call.Remapped(remap), null));
        return copy;
    }

    private protected abstract UiEventBase CreateEmpty();
}

/// <summary>An event without a value: button clicks.</summary>
public sealed class UiEvent : UiEventBase
{
    private protected override Type? EventValueType => null;
    public void AddListener(Action action) => AddAction(action);
    public void RemoveListener(Action action) => RemoveAction(action);
    public void Invoke() => InvokeAll(null, static d => ((Action)d)());
    private protected override UiEventBase CreateEmpty() => new UiEvent();
}

/// <summary>An event with a value (text changed, submitted, toggled). Persistent calls get either their fixed
/// argument or, when bound without one to a method taking a T, the event's value.</summary>
public sealed class UiEvent<T> : UiEventBase
{
    private protected override Type EventValueType => typeof(T);
    public void AddListener(Action<T> action) => AddAction(action);
    public void RemoveListener(Action<T> action) => RemoveAction(action);
    public void Invoke(T value) => InvokeAll(value, d => ((Action<T>)d)(value));
    private protected override UiEventBase CreateEmpty() => new UiEvent<T>();
}
