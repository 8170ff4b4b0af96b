/*
 * Checks that the UI layout does work when something it reads has changed, and otherwise rests.
 * Scene builds a small canvas whose state Observe sums up in one line of text; the theory lets the
 * layout settle, makes one kind of change, runs a pass and compares that line. The two facts watch
 * the LayoutPasses counter, for a scroll list at rest and for changes made in a second engine.
 * Scene.Build names no engine, so the one that is to own the scene must be created first.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>The layout skips passes in which nothing it reads changed; every kind of change must still be seen.</summary>
public class LayoutChangeTests
{
    private sealed class Scene
    {
        public required Canvas Canvas;
        public required CanvasGroup Group;
        public required UiImage Box;
        /// <summary>
        /// Kept apart from Box so that Observe can still read the rectangle after the box is
        /// destroyed; that case expects the last placed position.
        /// </summary>
        public required UiRect BoxRect;
        public required UiImage Cover;
        public required UiRect Aside;
        public required VerticalLayout List;
        public required UiRect SecondRow;

        public static Scene Build()
        {
            var canvas = UiBuild.Canvas();
            var holder = UiBuild.Rect(canvas.Owner, "Holder").Stretch();
            var group = holder.Owner.AddComponent(new CanvasGroup { Alpha = 0.5f });
            // Box at (100, 100), 200 × 100, under a cover that is switched off.
            var box = UiBuild.Image(holder.Owner, "Box", Color4.White);
            box.Rect.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 100f));
            // Added after the box under the same parent and covering it exactly, the cover takes
            // the hit as soon as it catches the pointer.
            var cover = UiBuild.Image(holder.Owner, "Cover", Color4.Black);
            cover.Rect.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 100f));
            cover.CatchesPointer = false;
            // Aside lies outside the holder, so a box moved into it leaves the group: its alpha
            // becomes 1 and its x 500 + 100 = 600.
            var aside = UiBuild.Rect(canvas.Owner, "Aside").Place(Vector2.Zero, new Vector2(500f, 0f), new Vector2(10f, 10f));
            var list = UiBuild.Rect(canvas.Owner, "List").Place(Vector2.Zero, new Vector2(0f, 400f), new Vector2(300f, 200f));
            var layout = list.Owner.AddComponent(new VerticalLayout { FitContent = false });
            // The rows stack from y 400, and the 40 of this one puts the second at 440; a spacing
            // of 20 makes that 460.
            UiBuild.Rect(list.Owner, "Row1").Size = new Vector2(300f, 40f);
            var second = UiBuild.Rect(list.Owner, "Row2");
            second.Size = new Vector2(300f, 40f);
            return new Scene { Canvas = canvas, Group = group, Box = box, BoxRect = box.Rect, Cover = cover, Aside = aside, List = layout, SecondRow = second };
        }

        /// <summary>
        /// The probe point (160, 120) is fixed on the screen, so a hit depends on where the box
        /// ends up: at 200,200, after the canvas scale is doubled, the box no longer contains it.
        /// Positions are rounded to whole pixels and formatted in the invariant culture, to match
        /// the expected text exactly.
        /// </summary>
        public string Observe(UiSystem ui)
        {
            var b = BoxRect.ScreenBox;
            var hit = ui.HitTest(new Vector2(160f, 120f))?.Name ?? "none";
            return FormattableString.Invariant(
                $"box {b.X:0},{b.Y:0} {b.Width:0}x{b.Height:0} alpha {BoxRect.EffectiveAlpha:0.##} hit {hit} row2 {SecondRow.ScreenBox.Y:0}");
        }
    }

    /// <summary>
    /// Expected texts that equal the starting one belong to cases that first reach a different
    /// state and assert it, or they would pass without any layout. Deactivated or destroyed, the
    /// box keeps its last rectangle and only stops being hit.
    /// </summary>
    [Theory]
    [InlineData("size", "box 100,100 300x100 alpha 0.5 hit Box row2 440")]
    [InlineData("position", "box 150,100 200x100 alpha 0.5 hit Box row2 440")]
    [InlineData("pivot", "box 0,50 200x100 alpha 0.5 hit Box row2 440")]
    [InlineData("scale", "box 100,100 400x100 alpha 0.5 hit Box row2 440")]
    [InlineData("turn", "box 150,50 100x200 alpha 0.5 hit Box row2 440")]
    [InlineData("group alpha", "box 100,100 200x100 alpha 0.2 hit Box row2 440")]
    [InlineData("group lets the pointer through", "box 100,100 200x100 alpha 0.5 hit none row2 440")]
    [InlineData("group disabled", "box 100,100 200x100 alpha 1 hit Box row2 440")]
    [InlineData("group added", "box 100,100 200x100 alpha 0.25 hit Box row2 440")]
    [InlineData("graphic lets the pointer through", "box 100,100 200x100 alpha 0.5 hit none row2 440")]
    [InlineData("cover catches the pointer", "box 100,100 200x100 alpha 0.5 hit Cover row2 440")]
    [InlineData("box brought to the front", "box 100,100 200x100 alpha 0.5 hit Box row2 440")]
    [InlineData("box lifted to a layer above", "box 100,100 200x100 alpha 0.5 hit Box row2 440")]
    [InlineData("box's layer raised", "box 100,100 200x100 alpha 0.5 hit Box row2 440")]
    [InlineData("deactivated", "box 100,100 200x100 alpha 0.5 hit none row2 440")]
    [InlineData("re-parented", "box 600,100 200x100 alpha 1 hit none row2 440")]
    [InlineData("destroyed", "box 100,100 200x100 alpha 0.5 hit none row2 440")]
    [InlineData("canvas scale", "box 200,200 400x200 alpha 0.5 hit none row2 880")]
    [InlineData("list spacing", "box 100,100 200x100 alpha 0.5 hit Box row2 460")]
    [InlineData("row hidden", "box 100,100 200x100 alpha 0.5 hit Box row2 440")]
    public void A_change_of_any_kind_is_laid_out_on_the_next_pass(string change, string expected)
    {
        using var e = new UiEngine();
        var s = Scene.Build();
        // The first pass places the list's rows, which the second sees settled; after that, nothing runs.
        e.Ui.UpdateLayout();
        e.Ui.UpdateLayout();
        var settled = e.Ui.LayoutPasses;
        e.Ui.UpdateLayout();
        Assert.Equal(settled, e.Ui.LayoutPasses);
        Assert.Equal("box 100,100 200x100 alpha 0.5 hit Box row2 440", s.Observe(e.Ui));

        switch (change)
        {
            case "size": s.Box.Rect.Size = new Vector2(300f, 100f); break;
            case "position": s.Box.Rect.AnchoredPosition = new Vector2(150f, 100f); break;
            // With the anchored position unchanged, moving the pivot from the corner to the centre
            // shifts the box back by half its size: 100 - 100 = 0 and 100 - 50 = 50.
            case "pivot": s.Box.Rect.Pivot = new Vector2(0.5f, 0.5f); break;
            case "scale": s.Box.Transform.LocalScale = new Vector3(2f, 1f, 1f); break;
            // Turned about its centre (200, 150), the 200x100 box covers 100x200, so its corner is
            // at 200 - 50 = 150 and 150 - 100 = 50.
            case "turn":
                s.Box.Rect.Pivot = new Vector2(0.5f, 0.5f);
                s.Box.Rect.AnchoredPosition = new Vector2(200f, 150f);
                s.Box.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                break;
            case "group alpha": s.Group.Alpha = 0.2f; break;
            case "group lets the pointer through": s.Group.BlocksPointer = false; break;
            case "group disabled": s.Group.Enabled = false; break;
            case "group added": s.Box.Owner.AddComponent(new CanvasGroup { Alpha = 0.5f }); break;
            case "graphic lets the pointer through": s.Box.CatchesPointer = false; break;
            case "cover catches the pointer": s.Cover.CatchesPointer = true; break;
            // The cover has to win the hit first; otherwise the final hit on the box would prove
            // nothing about sibling order.
            case "box brought to the front":
                s.Cover.CatchesPointer = true;
                e.Ui.UpdateLayout();
                Assert.Contains("hit Cover", s.Observe(e.Ui));
                s.Box.Transform.SetAsLastSibling();
                break;
            case "box lifted to a layer above":
                s.Cover.CatchesPointer = true;
                e.Ui.UpdateLayout();
                Assert.Contains("hit Cover", s.Observe(e.Ui));
                s.Box.Owner.AddComponent(new UiLayer { Order = 1 });
                break;
            // The layer is added with its default order and the cover still wins, so the later hit
            // on the box is due to the change of Order alone.
            case "box's layer raised":
                var layer = s.Box.Owner.AddComponent(new UiLayer());
                s.Cover.CatchesPointer = true;
                e.Ui.UpdateLayout();
                Assert.Contains("hit Cover", s.Observe(e.Ui));
                layer.Order = 1;
                break;
            case "deactivated": s.Box.Owner.SetActive(false); break;
            case "re-parented": s.Box.Transform.SetParent(s.Aside.Transform, worldPositionStays: false); break;
            case "destroyed":
                s.Box.Owner.Destroy();
                e.Frames();
                break;
            case "canvas scale":
                s.Canvas.ScaleMode = CanvasScaleMode.FixedPixels;
                s.Canvas.ScaleFactor = 2f;
                break;
            case "list spacing": s.List.Spacing = 20f; break;
            // Hiding the first row moves the second to the list's top at 400; showing it again
            // must bring back 440.
            case "row hidden":
                s.List.Owner.Transform.GetChild(0).Owner.SetActive(false);
                e.Ui.UpdateLayout();
                Assert.EndsWith("row2 400", s.Observe(e.Ui));
                s.List.Owner.Transform.GetChild(0).Owner.SetActive(true);
                break;
        }
        e.Ui.UpdateLayout();
        Assert.Equal(expected, s.Observe(e.Ui));
    }

    [Fact]
    public void Passes_with_nothing_changed_do_no_work_and_a_list_settles_after_the_pass_it_moved()
    {
        using var e = new UiEngine();
        var list = UiBuild.ScrollList(UiBuild.Canvas().Owner, "List", out var content);
        list.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(300f, 200f));
        for (var i = 0; i < 10; i++) UiBuild.Rect(content.Owner, $"Row{i}").Size = new Vector2(300f, 50f);
        list.ScrollOffset = 10_000f; // clamped by the pass to the list's end
        e.Ui.UpdateLayout();
        var first = e.Ui.LayoutPasses;
        e.Frames(5);
        var settled = e.Ui.LayoutPasses;
        Assert.InRange(settled - first, 0, 2);
        e.Frames(5);
        Assert.Equal(settled, e.Ui.LayoutPasses);
        Assert.Equal(list.MaxScroll, list.ScrollOffset);
        // Guards the equality above: with nothing to scroll, both sides could be 0. Ten rows of 50
        // make 500 in a list 200 high.
        Assert.True(list.MaxScroll > 0f);
    }

    [Fact]
    public void Another_runtimes_changes_never_wake_this_ones_layout_and_gone_objects_leave_its_side_table()
    {
        using var e = new UiEngine();
        var s = Scene.Build();
        e.Ui.UpdateLayout();
        e.Ui.UpdateLayout();
        var settled = e.Ui.LayoutPasses;
        var held = e.Ui.PartsCount;

        using (var other = new UiEngine())
        {
            var box = UiBuild.Image(UiBuild.Canvas().Owner, "Elsewhere", Color4.White);
            other.Ui.UpdateLayout();
            box.Rect.Size = new Vector2(50f, 50f);
            box.Owner.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            other.Ui.UpdateLayout();
        }
        // The second engine was the current one while its scene was built, so the first is put
        // back before its layout is asked to run.
        e.Runtime.MakeCurrent();
        e.Ui.UpdateLayout();
        Assert.Equal(settled, e.Ui.LayoutPasses);

        s.Box.Owner.Destroy();
        e.Frames(1);
        e.Ui.UpdateLayout();
        // Destroying the box must remove exactly one entry from the settled count, after one frame
        // and one layout call.
        Assert.Equal(held - 1, e.Ui.PartsCount);
    }
}
