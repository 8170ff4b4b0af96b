/*
 * Drives the pointer and keyboard through whole frames and checks which widget reacts: hit order,
 * clicks, locked groups, tints, list dragging and flinging, press handlers and button navigation.
 * Tests set the mouse position or button first and then run frames, since widgets respond when a
 * frame is processed. The default engine has scale 1 here, so placement units can be used directly
 * as mouse positions.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Anchored to the parent's top left corner, so x and y are also screen positions when the
    /// parent is a canvas.
    /// </summary>
    private static UiImage Box(SceneObject parent, string name, float x, float y, float w = 100f, float h = 100f)
    {
        var img = UiBuild.Image(parent, name, Color4.White);
        img.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return img;
    }

    [Fact]
    public void The_topmost_target_wins_and_groups_can_let_the_pointer_through()
    {
        using var e = new UiEngine();
        var back = UiBuild.Canvas("Back");
        var a = Box(back.Owner, "A", 0f, 0f);
        // Covers 50 to 150 and so shares 50 to 100 with A: the point (75, 75) lies in both boxes,
        // (25, 25) in A alone.
        var b = Box(back.Owner, "B", 50f, 50f); // later sibling: drawn on top
        var label = UiBuild.Text(b.Owner, "Label", "texto");
        label.Rect.Stretch();
        e.Ui.UpdateLayout();
        Assert.Same(b.Owner, e.Ui.HitTest(new Vector2(75f, 75f))); // labels don't catch the pointer
        Assert.Same(a.Owner, e.Ui.HitTest(new Vector2(25f, 25f)));
        Assert.Null(e.Ui.HitTest(new Vector2(500f, 500f)));

        // The group sits on B itself and takes B out of hit testing, so the shared point now falls
        // through to A.
        b.Owner.AddComponent(new CanvasGroup { BlocksPointer = false });
        e.Ui.UpdateLayout();
        Assert.Same(a.Owner, e.Ui.HitTest(new Vector2(75f, 75f)));

        // The canvas with the higher sort order is on top, whichever was made first.
        var front = UiBuild.Canvas("Front", sortOrder: 5);
        var c = Box(front.Owner, "C", 0f, 0f);
        // C covers A exactly, so only the sort order decides. At 10 against 5 the back canvas wins
        // although it was made first; at 0 it loses again.
        back.SortOrder = 10;
        e.Ui.UpdateLayout();
        Assert.Same(a.Owner, e.Ui.HitTest(new Vector2(25f, 25f)));
        back.SortOrder = 0;
        e.Ui.UpdateLayout();
        Assert.Same(c.Owner, e.Ui.HitTest(new Vector2(25f, 25f)));

        // Switches off one graphic instead of a whole group, and the pointer reaches the canvas
        // underneath.
        c.CatchesPointer = false;
        e.Ui.UpdateLayout();
        Assert.Same(a.Owner, e.Ui.HitTest(new Vector2(25f, 25f)));
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var button = UiBuild.Button(canvas.Owner, "btn_Play", "Jogar");
        button.Rect.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 60f));
        Box(canvas.Owner, "Other", 500f, 100f);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var inside = new Vector2(150f, 130f);

        e.ClickAt(inside);
        Assert.Equal(1, clicks);

        // Press on it, slide off, release elsewhere: no click, and the button is no longer pressed.
        e.MoveMouse(inside);
        e.Frames();
        e.MouseButton(true);
        e.Frames();
        Assert.True(button.IsPressed);
        // Over the other box, so the release lands on a different widget and not on empty space.
        e.MoveMouse(new Vector2(550f, 150f));
        e.Frames();
        e.MouseButton(false);
        e.Frames();
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);

        // Press elsewhere, release on it: no click either.
        e.MoveMouse(new Vector2(550f, 150f));
        e.MouseButton(true);
        e.Frames();
        e.MoveMouse(inside);
        e.Frames();
        e.MouseButton(false);
        e.Frames();
        // Still the single click from the start: neither half of a press counts without the other.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Non_interactable_groups_block_clicks_but_still_catch_the_pointer_until_the_button_leaves_them()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var panel = UiBuild.Rect(canvas.Owner, "Panel").Stretch();
        var group = panel.Owner.AddComponent(new CanvasGroup { Interactable = false });
        var button = UiBuild.Button(panel.Owner, "btn", "Ok");
        button.Rect.Place(Vector2.Zero, new Vector2(0f, 0f), new Vector2(100f, 50f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        e.ClickAt(new Vector2(50f, 25f));
        Assert.Equal(0, clicks);
        // The locked button still claims the pointer, so a game that checks this flag won't take
        // the click as one on the world behind.
        Assert.True(e.Runtime.Input.PointerOverUi);
        e.Frames();
        Assert.Equal(button.DisabledTint, button.TintTarget!.Tint);

        group.Interactable = true;
        e.ClickAt(new Vector2(50f, 25f));
        Assert.Equal(1, clicks);

        // Each way out from under a locked group frees the button again.
        group.Interactable = false;
        e.ClickAt(new Vector2(50f, 25f));
        Assert.Equal(1, clicks);
        // A disabled group no longer locks what is below it, even though Interactable is still
        // false.
        group.Enabled = false;
        e.ClickAt(new Vector2(50f, 25f));
        Assert.Equal(2, clicks);
        group.Enabled = true;
        // The group is enabled again first, so only the change of parent can free the button. The
        // panel fills the canvas and the local placement is kept, so the button stays under the
        // same click point.
        button.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        e.ClickAt(new Vector2(50f, 25f));
        Assert.Equal(3, clicks);
        // Moving back under the group locks the button again, so the count stays at 3.
        button.Transform.SetParent(panel.Transform, worldPositionStays: false);
        e.ClickAt(new Vector2(50f, 25f));
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void Pointer_over_ui_follows_the_widgets_and_stays_during_a_press()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var stick = UiBuild.Joystick(canvas.Owner, "Stick", 100f);
        // The stick covers 0 to 100 both ways, so (50, 50) is over it and (600, 400) over nothing.
        stick.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        e.MoveMouse(new Vector2(600f, 400f));
        e.Frames();
        Assert.False(e.Runtime.Input.PointerOverUi);
        e.MoveMouse(new Vector2(50f, 50f));
        e.Frames();
        Assert.True(e.Runtime.Input.PointerOverUi);
        e.MouseButton(true);
        e.Frames();
        e.MoveMouse(new Vector2(600f, 400f));
        e.Frames();
        Assert.True(e.Runtime.Input.PointerOverUi); // the stick still owns the pointer
        e.MouseButton(false);
        e.Frames();
        Assert.False(e.Runtime.Input.PointerOverUi);
    }

    [Fact]
    public void Hover_and_press_tint_the_target_graphic()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var button = UiBuild.Button(canvas.Owner, "btn", "Ok");
        button.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 50f));
        var image = (UiImage)button.TintTarget!;
        var colour = image.Color;
        e.MoveMouse(new Vector2(50f, 25f));
        e.Frames();
        Assert.Equal(button.HoverTint, image.Tint);
        e.MouseButton(true);
        e.Frames();
        Assert.Equal(button.PressedTint, image.Tint);
        e.MouseButton(false);
        // Release and move happen before the same frame, so the tint must go straight from pressed
        // to normal with no hover left behind.
        e.MoveMouse(new Vector2(500f, 500f));
        e.Frames();
        Assert.Equal(button.NormalTint, image.Tint);
        Assert.Equal(colour, image.Color); // the tint never touches the colour a game sets
    }

    [Theory]
    // Frames the pointer is held still before the release: a quick release flings on, a late one stops dead,
    // whether the game's time is paused or not (the list goes by real time).
    [InlineData(false, 0, true)]
    [InlineData(false, 30, false)]
    [InlineData(true, 0, true)]
    [InlineData(true, 30, false)]
    public void A_list_flung_and_released_flings_on_only_when_released_while_still_moving(bool paused, int stillFrames, bool flings)
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var list = UiBuild.ScrollList(canvas.Owner, "List", out var content, spacing: 0f);
        list.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(300f, 300f));
        // Thirty rows make 3000 units in a 300 high viewport. The drag uses about 220 of the 2700
        // available, so a fling has room to run and isn't stopped by the end.
        for (var i = 0; i < 30; i++) UiBuild.Image(content.Owner, $"Row{i}", Color4.White).Rect.Size = new Vector2(0f, 100f);
        if (paused) e.Runtime.Time.Pause(this);
        e.MoveMouse(new Vector2(150f, 280f));
        e.Frames();
        e.MouseButton(true);
        e.Frames();
        for (var y = 260f; y >= 60f; y -= 20f)
        {
            e.MoveMouse(new Vector2(150f, y));
            e.Frames();
        }
        // With 0 no frame passes between the last movement and the release. With 30 the pointer
        // rests long enough for its speed to be forgotten.
        e.Frames(stillFrames);
        e.MouseButton(false);
        e.Frames();
        // Taken after the release frame, so only movement during the next 20 frames counts; the
        // margin of 1 ignores a tiny remainder.
        var released = list.ScrollOffset;
        e.Frames(20);
        Assert.Equal(flings, list.ScrollOffset > released + 1f);
    }

    [Fact]
    public void Dragging_a_list_row_scrolls_instead_of_clicking()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var list = UiBuild.ScrollList(canvas.Owner, "List", out var content, spacing: 0f);
        // Without this the list could coast on after the release, and the exact offsets below
        // would not hold.
        list.Fling = false;
        list.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(300f, 300f));
        var clicks = 0;
        for (var i = 0; i < 10; i++)
        {
            var row = UiBuild.Button(content.Owner, $"Row{i}", $"Carro {i}");
            row.Rect.Size = new Vector2(0f, 100f);
            row.OnClick.AddListener(() => clicks++);
        }
        e.MoveMouse(new Vector2(150f, 250f));
        e.Frames();
        e.MouseButton(true);
        e.Frames();
        for (var y = 240f; y >= 130f; y -= 10f)
        {
            e.MoveMouse(new Vector2(150f, y));
            e.Frames();
        }
        e.MouseButton(false);
        e.Frames();
        Assert.Equal(0, clicks);
        // The pointer went up from 250 to 130, and the list follows the whole distance: the
        // stretch before the drag was recognised is not lost.
        Assert.Equal(120f, list.ScrollOffset, 2);
        // The row under the pointer was pressed before the drag began, so the list must also undo
        // that press when it takes over.
        Assert.All(content.Owner.GetComponentsInChildren<UiButton>(), b => Assert.False(b.IsPressed));

        // A small wobble under the threshold is still a click.
        e.Ui.DragThreshold = 20f;
        e.MoveMouse(new Vector2(150f, 250f));
        e.Frames();
        e.MouseButton(true);
        e.Frames();
        // Moves by (5, 12), a distance of 13 and under the threshold of 20. With the list at 120
        // both ends lie in row 3 (content 370 and 382), so the press and release meet on one
        // button.
        e.MoveMouse(new Vector2(155f, 262f));
        e.Frames();
        e.MouseButton(false);
        e.Frames();
        Assert.Equal(1, clicks);
        Assert.Equal(120f, list.ScrollOffset, 2);

        // A negative delta scrolls towards the end by 60 per unit: 120 + 2 * 60 = 240. The delta
        // of 10 would go back 600 and is held at 0.
        list.OnWheel(new PointerEvent { WheelDelta = -2f });
        Assert.Equal(240f, list.ScrollOffset, 2);
        list.OnWheel(new PointerEvent { WheelDelta = 10f });
        Assert.Equal(0f, list.ScrollOffset, 2);
    }

    [Fact]
    public void Handlers_get_press_and_release_even_when_released_outside()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var img = Box(canvas.Owner, "btn_Menu", 0f, 0f);
        var probe = img.Owner.AddComponent<PressProbe>();
        e.MoveMouse(new Vector2(50f, 50f));
        e.Frames();
        e.MouseButton(true);
        e.Frames();
        e.MoveMouse(new Vector2(700f, 500f));
        e.Frames();
        e.MouseButton(false);
        e.Frames();
        // The release goes to the object that took the press, not to what lies under the pointer
        // by then, so a handler can rely on getting the matching up.
        Assert.Equal(["down", "up"], probe.Calls);
    }

    public sealed class PressProbe : Component, IPressHandler, IReleaseHandler
    {
        /// <summary>
        /// One list for both calls, so the test checks their order as well as their number.
        /// </summary>
        public readonly List<string> Calls = new();
        public void OnPointerDown(PointerEvent e) => Calls.Add("down");
        public void OnPointerUp(PointerEvent e) => Calls.Add("up");
    }

    [Fact]
    public void Keyboard_navigation_selects_and_presses_buttons_on_canvases_that_want_it()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var names = new List<string>();
        UiButton Make(string name, float y)
        {
            var b = UiBuild.Button(canvas.Owner, name, name);
            b.Rect.Place(Vector2.Zero, new Vector2(100f, y), new Vector2(200f, 50f));
            b.OnClick.AddListener(() => names.Add(name));
            return b;
        }
        var top = Make("Jogar", 100f);
        var mid = Make("Garagem", 200f);
        Make("Sair", 300f);
        e.Frames();
        // Navigation is off at first, so neither key may select or press anything.
        e.Tap(Key.Down);
        e.Tap(Key.Enter);
        Assert.Null(e.Ui.Selected);
        Assert.Empty(names);

        canvas.KeyboardNavigation = true;
        e.Tap(Key.Down);
        Assert.Same(top, e.Ui.Selected);
        e.Tap(Key.Down);
        Assert.Same(mid, e.Ui.Selected);
        // Up returns to the top button and Down to the middle one, so Enter must press the current
        // selection and not the first or last button.
        e.Tap(Key.Up);
        e.Tap(Key.Down);
        e.Tap(Key.Enter);
        Assert.Equal(["Garagem"], names);
    }
}
