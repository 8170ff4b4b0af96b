/*
 * Builds the widget trees for the ad network's banner and full-screen ad and hands back references
 * to the parts that change. Build makes two canvases under the given parent, fills one with the
 * banner strip and the other with the card, progress bar, countdown, reward line and close
 * control, and leaves both trees switched off. AdOverlay keeps the returned Parts and from then on
 * sets texts, colours, fill amounts, active flags and the banner's place on them, using TagFor and
 * Rgb to turn an ad's format and packed colours into what is drawn.
 */
using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Content;

/// <summary>
/// How the ad network's ads look in the game's window: the 320 × 50 banner at the top centre
/// ("AdBanner"), and the full-screen card with its video bar, countdown badge, reward line and close
/// control ("AdClose"). Drawn on two canvases in the overlay stage: the banner's above the game's own, the
/// full-screen ads' above every other (the pause's shade lies between the two).
/// </summary>
public static class AdOverlayPanel
{
    public const string BannerName = "AdBanner";
    public const string CloseName = "AdClose";
    /// <summary>Countdown badges are made for this many seconds; longer waits show the largest one.</summary>
    public const int MaxCountdown = 60;

    public sealed record BannerParts(SceneObject Root, UiButton Button, UiImage Background, UiImage Logo, UiText Initial,
        UiText Advertiser, UiText Headline, UiImage Action, UiText ActionText);

    /// <summary>
    /// Countdown is the parent of both wait labels and the ring, so switching it off hides them
    /// together; Numbers is indexed by the seconds left, 0 to MaxCountdown.
    /// </summary>
    public sealed record FullScreenParts(SceneObject Root, UiButton Card, UiImage CardImage, UiText Advertiser, UiText Headline,
        UiText Tag, UiImage Action, UiText ActionText, UiImage Bar, SceneObject Countdown, SceneObject WaitToClose, SceneObject WaitForReward,
        UiText[] Numbers, SceneObject RewardEarned, UiButton Close, UiImage Ring);

    public sealed record Parts(Canvas BannerCanvas, Canvas FullScreenCanvas, BannerParts Banner, FullScreenParts FullScreen);

    public static Parts Build(SceneObject parent)
    {
        var banner = OverlayCanvas(parent, "AdCanvas", ScreenLayers.Banner);
        var fullScreen = OverlayCanvas(parent, "AdCanvasTelaCheia", ScreenLayers.FullScreenAd);
        return new Parts(banner, fullScreen, Banner(banner.Owner), FullScreen(fullScreen.Owner));
    }

    private static Canvas OverlayCanvas(SceneObject parent, string name, int sortOrder) =>
        UiBuild.Rect(parent, name).Owner.AddComponent(new Canvas { DrawOrder = RenderOrder.Overlay, SortOrder = sortOrder });

    private static BannerParts Banner(SceneObject canvas)
    {
        // Top centre at 320 × 50 is only the starting place: AdOverlay places the strip again,
        // from the banner's position and size, when it draws a new creative.
        var rect = UiBuild.Rect(canvas, BannerName).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(320f, 50f), new Vector2(0.5f, 0f));
        var bg = rect.Owner.AddComponent(new UiImage { Color = Palette.Panel, BorderWidth = 1f, BorderColor = Color4.FromBytes(255, 255, 255, 60) });
        var button = rect.Owner.AddComponent<UiButton>();
        var logo = UiBuild.Image(rect.Owner, "Logo", Palette.Accent);
        logo.Ellipse = true;
        logo.Rect.Place(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(38f, 38f), new Vector2(0f, 0.5f));
        var initial = UiBuild.Text(logo.Owner, "Inicial", "", 20f, TextAlign.Center, Palette.Night);
        initial.Bold = true;
        initial.Rect.Stretch();
        var advertiser = UiBuild.Text(rect.Owner, "Anunciante", "", 13f, TextAlign.TopLeft, Palette.Text);
        advertiser.Bold = true;
        advertiser.Wrap = false;
        // The margins are left, top, right, bottom. The logo ends at 6 + 38 = 44 and the action
        // takes 76 + 6 = 82 on the right, so 50 and 86 keep the text clear of both. At the
        // starting size that leaves 320 - 50 - 86 = 184 units across and 18 high, ending above the
        // headline, which starts at 25.
        advertiser.Rect.Stretch(50f, 5f, 86f, 27f);
        var headline = UiBuild.Text(rect.Owner, "Chamada", "", 11f, TextAlign.TopLeft, Palette.Text);
        headline.Wrap = false;
        headline.Rect.Stretch(50f, 25f, 86f, 6f);
        var action = UiBuild.Image(rect.Owner, "Acao", Palette.Accent);
        action.CornerRadius = 6f;
        // Only looks like a button: it has no UiButton of its own and leaves presses to the strip
        // behind it.
        action.CatchesPointer = false;
        action.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(76f, 30f), new Vector2(1f, 0.5f));
        var actionText = UiBuild.Text(action.Owner, "Texto", "", 11f, TextAlign.Center, Palette.Night);
        actionText.Bold = true;
        actionText.Rect.Stretch(2f, 0f, 2f, 0f);
        var tag = UiBuild.Text(rect.Owner, "Anuncio", "Anúncio", 8f, TextAlign.TopRight, Palette.Muted);
        tag.Rect.Place(new Vector2(1f, 0f), new Vector2(-6f, 1f), new Vector2(80f, 10f), new Vector2(1f, 0f));
        rect.Owner.SetActive(false);
        return new BannerParts(rect.Owner, button, bg, logo, initial, advertiser, headline, action, actionText);
    }

    private static FullScreenParts FullScreen(SceneObject canvas)
    {
        var shade = UiBuild.Panel(canvas, "AdTelaCheia", Color4.FromBytes(6, 8, 14));
        var root = shade.Owner;
        var card = UiBuild.Rect(root, "Cartao").Place(new Vector2(0.5f), new Vector2(0f, -10f), new Vector2(860f, 460f));
        var cardImage = card.Owner.AddComponent(new UiImage { Color = Palette.Panel, CornerRadius = 24f });
        // The close control and the countdown hang from the root and not from the card, so they
        // are not part of this click target.
        var cardButton = card.Owner.AddComponent<UiButton>();
        var tag = UiBuild.Text(card.Owner, "Anuncio", "Anúncio", 18f, TextAlign.TopLeft, Palette.Muted);
        tag.Rect.Place(Vector2.Zero, new Vector2(28f, 20f), new Vector2(640f, 26f), Vector2.Zero);
        var advertiser = UiBuild.Text(card.Owner, "Anunciante", "", 56f, TextAlign.Center, Palette.Text);
        advertiser.Bold = true;
        advertiser.Rect.Stretch(40f, 90f, 40f, 270f);
        var headline = UiBuild.Text(card.Owner, "Chamada", "", 30f, TextAlign.Center, Palette.Text);
        // On the 460 high card the advertiser fills 90 to 190, the headline 200 to 290 and the
        // action 328 to 400, so a change to one margin can make them overlap.
        headline.Rect.Stretch(60f, 200f, 60f, 170f);
        var action = UiBuild.Image(card.Owner, "Acao", Palette.Accent);
        action.CornerRadius = 14f;
        action.CatchesPointer = false;
        action.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(300f, 72f), new Vector2(0.5f, 1f));
        var actionText = UiBuild.Text(action.Owner, "Texto", "", 30f, TextAlign.Center, Palette.Night);
        actionText.Bold = true;
        actionText.Rect.Stretch();

        // The video's progress along the bottom of the screen.
        var track = UiBuild.Image(root, "Video", Color4.FromBytes(255, 255, 255, 40));
        track.CatchesPointer = false;
        track.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(860f, 10f), new Vector2(0.5f, 1f));
        track.CornerRadius = 5f;
        var bar = UiBuild.Image(track.Owner, "Progresso", Palette.Accent);
        bar.CatchesPointer = false;
        bar.Rect.Stretch();
        bar.CornerRadius = 5f;
        // The bar's rectangle spans the whole track; FillAmount, from 0 to 1, decides how much of
        // it is drawn.
        bar.Fill = FillMode.Horizontal;
        bar.FillAmount = 0f;

        // The countdown: a label for what is awaited and a round badge with the seconds left.
        var countdown = UiBuild.Rect(root, "Contagem").Place(new Vector2(1f, 0f), new Vector2(-30f, 28f), new Vector2(420f, 76f), new Vector2(1f, 0f)).Owner;
        var waitClose = UiBuild.Text(countdown, "EsperaFechar", "Você pode fechar em", 24f, TextAlign.MiddleRight, Palette.Text);
        // Both labels occupy the same place and only one is active per ad; the 90 on the right
        // leaves room for the 72 wide ring and a gap of 18.
        waitClose.Rect.Stretch(0f, 0f, 90f, 0f);
        var waitReward = UiBuild.Text(countdown, "EsperaRecompensa", "Recompensa em", 24f, TextAlign.MiddleRight, Palette.Text);
        waitReward.Rect.Stretch(0f, 0f, 90f, 0f);
        var ring = UiBuild.Image(countdown, "Anel", Palette.Accent);
        ring.Ellipse = true;
        ring.Fill = FillMode.Radial;
        ring.CatchesPointer = false;
        ring.Rect.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(72f, 72f), new Vector2(1f, 0.5f));
        var badge = UiBuild.Image(ring.Owner, "Miolo", Palette.Night);
        badge.Ellipse = true;
        badge.CatchesPointer = false;
        // Insetting the dark disc by 6 leaves a rim of the ring visible around it: 72 - 12 = 60
        // across.
        badge.Rect.Stretch(6f, 6f, 6f, 6f);
        // One label a second, made once and laid out once; the one for the seconds left is the one not
        // transparent, so the countdown makes no new text and no new layout while the ad plays.
        var numbers = new UiText[MaxCountdown + 1];
        // The bound is inclusive: 61 labels from 0 to 60, each at the index equal to its number,
        // which lets AdOverlay use the clamped seconds as the index.
        for (var s = 0; s <= MaxCountdown; s++)
        {
            var n = UiBuild.Text(badge.Owner, "Segundos" + s, s.ToString(System.Globalization.CultureInfo.InvariantCulture), 30f, TextAlign.Center, Color4.Clear);
            n.Bold = true;
            n.Rect.Stretch();
            numbers[s] = n;
        }

        var earned = UiBuild.Rect(root, "RecompensaGanha").Place(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(460f, 64f), new Vector2(0.5f, 0f));
        earned.Owner.AddComponent(new UiImage { Color = Palette.Go, CornerRadius = 16f, CatchesPointer = false });
        var earnedText = UiBuild.Text(earned.Owner, "Texto", "Recompensa garantida!", 30f, TextAlign.Center, Color4.White);
        earnedText.Bold = true;
        earnedText.Rect.Stretch();

        var close = UiBuild.Button(root, CloseName, "×", Palette.PanelLight, 44f);
        // Same corner and offset as the countdown, whose place it takes once the ad can be closed.
        close.Rect.Place(new Vector2(1f, 0f), new Vector2(-30f, 28f), new Vector2(76f, 76f), new Vector2(1f, 0f));
        if (close.Owner.GetComponent<UiImage>() is { } closeImage)
        {
            // Half of the 76 side, which turns the square button into a circle.
            closeImage.CornerRadius = 38f;
            closeImage.BorderWidth = 3f;
            closeImage.BorderColor = Palette.Text;
        }
        // Only the root is switched off here; AdOverlay sets the flags of the countdown, wait
        // labels, reward line and close control in the same pass that switches the root on.
        root.SetActive(false);
        return new FullScreenParts(root, cardButton, cardImage, advertiser, headline, tag, action, actionText, bar,
            countdown, waitClose.Owner, waitReward.Owner, numbers, earned.Owner, close, ring);
    }

    /// <summary>The line at the card's corner, saying what kind of ad it is.</summary>
    public static string TagFor(AdNetwork.AdFormat format) => format switch
    {
        AdNetwork.AdFormat.Rewarded or AdNetwork.AdFormat.RewardedInterstitial => "Anúncio · assista até o fim para ganhar a recompensa",
        AdNetwork.AdFormat.AppOpen => "Anúncio · que bom ter você de volta",
        _ => "Anúncio",
    };

    /// <summary>
    /// Expects red, green and blue in the low 24 bits; the byte casts drop everything above.
    /// 0x3366CC shifts to 0x33, 0x3366 and 0x3366CC, whose low bytes give 51, 102 and 204.
    /// </summary>
    public static Color4 Rgb(uint rgb) => Color4.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
