namespace AdNetwork;

/// <summary>
/// A banner on screen for one ad unit, of a size at a position. <see cref="Load"/> fills it with an ad;
/// it is shown unless hidden. Each new ad that is on screen records one impression.
/// </summary>
public sealed class BannerSlot : IDisposable
{
    private readonly SimulatedNetwork _network;
    private readonly object _lock = new();
    private Creative? _creative;
    private bool _impressionDone;
    private volatile bool _hidden;
    private volatile bool _disposed;

    public BannerSlot(string unitId, BannerSize size, BannerPosition position)
    {
        _network = AdKit.Network;
        UnitId = unitId ?? "";
        Size = size;
        Position = position;
        _network.Screen.Add(this);
    }

    public string UnitId { get; }
    public BannerSize Size { get; }
    public BannerPosition Position { get; }

    public event EventHandler? Loaded;
    public event EventHandler<LoadError>? LoadFailed;
    public event EventHandler? Impression;
    public event EventHandler? Clicked;
    public event EventHandler<Revenue>? Paid;

    /// <summary>The ad it holds, or null before its first load.</summary>
    public Creative? Creative
    {
        get { lock (_lock) return _creative; }
    }

    public bool IsHidden => _hidden;
    public bool IsDisposed => _disposed;

    /// <summary>On screen: holds an ad and is neither hidden nor disposed.</summary>
    public bool IsVisible => !_disposed && !_hidden && Creative != null;

    /// <summary>Asks for an ad; the answer (loaded or failed to load) comes after the network's latency.</summary>
    public void Load(AdQuery query)
    {
        ArgumentNullException.ThrowIfNull(query);
        if (_disposed) return;
        _network.Answer<Creative>(AdFormat.Banner, UnitId, query, c => c, (creative, error) =>
        {
            if (_disposed) return;
            if (creative == null)
            {
                LoadFailed?.Invoke(this, error!);
                return;
            }
            lock (_lock)
            {
                _creative = creative;
                _impressionDone = false;
            }
            Loaded?.Invoke(this, EventArgs.Empty);
            RecordImpressionIfSeen();
        });
    }

    public void Show()
    {
        if (_disposed) return;
        _hidden = false;
        _network.Thread.Post(RecordImpressionIfSeen);
    }

    public void Hide() => _hidden = true;

    /// <summary>The user tapped the banner (the app reports it from its drawing of the banner).</summary>
    public void Click()
    {
        if (!IsVisible) return;
        _network.Thread.Post(() =>
        {
            if (!_disposed) Clicked?.Invoke(this, EventArgs.Empty);
        });
    }

    private void RecordImpressionIfSeen()
    {
        lock (_lock)
        {
            if (_disposed || _hidden || _creative == null || _impressionDone) return;
            _impressionDone = true;
        }
        Impression?.Invoke(this, EventArgs.Empty);
        Paid?.Invoke(this, _network.DrawRevenue());
    }

    /// <summary>Takes the banner off screen for good; it raises nothing more.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _network.Screen.Remove(this);
        Loaded = null;
        LoadFailed = null;
        Impression = null;
        Clicked = null;
        Paid = null;
    }
}
