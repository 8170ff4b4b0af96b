/*
 * Drives a MenuButton through simulated mouse, keyboard, gamepad and direct calls, and checks its
 * clicks, scale and tints. MenuButton.AddTo puts the component on an existing UiButton, shares
 * that button's click event and disables the button, so the tests configure the standard button
 * and watch the menu button. Most tests use Rig and first run enough frames for the 0.6 s pop-in
 * to end, because the scale is still moving until then. Input set on the engine is seen by the
 * buttons only when frames run.
 */
using System.Numerics;
using Engine;
using Engine.Tests.UI;
using Game.UI;
using Game.World;

namespace Game.Tests.UI;

public class MenuButtonTests
{
    /// <summary>
    /// One button on a stretched panel, with a count of its clicks. It owns the engine, so tests
    /// dispose of it with using.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly UiEngine E = new();
        public readonly UiButton Standard;
        public readonly MenuButton Menu;
        public readonly SceneObject Panel;
        public int Clicks;

        public Rig()
        {
            var canvas = UiBuild.Canvas();
            Panel = UiBuild.Rect(canvas.Owner, "Painel").Stretch().Owner;
            // Placed by its top-left corner, as most of the game's buttons are.
            Standard = UiBuild.Button(Panel, "btn_Jogar", "Jogar");
            Standard.Rect.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 60f));
            Standard.OnClick.AddListener(() => Clicks++);
            // The counting listener is already on the event here, so a click counted later shows
            // that AddTo kept the listeners it found.
            MenuButton.AddTo(Standard);
            Menu = Standard.GetComponent<MenuButton>()!;
        }

        public float Scale => Menu.Transform.LocalScale.X;
        /// <summary>
        /// The middle of the button: it spans 100 to 300 across and 100 to 160 down.
        /// </summary>
        public static readonly Vector2 Inside = new(200f, 130f);
        public static readonly Vector2 Outside = new(900f, 600f);

        public void Dispose() => E.Dispose();
    }

    [Fact]
    public void It_takes_the_standard_buttons_click_event_and_turns_that_button_off()
    {
        using var r = new Rig();
        Assert.Same(r.Standard.OnClick, r.Menu.onClick);
        Assert.False(r.Standard.Enabled);
        Assert.Equal(0.05f, r.Menu.animScale);
        // Listeners added to the standard button afterwards are raised too: it is the same event.
        var later = 0;
        r.Standard.OnClick.AddListener(() => later++);
        // The pop-in lasts 36 frames, so after 40 the button has its full size under the pointer.
        r.E.Frames(40);
        r.E.ClickAt(Rig.Inside);
        Assert.Equal((1, 1), (r.Clicks, later));
    }

    // Pop-in: 0.4 at once, then the ease in-out back to 1 over 0.6 s (the middle of that curve is the middle value).
    [Theory]
    [InlineData(0, 0.4f)]
    [InlineData(6, 0.3534f)] // a tenth of a second in: pulled back below the start
    [InlineData(18, 0.7f)]
    [InlineData(27, 1.0598f)] // past the end
    [InlineData(36, 1f)]
    [InlineData(90, 1f)]
    public void It_pops_in_from_0_4_to_1_over_0_6_seconds_each_time_it_is_shown(int frames, float scale)
    {
        using var r = new Rig();
        // The second round repeats the same figures after hiding and showing the panel, so the
        // tween must restart from 0.4 and not go on from where it stood. At 18 frames, for
        // example, both rounds give 0.4 + 0.6 × 0.5 = 0.7.
        for (var shown = 0; shown < 2; shown++)
        {
            // Shown outside a frame: the tween moves from the next one.
            r.E.Frames(frames);
            Assert.Equal(scale, r.Scale, 3);
            Assert.Equal(r.Scale, r.Menu.Transform.LocalScale.Y);
            Assert.Equal(0f, r.Menu.Transform.LocalScale.Z);
            r.Panel.SetActive(false);
            r.E.Frames(1);
            r.Panel.SetActive(true);
        }
    }

    /// <summary>
    /// Scaling happens around the pivot, so the pivot is moved to the middle. The position has to
    /// be corrected along with it, or the box placed by its corner would shift by half its size,
    /// 100 across and 30 down.
    /// </summary>
    [Fact]
    public void It_grows_from_its_middle_and_stays_where_the_layout_put_it()
    {
        using var r = new Rig();
        r.E.Frames(60);
        Assert.Equal(new Vector2(0.5f), r.Standard.Rect.Pivot);
        Assert.Equal(new UiBox(100f, 100f, 200f, 60f), r.Standard.Rect.ScreenBox);
    }

    [Fact]
    public void Held_it_shrinks_to_0_9_and_released_it_clicks_at_once_while_growing_back()
    {
        using var r = new Rig();
        r.E.Frames(60);
        r.E.MoveMouse(Rig.Inside);
        r.E.MouseButton(true);
        r.E.Frames(1);
        // The pressed state is set in the first frame, before the shrinking has finished.
        Assert.True(r.Menu.IsPressed);
        r.E.Frames(4); // 0.05 s and a frame
        Assert.Equal(0.9f, r.Scale, 4);
        Assert.Equal(0, r.Clicks);
        r.E.MouseButton(false);
        r.E.Frames(1);
        Assert.Equal(1, r.Clicks);
        Assert.Equal(0.9f, r.Scale, 4); // the click came before the tween moved
        // Three frames make the 0.05 s of the way back, and the fourth is spare.
        r.E.Frames(4);
        Assert.Equal(1f, r.Scale, 4);
    }

    /// <summary>
    /// The click belongs to the button that took the press, so leaving it before the release
    /// neither cancels the click nor adds a second one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_released_inside_or_outside_raises_exactly_one_click(bool outside)
    {
        using var r = new Rig();
        r.E.Frames(60);
        r.E.MoveMouse(Rig.Inside);
        r.E.MouseButton(true);
        r.E.Frames(2);
        if (outside)
        {
            r.E.MoveMouse(Rig.Outside);
            r.E.Frames(2);
        }
        r.E.MouseButton(false);
        r.E.Frames(3);
        Assert.Equal(1, r.Clicks);
        Assert.False(r.Menu.IsPressed);
    }

    /// <summary>
    /// The counterpart of the test above: a release counts only for the button where the press
    /// began.
    /// </summary>
    [Fact]
    public void A_press_that_starts_elsewhere_and_ends_on_it_does_not_click()
    {
        using var r = new Rig();
        r.E.Frames(60);
        r.E.MoveMouse(Rig.Outside);
        r.E.MouseButton(true);
        r.E.Frames(2);
        r.E.MoveMouse(Rig.Inside);
        r.E.Frames(2);
        r.E.MouseButton(false);
        r.E.Frames(2);
        Assert.Equal(0, r.Clicks);
    }

    [Fact]
    public void A_list_dragged_from_a_press_on_its_button_takes_the_press_and_no_click_follows()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var list = UiBuild.ScrollList(canvas.Owner, "Lista", out var content);
        list.Rect.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 300f));
        var clicks = 0;
        var row = UiBuild.Button(content.Owner, "btn_Linha", "Linha");
        row.OnClick.AddListener(() => clicks++);
        MenuButton.AddTo(row);
        e.Frames(60);
        // The list's layout decides where the row stands, so the point to press is worked out from
        // the row's own box after the frames have run.
        var at = Vector2.Transform(row.Rect.LocalBox.Center, row.Rect.LocalToScreen);
        e.MoveMouse(at);
        e.MouseButton(true);
        e.Frames(2);
        // Moving 80 units with the button held makes this a drag of the list, which takes the
        // press from the row; the release then finds nothing pressed.
        e.MoveMouse(at + new Vector2(0f, -80f));
        e.Frames(3);
        e.MouseButton(false);
        e.Frames(2);
        Assert.Equal(0, clicks);
        Assert.False(row.GetComponent<MenuButton>()!.IsPressed);
    }

    /// <summary>
    /// What stands in the way of a click: nothing, the button's own switch, a CanvasGroup on the
    /// panel above it, or its object being inactive.
    /// </summary>
    public enum Block { None, NotInteractable, GroupBlocks, Hidden }

    // Keys, the gamepad and code press the standard button, which passes the click on while it is turned off.
    [Theory]
    [InlineData(Block.None, 1)]
    [InlineData(Block.NotInteractable, 0)]
    [InlineData(Block.GroupBlocks, 0)]
    [InlineData(Block.Hidden, 0)]
    public void Key_shortcuts_and_code_still_click_it_through_the_standard_button(Block block, int clicks)
    {
        using var r = new Rig();
        var keys = r.Panel.AddComponent(new KeyShortcuts());
        // One action carries both a key and a gamepad button, so a single Bind call covers two of
        // the three ways tried below.
        r.E.Runtime.Input.Bindings = new InputBindings(actions: new Dictionary<string, InputBindings.ActionBinding>
        {
            ["Teste"] = new([Key.J], [], [GamepadButton.South]),
        });
        keys.Bind(r.Standard, "Teste");
        r.E.Frames(2);
        switch (block)
        {
            case Block.NotInteractable: r.Standard.Interactable = false; break;
            case Block.GroupBlocks: r.Panel.AddComponent(new CanvasGroup { Interactable = false }); break;
            case Block.Hidden: r.Standard.Owner.SetActive(false); break;
        }
        r.E.Frames(1);
        // CanClick must agree with the outcome although the standard button is disabled in all
        // four cases; being disabled by AddTo does not count as blocked.
        Assert.Equal(clicks == 1, r.Standard.CanClick);
        r.E.Tap(Key.J);
        // Held for one frame and let go for the next, which makes one press.
        r.E.Backend.Injected.GamepadButtons[(int)GamepadButton.South] = true;
        r.E.Frames(1);
        r.E.Backend.Injected.GamepadButtons[(int)GamepadButton.South] = false;
        r.E.Frames(1);
        r.Standard.Click();
        // Key, gamepad and code add one click each: 3 when nothing blocks, 0 otherwise.
        Assert.Equal(clicks * 3, r.Clicks);
    }

    [Fact]
    public void Keyboard_navigation_selects_it_and_enter_clicks_it()
    {
        using var r = new Rig();
        // The panel's parent is the canvas object, and navigation is switched on there, before the
        // first key arrives.
        r.Panel.Transform.Parent!.Owner.GetComponent<Canvas>()!.KeyboardNavigation = true;
        r.E.Frames(2);
        r.E.Tap(Key.Down);
        // The selection lands on the menu button, not on the disabled standard button that sits on
        // the same object.
        Assert.Same(r.Menu, r.E.Ui.Selected);
        r.E.Tap(Key.Enter);
        Assert.Equal(1, r.Clicks);
    }

    [Fact]
    public void It_shows_the_standard_buttons_tints_for_hover_press_and_disabled()
    {
        using var r = new Rig();
        var image = r.Standard.GetComponent<UiImage>()!;
        r.E.Frames(40);
        Assert.Equal(r.Standard.NormalTint, image.Tint);
        r.E.MoveMouse(Rig.Inside);
        r.E.Frames(1);
        Assert.Equal(r.Standard.HoverTint, image.Tint);
        r.E.MouseButton(true);
        r.E.Frames(1);
        Assert.Equal(r.Standard.PressedTint, image.Tint);
        r.E.MouseButton(false);
        // The disabled tint must show although it is set on the standard button, which is itself
        // turned off: the menu button reads its state and tints from there.
        r.Standard.Interactable = false;
        r.E.Frames(1);
        Assert.Equal(r.Standard.DisabledTint, image.Tint);
    }

    /// <summary>
    /// Original and copy share no event, yet within the copy both components must still point to
    /// one and the same event. Cloning therefore has to carry that sharing over and not give each
    /// component an event of its own.
    /// </summary>
    [Fact]
    public void A_copied_button_raises_its_own_listeners_only()
    {
        using var r = new Rig();
        var copy = ObjectCloner.Clone(r.Standard.Owner, r.Panel.Transform, worldPositionStays: false);
        var copyClicks = 0;
        copy.GetComponent<UiButton>()!.OnClick.AddListener(() => copyClicks++);
        copy.GetComponent<UiButton>()!.Click();
        Assert.Equal((0, 1), (r.Clicks, copyClicks));
        Assert.Same(copy.GetComponent<UiButton>()!.OnClick, copy.GetComponent<MenuButton>()!.onClick);
    }
}
