using AdNetwork;
using Engine;

namespace Game.AdHost;

/// <summary>
/// Moves the ad kit's callbacks, which arrive on the kit's own thread, onto the engine's main thread: each
/// one is queued and runs at the end of the frame with the engine's other posted callbacks. The handlers
/// made here are made once per subscription; delivering an event through them allocates nothing.
/// </summary>
public sealed class AdDelivery
{
    private readonly Action<object?> _runAction;
    private readonly Runtime _runtime;
    private readonly int _mainThread;

    private AdDelivery(Runtime runtime)
    {
        _runtime = runtime;
        _mainThread = Environment.CurrentManagedThreadId;
        _runAction = a =>
        {
            Check();
            ((Action)a!)();
        };
    }

    /// <summary>Callbacks run so far, and how many of those found themselves off the main thread (none, ever).</summary>
    public int Delivered { get; private set; }
    public int OffMainThread { get; private set; }

    // Every callback of the kit reaches the game through here: this is where the main thread is checked.
    private void Check()
    {
        Delivered++;
        if (Environment.CurrentManagedThreadId == _mainThread) return;
        OffMainThread++;
        throw new InvalidOperationException("An ad callback ran off the main thread.");
    }

    /// <summary>The delivery of the engine running on this thread.</summary>
    public static AdDelivery Current
    {
        get
        {
            var rt = Runtime.Current;
            if (rt.GetService<AdDelivery>() is { } d) return d;
            d = new AdDelivery(rt);
            rt.SetService(d);
            return d;
        }
    }

    public Runtime Runtime => _runtime;

    /// <summary>An event handler that runs <paramref name="onMain"/> on the main thread.</summary>
    public EventHandler Handler(Action onMain)
    {
        ArgumentNullException.ThrowIfNull(onMain);
        return (_, _) => _runtime.Post(_runAction, onMain);
    }

    /// <summary>An event handler that hands the event's argument to <paramref name="onMain"/> on the main thread.</summary>
    public EventHandler<T> Handler<T>(Action<T> onMain) where T : class
    {
        ArgumentNullException.ThrowIfNull(onMain);
        Action<object?> run = o =>
        {
            Check();
            onMain((T)o!);
        };
        return (_, e) => _runtime.Post(run, e);
    }

    /// <summary>A callback of the kit with one argument (a reward), run on the main thread.</summary>
    public Action<T> Callback<T>(Action<T> onMain) where T : class
    {
        ArgumentNullException.ThrowIfNull(onMain);
        Action<object?> run = o =>
        {
            Check();
            onMain((T)o!);
        };
        return v => _runtime.Post(run, v);
    }

    /// <summary>A load completion (the ad or the error), run on the main thread.</summary>
    public Action<TAd?, LoadError?> Completion<TAd>(Action<TAd?, LoadError?> onMain) where TAd : class
    {
        ArgumentNullException.ThrowIfNull(onMain);
        Action<object?> run = o =>
        {
            Check();
            if (o is TAd ad) onMain(ad, null);
            else onMain(null, o as LoadError ?? new LoadError(LoadErrorCode.Network, "no answer"));
        };
        return (ad, error) => _runtime.Post(run, (object?)ad ?? error);
    }
}
