using System.Numerics;
using Engine;

namespace Project.UI;

/// <summary>
/// A radial selector: each frame the pointer's direction, seen from a centre point of the screen, picks one of
/// the items, clockwise from a reference direction in equal sectors, and the picked one is shown highlighted;
/// <see cref="ButtonAction"/> shows it pressed. Positions are normalised screen coordinates with the origin at
/// the bottom left; the pointer, read with y down, is flipped to match.
/// </summary>
public sealed class RadialMenu : Component
{
    public List<MenuButton> buttons = new();
    /// <summary>The pointer read this frame, in pixels from the bottom-left corner.</summary>
    public Vector2 mousePosition;
    public Vector2 fromVector2M = new(0.5f, 1f);
    public Vector2 centerCircle = new(0.5f, 0.5f);
    public Vector2 toVector2M;
    public int menuItems;
    public int curMenuItem;
    public int oldMenuItem;

    /// <summary>A screen point (pixels, y down) read instead of the device's pointer while set: a stick steering the menu.</summary>
    public Vector2? pointer;

    protected override void OnStart() => menuItems = buttons.Count;

    protected override void OnUpdate() => GetCurrentMenuItem();

    /// <summary>Turns the pointer's direction into the item under it and highlights that item if it changed.</summary>
    public void GetCurrentMenuItem()
    {
        var width = Runtime.Backend.ScreenWidth;
        var height = Runtime.Backend.ScreenHeight;
        // A minimised window has no size: no direction to read this frame.
        if (width <= 0 || height <= 0) return;
        var p = pointer ?? Runtime.Input.MousePosition;
        mousePosition = new Vector2(p.X, height - p.Y);
        toVector2M = new Vector2(mousePosition.X / width, mousePosition.Y / height);
        // A menu without items (or one whose list has been emptied) points at nothing.
        if (menuItems <= 0 || buttons.Count == 0) return;
        curMenuItem = SectorOf(fromVector2M, centerCircle, toVector2M, menuItems);
        if (curMenuItem == oldMenuItem) return;
        Recolour(oldMenuItem, static b => b.normalColor);
        oldMenuItem = curMenuItem;
        Recolour(curMenuItem, static b => b.highlightedColor);
    }

    /// <summary>Shows the selected item pressed; the next change of selection gives it its normal colour back.</summary>
    public void ButtonAction() => Recolour(curMenuItem, static b => b.pressedColor);

    /// <summary>
    /// Shows no item highlighted (the highlighted one gets its normal colour); the next selection highlights
    /// whatever it finds, even the same item again.
    /// </summary>
    public void ClearHighlight()
    {
        Recolour(oldMenuItem, static b => b.normalColor);
        oldMenuItem = -1;
    }

    /// <summary>
    /// The sector, 0 to items − 1, that a pointer lies in, clockwise from the reference direction; atan2(0, 0)
    /// is 0, so a pointer on the centre counts as pointing along +x.
    /// </summary>
    public static int SectorOf(Vector2 reference, Vector2 centre, Vector2 to, int items)
    {
        if (items <= 0) return -1;
        var aRef = MathF.Atan2(reference.Y - centre.Y, reference.X - centre.X);
        var aPtr = MathF.Atan2(to.Y - centre.Y, to.X - centre.X);
        var d = (aRef - aPtr) * 57.29578f;
        if (d < 0f) d += 360f;
        var w = 360f / items;
        // A hair counter-clockwise of the reference rounds d up to 360: that is still the last sector.
        return Math.Clamp((int)(d / w), 0, items - 1);
    }

    // Items the list no longer holds are left alone.
    private void Recolour(int index, Func<MenuButton, Color4> colour)
    {
        if (index < 0 || index >= buttons.Count || buttons[index] is not { sceneImage: { } image } item) return;
        image.Color = colour(item);
    }
}
