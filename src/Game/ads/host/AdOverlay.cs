/*
 * Polls the ad network's screen state once a frame and copies it onto the widgets that
 * AdOverlayPanel built. Refresh handles the banner, then the full-screen ad; each half compares
 * what is on screen with what it drew last, so texts and colours are rewritten only on a change. A
 * new presentation goes through Begin and its disappearance through End, which undoes the modal
 * canvas and the mute. Clicks travel the other way, to whichever banner or presentation the fields
 * hold at that moment.
 */
using System.Numerics;
using AdNetwork;
using Engine;
using Game.Content;

namespace Game.AdHost;

/// <summary>
/// Draws what the ad network has on screen, each frame after the game's own updates: the banner, and
/// a full-screen ad over everything with its video bar, countdown and close control. While a
/// full-screen ad shows, its canvas is modal (the game gets no input) and the game's sound is muted.
/// Reading the network's state and drawing it allocate nothing from frame to frame.
/// </summary>
public sealed class AdOverlay : Component
{
    private readonly BannerSlot[] _visible = new BannerSlot[4];
    private AdOverlayPanel.Parts _parts = null!;
    private BannerSlot? _banner;
    /// <summary>
    /// Compared by reference to skip redrawing; it outlives the banner being hidden, so the same
    /// creative coming back finds its look still in place.
    /// </summary>
    private Creative? _bannerCreative;
    private Presentation? _shown;
    /// <summary>
    /// Index into the panel's Numbers of the label now visible, or -1 when none is.
    /// </summary>
    private int _secondsShown = -1;
    private float _volumeBefore = 1f;
    private bool _muted;

    public AdOverlayPanel.Parts Parts => _parts;

    /// <summary>The full-screen ad being drawn, or null.</summary>
    public Presentation? Showing => _shown;

    protected override void OnCreate()
    {
        _parts = AdOverlayPanel.Build(Owner);
        _parts.Banner.Button.OnClick.AddListener(() => _banner?.Click());
        _parts.FullScreen.Card.OnClick.AddListener(() => _shown?.Click());
        _parts.FullScreen.Close.OnClick.AddListener(() => _shown?.Close());
    }

    protected override void OnLateUpdate() => Refresh();

    /// <summary>Brings the drawing in line with what the network has on screen (each frame, and benchmarks).</summary>
    public void Refresh()
    {
        SyncBanner();
        SyncFullScreen();
    }

    private void SyncBanner()
    {
        var n = AdKit.Screen.CopyVisibleBanners(_visible);
        var banner = n > 0 ? _visible[0] : null;
        // Dropping the references keeps the reused buffer from holding on to banners that have
        // gone away.
        Array.Clear(_visible, 0, n);
        var b = _parts.Banner;
        _banner = banner;
        SetActive(b.Root, banner != null);
        if (banner?.Creative is not { } c || ReferenceEquals(c, _bannerCreative)) return;
        _bannerCreative = c;
        var (anchor, pivot) = Where(banner.Position);
        var rect = b.Root.GetComponent<UiRect>()!;
        // Anchor and pivot are the same point, so a zero offset sets the strip flush with that
        // edge or corner: Bottom gives (0.5, 1) for both, the bottom centre, as y grows downwards.
        rect.Place(anchor, Vector2.Zero, new Vector2(banner.Size.Width, banner.Size.Height), pivot);
        b.Background.Color = AdOverlayPanel.Rgb(c.Background);
        b.Logo.Color = AdOverlayPanel.Rgb(c.Accent);
        b.Initial.Text = c.Advertiser[..1];
        b.Advertiser.Text = c.Advertiser;
        b.Headline.Text = c.Headline;
        b.Action.Color = AdOverlayPanel.Rgb(c.Accent);
        b.ActionText.Text = c.CallToAction;
    }

    // Banner sizes are in points, one point a canvas unit: the strip scales with the canvas.
    private static (Vector2 Anchor, Vector2 Pivot) Where(BannerPosition p) => p switch
    {
        BannerPosition.Bottom => (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)),
        BannerPosition.TopLeft => (Vector2.Zero, Vector2.Zero),
        BannerPosition.TopRight => (new Vector2(1f, 0f), new Vector2(1f, 0f)),
        BannerPosition.BottomLeft => (new Vector2(0f, 1f), new Vector2(0f, 1f)),
        BannerPosition.BottomRight => (Vector2.One, Vector2.One),
        BannerPosition.Center => (new Vector2(0.5f), new Vector2(0.5f)),
        _ => (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)),
    };

    private void SyncFullScreen()
    {
        var p = AdKit.Screen.Current;
        // One ad may replace another between two frames: that goes to Begin without an End, which
        // Begin's _muted check and the countdown's own comparison below allow for.
        if (!ReferenceEquals(p, _shown))
        {
            if (p != null) Begin(p);
            else End();
        }
        if (p == null) return;
        var f = _parts.FullScreen;
        var elapsed = (float)p.Elapsed.TotalSeconds;
        f.Bar.FillAmount = Math.Clamp(elapsed / MathF.Max(0.01f, (float)p.Length.TotalSeconds), 0f, 1f);
        // A rewarded ad counts down to the video's end, others to the moment they may be closed.
        var awaited = (float)(p.Reward != null ? p.Length : p.ClosableAt).TotalSeconds;
        f.Ring.FillAmount = Math.Clamp(1f - elapsed / MathF.Max(0.01f, awaited), 0f, 1f);
        // Rounding up keeps 1 on the badge through the last second: with 5 s awaited and 1.2 s
        // elapsed, 3.8 becomes 4 while the ring stands at 0.76. The clamp keeps the index inside
        // Numbers.
        var left = p.CanClose ? -1 : Math.Clamp((int)MathF.Ceiling(awaited - elapsed), 0, AdOverlayPanel.MaxCountdown);
        if (left != _secondsShown)
        {
            if (_secondsShown >= 0) f.Numbers[_secondsShown].Color = Color4.Clear;
            if (left >= 0) f.Numbers[left].Color = Palette.Text;
            _secondsShown = left;
        }
        // Close and countdown share the top right corner, so exactly one of them is active.
        SetActive(f.Close.Owner, p.CanClose);
        SetActive(f.Countdown, !p.CanClose);
        SetActive(f.RewardEarned, p.RewardEarned);
    }

    private void Begin(Presentation p)
    {
        _shown = p;
        var f = _parts.FullScreen;
        var c = p.Creative;
        f.CardImage.Color = AdOverlayPanel.Rgb(c.Background);
        f.Advertiser.Text = c.Advertiser;
        f.Headline.Text = c.Headline;
        f.Tag.Text = AdOverlayPanel.TagFor(p.Format);
        f.Action.Color = AdOverlayPanel.Rgb(c.Accent);
        f.ActionText.Text = c.CallToAction;
        SetActive(f.WaitToClose, p.Reward == null);
        SetActive(f.WaitForReward, p.Reward != null);
        SetActive(f.Root, true);
        _parts.FullScreenCanvas.Modal = true;
        // The volume is read only when not yet muted: with one ad directly after another, a second
        // reading would store 0 and End would leave the game silent.
        if (Runtime.GetService<AudioSystem>() is { } audio && !_muted)
        {
            _volumeBefore = audio.MasterVolume;
            audio.MasterVolume = 0f;
            _muted = true;
        }
    }

    private void End()
    {
        _shown = null;
        if (_secondsShown >= 0) _parts.FullScreen.Numbers[_secondsShown].Color = Color4.Clear;
        _secondsShown = -1;
        SetActive(_parts.FullScreen.Root, false);
        _parts.FullScreenCanvas.Modal = false;
        if (_muted && Runtime.GetService<AudioSystem>() is { } audio) audio.MasterVolume = _volumeBefore;
        _muted = false;
    }

    protected override void OnDestroyed()
    {
        // Covers destruction while an ad is up, when End has not run; after End, _muted is false
        // and the volume is left alone.
        if (_muted && Runtime.GetService<AudioSystem>() is { } audio) audio.MasterVolume = _volumeBefore;
        _muted = false;
    }

    private static void SetActive(SceneObject o, bool active)
    {
        if (o.ActiveSelf != active) o.SetActive(active);
    }
}
