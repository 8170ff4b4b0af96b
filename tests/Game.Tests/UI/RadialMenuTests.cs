/*
 * Checks that the radial menu turns the pointer's direction from the screen centre into an item
 * index and recolours item images as that index changes. Most tests build a Rig, which owns a
 * fresh engine and a menu with generated buttons, then move the mouse, run a frame and read the
 * index or the colours back. The sector arithmetic is also checked without a pointer, through the
 * static SectorOf. The menu follows the pointer when a frame runs, so a mouse move has to be
 * followed by Frames before anything is asserted.
 */
using System.Numerics;
using Engine;
using Engine.Tests.UI;
using Project.UI;

namespace Game.Tests.UI;

public class RadialMenuTests
{
    private static readonly Color4 Normal = new(0.1f, 0.1f, 0.1f);
    private static readonly Color4 Lit = new(1f, 0.7f, 0f);
    private static readonly Color4 Down = new(0.8f, 0.4f, 0f);
    // Neither index is recoloured at start: item 0 keeps the colour the scene gave it.
    private static readonly Color4 Authored = new(0.3f, 0.5f, 0.3f);

    /// <summary>
    /// Owns the engine: disposing the rig disposes it, so tests hold the rig with using.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly UiEngine E;
        public readonly RadialMenu Menu;

        public Rig(int items, int width = 1280, int height = 720)
        {
            E = new UiEngine(width, height);
            var canvas = UiBuild.Canvas();
            Menu = canvas.Owner.AddComponent(new RadialMenu());
            // The buttons go in before the first frame because the menu counts them at its start;
            // a later change to the list does not change that count.
            for (var i = 0; i < items; i++)
                Menu.buttons.Add(new MenuButton
                {
                    name = $"item {i}", sceneImage = UiBuild.Image(canvas.Owner, $"img_{i}", Authored),
                    normalColor = Normal, highlightedColor = Lit, pressedColor = Down,
                });
        }

        /// <summary>Points from the screen's centre in a direction given in screen pixels with y up, as the menu measures.</summary>
        public void PointAt(float dx, float dy)
        {
            // Mouse y runs down from the top, so dy is subtracted: PointAt(0, 200) puts the mouse
            // at (640, 160), in the upper half. The centre is fixed at (640, 360), which fits a
            // rig of the default size.
            E.MoveMouse(new Vector2(640f + dx, 360f - dy));
            E.Frames(1);
        }

        public Color4 ColourOf(int i) => Menu.buttons[i].sceneImage!.Color;

        public void Dispose() => E.Dispose();
    }

    // Straight up from the centre is item 0; a pointer exactly to the right is item 1, not 0; the centre
    // itself points along +x. Distances are pixels of a 1280 × 720 screen.
    [Theory]
    [InlineData(0f, 200f, 0)]
    [InlineData(200f, 0f, 1)]
    [InlineData(0f, -200f, 2)]
    [InlineData(-200f, 0f, 3)]
    [InlineData(0f, 0f, 1)]
    [InlineData(150f, 10f, 0)] // just above the right-hand horizontal: still the first quarter
    [InlineData(-150f, 10f, 3)]
    public void Four_items_split_the_screen_in_quarters_clockwise_from_twelve_o_clock(float dx, float dy, int item)
    {
        using var r = new Rig(4);
        r.PointAt(dx, dy);
        Assert.Equal(4, r.Menu.menuItems);
        // Angles are measured in fractions of the screen: (150, 10) is about 0.117 by 0.014, some
        // 83 degrees clockwise from up, so it falls short of the border at 90. A direction exactly
        // on a border belongs to the sector that begins there.
        Assert.Equal(item, r.Menu.curMenuItem);
    }

    [Fact]
    public void The_pointer_is_read_with_y_up_from_the_bottom_left_corner()
    {
        using var r = new Rig(4);
        r.E.MoveMouse(new Vector2(640f, 20f)); // near the top of the window
        r.E.Frames(1);
        // 20 pixels below the top of a 720 pixel window is 700 above its bottom.
        Assert.Equal(new Vector2(640f, 700f), r.Menu.mousePosition);
        Assert.Equal(0.5f, r.Menu.toVector2M.X, 5);
        Assert.Equal(700f / 720f, r.Menu.toVector2M.Y, 5);
        Assert.Equal(0, r.Menu.curMenuItem);
    }

    [Fact]
    public void Seven_items_each_take_a_sector_of_about_51_43_degrees_round_the_whole_circle()
    {
        using var r = new Rig(7);
        var seen = new int[7];
        // Starting at half a degree keeps the 360 samples off the sector borders. Sector 0 takes
        // 0.5 to 50.5, which is 51 samples; sector 1 takes 51.5 to 102.5, which is 52.
        for (var deg = 0.5f; deg < 360f; deg += 1f)
        {
            // In screen fractions (the menu's own measure), clockwise from up.
            var a = deg * MathF.PI / 180f;
            var to = new Vector2(0.5f + 0.3f * MathF.Sin(a), 0.5f + 0.3f * MathF.Cos(a));
            var item = RadialMenu.SectorOf(r.Menu.fromVector2M, r.Menu.centerCircle, to, 7);
            Assert.Equal((int)(deg / (360f / 7f)), item);
            seen[item]++;
        }
        Assert.All(seen, n => Assert.InRange(n, 51, 52));
        // And the component over a real pointer: each item's middle direction picks it.
        r.E.Frames(1);
        for (var i = 0; i < 7; i++)
        {
            var a = (i + 0.5f) * (360f / 7f) * MathF.PI / 180f;
            // Width and height are scaled separately because the sectors are equal in screen
            // fractions, not in pixels; a circle in pixels would shift the directions on a wide
            // screen.
            r.PointAt(MathF.Sin(a) * 0.3f * 1280f, MathF.Cos(a) * 0.3f * 720f);
            Assert.Equal(i, r.Menu.curMenuItem);
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_pointer_a_hair_counter_clockwise_of_the_reference_selects_the_last_item(int items)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var up = new Vector2(0.5f, 1f);
        // The direction is about 0.00001 degrees short of a full turn. A float near 360 cannot
        // hold that difference, so a rounded angle divided by the sector size would give the item
        // count itself, one past the last index.
        Assert.Equal(items - 1, RadialMenu.SectorOf(up, centre, new Vector2(0.5f - 1e-7f, 0.9f), items));
        Assert.Equal(items - 1, RadialMenu.SectorOf(up, centre, new Vector2(0.4999f, 0.9f), items));
        Assert.Equal(0, RadialMenu.SectorOf(up, centre, new Vector2(0.5f + 1e-7f, 0.9f), items));
        using var r = new Rig(items);
        r.E.MoveMouse(new Vector2(639.9999f, 100f));
        r.E.Frames(1);
        Assert.Equal(items - 1, r.Menu.curMenuItem);
        Assert.Equal(Lit, r.ColourOf(items - 1));
    }

    [Fact]
    public void Item_0_keeps_its_scene_colour_until_the_selection_first_moves_away()
    {
        using var r = new Rig(4);
        r.PointAt(0f, 200f);
        // The selection starts at 0, so pointing at item 0 is no change and paints nothing. The
        // move to item 1 then repaints the item left and the item reached, and leaves item 2
        // alone.
        Assert.Equal(Authored, r.ColourOf(0));
        r.PointAt(200f, 0f);
        Assert.Equal((Normal, Lit, Authored), (r.ColourOf(0), r.ColourOf(1), r.ColourOf(2)));
    }

    [Fact]
    public void After_a_press_the_next_change_of_selection_shows_the_pressed_item_normal_and_the_new_one_highlighted()
    {
        using var r = new Rig(4);
        r.PointAt(200f, 0f);
        r.Menu.ButtonAction();
        Assert.Equal(Down, r.ColourOf(1));
        r.PointAt(210f, -5f); // same sector: nothing recoloured
        Assert.Equal(Down, r.ColourOf(1));
        r.PointAt(0f, -200f);
        Assert.Equal((Normal, Lit), (r.ColourOf(1), r.ColourOf(2)));
    }

    [Fact]
    public void A_menu_without_items_selects_nothing_and_recolours_nothing()
    {
        using var r = new Rig(0);
        var log = r.E.LogLines.Count;
        r.PointAt(200f, 0f);
        r.PointAt(0f, -200f);
        r.Menu.ButtonAction();
        r.Menu.ClearHighlight();
        Assert.Equal(0, r.Menu.menuItems);
        // The index rests at 0 although the list has no entry 0, so recolouring, pressing and
        // clearing all have to cope with an index that names no button.
        Assert.Equal(0, r.Menu.curMenuItem);
        Assert.Equal(log, r.E.LogLines.Count); // no failure logged
    }

    [Fact]
    public void A_list_that_shrank_after_the_start_indexes_nothing_beyond_its_end()
    {
        using var r = new Rig(4);
        r.PointAt(200f, 0f);
        var kept = r.Menu.buttons[1];
        r.Menu.buttons.RemoveRange(2, 2);
        var log = r.E.LogLines.Count;
        r.PointAt(-200f, 0f); // item 3 by the start's count: no longer there
        Assert.Equal(3, r.Menu.curMenuItem);
        // The item being left still turns normal even though the new index has no button to
        // highlight.
        Assert.Equal(Normal, kept.sceneImage!.Color);
        r.Menu.ButtonAction();
        r.PointAt(200f, 0f);
        Assert.Equal(Lit, kept.sceneImage.Color);
        r.Menu.buttons.Clear();
        r.PointAt(0f, -200f);
        r.Menu.ButtonAction();
        Assert.Equal(log, r.E.LogLines.Count);
    }

    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, 0)]
    public void A_window_of_no_width_or_height_is_skipped_that_frame(int width, int height)
    {
        using var r = new Rig(4, width, height);
        r.E.MoveMouse(new Vector2(900f, 300f));
        r.E.Frames(3);
        // Dividing by a zero width or height would give infinities or NaN. The fractions keep
        // their starting zero instead, and the selection and colours stay as they were.
        Assert.Equal(Vector2.Zero, r.Menu.toVector2M);
        Assert.Equal(0, r.Menu.curMenuItem);
        Assert.Equal(Authored, r.ColourOf(0));
        Assert.True(float.IsFinite(r.Menu.mousePosition.X));
    }

    [Fact]
    public void A_cleared_highlight_comes_back_on_the_same_item()
    {
        using var r = new Rig(4);
        r.PointAt(200f, 0f);
        r.Menu.ClearHighlight();
        Assert.Equal(Normal, r.ColourOf(1));
        // The pointer stays in item 1's sector, so the index alone shows no change; the clear has
        // to make the next frame highlight the item again.
        r.PointAt(200f, -10f);
        Assert.Equal(Lit, r.ColourOf(1));
    }
}
