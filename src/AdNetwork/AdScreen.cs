namespace AdNetwork;

/// <summary>
/// What the network has on screen, for the app to draw: the banners that are shown and the one
/// full-screen ad being presented. The network cannot draw by itself; the app reads this every frame.
/// Reading allocates nothing.
/// </summary>
public sealed class AdScreen
{
    private readonly object _lock = new();
    private readonly List<BannerSlot> _banners = new();
    private readonly SimulatedNetwork _network;
    private Presentation? _current;

    internal AdScreen(SimulatedNetwork network) => _network = network;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public Presentation? Current
    {
        get { lock (_lock) return _current; }
    }

    /// <summary>Copies the banners that are shown (loaded, not hidden, not disposed) into the span; returns how many.</summary>
    public int CopyVisibleBanners(Span<BannerSlot> into)
    {
        var n = 0;
        lock (_lock)
        {
            foreach (var b in _banners)
            {
                if (n >= into.Length) break;
                if (b.IsVisible) into[n++] = b;
            }
        }
        return n;
    }

    internal TimeProvider Clock => _network.Clock;

    internal void Add(BannerSlot banner)
    {
        lock (_lock) _banners.Add(banner);
    }

    internal void Remove(BannerSlot banner)
    {
        lock (_lock) _banners.Remove(banner);
    }

    internal bool TryPresent(Presentation p)
    {
        lock (_lock)
        {
            if (_current != null) return false;
            _current = p;
            return true;
        }
    }

    internal void Clear(Presentation p)
    {
        lock (_lock)
            if (ReferenceEquals(_current, p)) _current = null;
    }
}
