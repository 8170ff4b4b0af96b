using System.Numerics;

namespace Engine;

/// <summary>The generic facts the core records in a runtime's <see cref="ChangeJournal"/>.</summary>
public enum ChangeKind
{
    /// <summary>A transform that a channel watches moved (its own values, or a parent's).</summary>
    WatchedMove,
    /// <summary>An object took a new parent.</summary>
    Reparented,
    /// <summary>Objects were created, destroyed, or changed their place among their siblings.</summary>
    Tree,
    /// <summary>A component was added to or removed from an object.</summary>
    Components,
    /// <summary>A component was enabled or disabled, or an object activated or deactivated.</summary>
    Toggled,
    /// <summary>An object changed layer.</summary>
    Layer,
    /// <summary>A component setting that a system holds changed (through <see cref="Component.Track{T}"/>).</summary>
    Setting,
    /// <summary>A drawing material linked to this journal changed.</summary>
    Material,
    /// <summary>A physics material linked to this journal changed.</summary>
    PhysicsMaterial,
}

/// <summary>A consumer's subscription in a journal: changes to what it watches raise its version.</summary>
public readonly record struct ChangeChannel(int Bit, string Name)
{
    internal uint Mask => 1u << Bit;
}

/// <summary>
/// What changed in one runtime, as versions that only grow: one per <see cref="ChangeKind"/>, one per
/// object where consumers need it (<see cref="Transform.Version"/>, <see cref="Transform.LocalVersion"/>,
/// <see cref="Component.SettingsVersion"/>, a material's Version), and one per channel.
/// <para>
/// The rule: the core records only these generic facts and knows no system. A system (physics, UI,
/// rendering, batching) keeps its caches in a side table of its own, keyed by component, remembers the
/// versions it built them from, and compares them before it trusts a cache. A system that must know
/// about particular objects opens a channel and watches their transforms or components; a move of a
/// watched transform, a setting, layer or enabled change of a watched component raises the channel's
/// version, and nothing else does, so one system's busy objects never wake another's caches.
/// </para>
/// <para>
/// A component property that changes what a system holds is written through <see cref="Component.Track{T}"/>
/// and nothing else: it stores the value, raises the component's settings version and records the fact.
/// A new property written that way cannot go stale; one written around it will (the physics and UI
/// invalidation tests list every such property).
/// </para>
/// </summary>
public sealed class ChangeJournal
{
    private const int KindCount = (int)ChangeKind.PhysicsMaterial + 1;
    private const int MaxChannels = 32;

    private readonly int[] _kinds = new int[KindCount];
    private readonly int[] _channels = new int[MaxChannels];
    private readonly string[] _channelNames = new string[MaxChannels];
    private int _channelCount;

    /// <summary>The version of one kind of fact; it grows by at least one with every record.</summary>
    public int Version(ChangeKind kind) => Volatile.Read(ref _kinds[(int)kind]);

    /// <summary>Tree, component and toggle changes together: what a cache of "who is where and on" compares.</summary>
    public int StructureVersion => Version(ChangeKind.Reparented) + Version(ChangeKind.Tree) +
                                   Version(ChangeKind.Components) + Version(ChangeKind.Toggled);

    /// <summary>Opens a channel for one consumer (a system, once per runtime); at most 32 per journal.</summary>
    public ChangeChannel OpenChannel(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_channelCount == MaxChannels) throw new InvalidOperationException($"A journal holds at most {MaxChannels} channels.");
        var bit = _channelCount++;
        _channelNames[bit] = name;
        return new ChangeChannel(bit, name);
    }

    /// <summary>Grows whenever something the channel watches changed (or it was raised by hand).</summary>
    public int Version(ChangeChannel channel) => Volatile.Read(ref _channels[channel.Bit]);

    /// <summary>Moves of this transform raise the channel, until <see cref="Unwatch(Transform, ChangeChannel)"/>.</summary>
    public void Watch(Transform transform, ChangeChannel channel) => transform.Watchers |= channel.Mask;

    public void Unwatch(Transform transform, ChangeChannel channel) => transform.Watchers &= ~channel.Mask;

    /// <summary>Setting, enabled and layer changes of this component raise the channel.</summary>
    public void Watch(Component component, ChangeChannel channel) => component.Watchers |= channel.Mask;

    public void Unwatch(Component component, ChangeChannel channel) => component.Watchers &= ~channel.Mask;

    /// <summary>Raises a channel for a change the journal cannot see (a system's own registrations).</summary>
    public void Raise(ChangeChannel channel) => _channels[channel.Bit]++;

    internal void Record(ChangeKind kind) => _kinds[(int)kind]++;

    /// <summary>For shared data (materials) that any thread may change.</summary>
    internal void RecordShared(ChangeKind kind) => Interlocked.Increment(ref _kinds[(int)kind]);

    internal void WatchedMoved(uint watchers)
    {
        _kinds[(int)ChangeKind.WatchedMove]++;
        RaiseAll(watchers);
    }

    internal void Toggled(uint watchers)
    {
        _kinds[(int)ChangeKind.Toggled]++;
        RaiseAll(watchers);
    }

    internal void LayerChanged(SceneObject obj)
    {
        _kinds[(int)ChangeKind.Layer]++;
        var watchers = obj.Transform.Watchers;
        foreach (var c in obj.ComponentList) watchers |= c.Watchers;
        RaiseAll(watchers);
    }

    internal void SettingChanged(Component component)
    {
        _kinds[(int)ChangeKind.Setting]++;
        RaiseAll(component.Watchers);
    }

    private void RaiseAll(uint watchers)
    {
        while (watchers != 0)
        {
            _channels[BitOperations.TrailingZeroCount(watchers)]++;
            watchers &= watchers - 1;
        }
    }

    public override string ToString() =>
        string.Join(", ", Enum.GetValues<ChangeKind>().Select(k => $"{k} {Version(k)}")) +
        string.Concat(Enumerable.Range(0, _channelCount).Select(i => $", {_channelNames[i]} {_channels[i]}"));
}

/// <summary>
/// The journals that shared data (a material used in several runtimes) records its changes in: each
/// system that caches something built from the data links its runtime's journal once.
/// </summary>
internal struct SharedChangeLinks
{
    private ChangeJournal[]? _journals;

    public void Link(ChangeJournal journal)
    {
        var current = Volatile.Read(ref _journals);
        while (true)
        {
            if (current != null && Array.IndexOf(current, journal) >= 0) return;
            ChangeJournal[] next = current == null ? [journal] : [.. current, journal];
            var seen = Interlocked.CompareExchange(ref _journals, next, current);
            if (ReferenceEquals(seen, current)) return;
            current = seen;
        }
    }

    public readonly void Record(ChangeKind kind)
    {
        var journals = _journals;
        if (journals == null) return;
        foreach (var j in journals) j.RecordShared(kind);
    }
}
