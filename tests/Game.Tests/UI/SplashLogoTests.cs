/*
 * Loads the splash scene and checks its logo: the root has no image of its own, the badge is built
 * from many shapes, several of them round, and the name lies beneath it.
 */
using Engine;
using Game.Content;
using Game.Tests.Support;

namespace Game.Tests.UI;

public class SplashLogoTests
{
    [Fact]
    public void The_splash_logo_is_a_drawn_badge_over_the_name_not_a_coloured_card()
    {
        using var g = new GameEngine();
        g.Load(GameScenes.Splash);
        var logo = g.Runtime.FindObject("Logo")!;
        Assert.Null(logo.GetComponent<UiImage>());
        var shapes = logo.FindChild("Emblema")!.GetComponentsInChildren<UiImage>();
        Assert.True(shapes.Count >= 10, $"{shapes.Count} shapes");
        Assert.True(shapes.Count(s => s.Ellipse) >= 4, "badge ring and wheels are round");
        // The name stands below the badge, not on it.
        g.Frames(1);
        // Boxes are read after a frame has run. Y grows downwards, so the title's top must reach
        // the badge's bottom, give or take a pixel.
        var badge = logo.FindChild("Emblema")!.GetComponent<UiRect>()!.ScreenBox;
        var title = logo.FindChild("Titulo")!.GetComponent<UiRect>()!.ScreenBox;
        Assert.True(title.Y >= badge.Bottom - 1f, $"title at {title.Y}, badge ends at {badge.Bottom}");
    }
}
