/*
 * Checks where widgets end up on screen after a layout pass: canvas scaling, anchors and margins,
 * transforms, stacked and gridded children, scrolling, group alpha and nested canvases. Each test
 * builds its tree in its own UiEngine, runs UpdateLayout or whole frames, and then reads the
 * results. Placement is written in canvas units with y growing downwards, while ScreenBox is in
 * screen pixels, so expected numbers are units times the canvas scale. An engine made without a
 * size gives scale 1 here, so the two agree.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The message carries both numbers, as a bare Assert.True would only report a false condition.
    /// A NaN fails too, since comparisons with it are false.
    /// </summary>
    private static void Near(float expected, float actual, float tol = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    private static void Near(UiBox expected, UiBox actual, float tol = 0.01f)
    {
        Near(expected.X, actual.X, tol);
        Near(expected.Y, actual.Y, tol);
        Near(expected.Width, actual.Width, tol);
        Near(expected.Height, actual.Height, tol);
    }

    /// <summary>
    /// The reference is 1280 by 720. A 2400 by 1080 screen gives 1080 / 720 = 1.5 when matching
    /// height and 2400 / 1280 = 1.875 when matching width. The box starts 110 units (10 margin, 100
    /// width) from the right edge: 2400 - 110 * 1.875 = 2193.75.
    /// </summary>
    [Theory]
    // width, height, match (1 = height), scale, screen x of a 100-unit box kept 10 units from the right edge
    [InlineData(1280, 720, 1f, 1f, 1170f)]
    [InlineData(1920, 1080, 1f, 1.5f, 1755f)]
    [InlineData(960, 540, 1f, 0.75f, 877.5f)]
    [InlineData(2400, 1080, 1f, 1.5f, 2235f)] // wide phone: more canvas width, same height
    [InlineData(2400, 1080, 0f, 1.875f, 2193.75f)] // matching width instead
    public void Canvas_scales_from_the_reference_resolution(int w, int h, float match, float scale, float rightBoxX)
    {
        using var e = new UiEngine(w, h);
        var canvas = UiBuild.Canvas();
        canvas.MatchHeight = match;
        var box = UiBuild.Rect(canvas.Owner, "TopRight");
        // With no pivot given, the box hangs by the same corner as its anchor, so a negative x
        // offset moves it inwards from the right edge.
        box.Place(new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(100f, 50f));
        e.Ui.UpdateLayout();
        Near(scale, canvas.Scale, 1e-4f);
        Near(w / scale, canvas.Size.X);
        Near(h / scale, canvas.Size.Y);
        Near(new UiBox(rightBoxX, 10f * scale, 100f * scale, 50f * scale), box.ScreenBox);
    }

    [Fact]
    public void Stretch_keeps_margins_and_centred_children_follow_the_parent()
    {
        using var e = new UiEngine(1920, 1080);
        var canvas = UiBuild.Canvas();
        // Margins go left, top, right, bottom. The 1280 by 720 unit canvas leaves 1240 by 660 for
        // the panel.
        var panel = UiBuild.Rect(canvas.Owner, "Panel").Stretch(10f, 20f, 30f, 40f);
        var child = UiBuild.Rect(panel.Owner, "Child");
        child.Size = new Vector2(200f, 100f); // centred by default
        var corner = UiBuild.Rect(panel.Owner, "Corner").Place(new Vector2(0f, 1f), new Vector2(5f, -5f), new Vector2(50f, 50f));
        e.Ui.UpdateLayout();
        Near(new UiBox(15f, 30f, 1240f * 1.5f, 660f * 1.5f), panel.ScreenBox);
        Near(1240f, panel.Width);
        // At scale 1.5 the child is 300 by 150 pixels, so it starts 150 left of and 75 above the
        // panel's centre.
        var c = panel.ScreenBox.Center;
        Near(new UiBox(c.X - 150f, c.Y - 75f, 300f, 150f), child.ScreenBox);
        // Bottom-left anchor, pivot at the same corner: 5 right of and 5 above the panel's bottom-left.
        Near(new UiBox((10f + 5f) * 1.5f, (680f - 5f - 50f) * 1.5f, 75f, 75f), corner.ScreenBox);
    }

    [Fact]
    public void Scale_and_rotation_of_the_transform_apply_about_the_pivot()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var logo = UiBuild.Rect(canvas.Owner, "Logo").Place(Vector2.Zero, new Vector2(300f, 200f), new Vector2(100f, 40f),
            pivot: new Vector2(0.5f, 0.5f));
        // A zero z scale makes the 3D matrix singular, so the point test below also shows that hit
        // testing copes without a plain 3D inverse.
        logo.Transform.LocalScale = new Vector3(2f, 2f, 0f); // z 0, as tweens leave it
        var inner = UiBuild.Rect(logo.Owner, "Inner").Stretch();
        e.Ui.UpdateLayout();
        Near(new UiBox(200f, 160f, 200f, 80f), logo.ScreenBox);
        Near(new UiBox(200f, 160f, 200f, 80f), inner.ScreenBox);
        // This point lies inside the doubled box (200 to 400 across) but outside the unscaled one
        // (250 to 350), so the test must take the scale into account.
        Assert.True(logo.ContainsScreenPoint(new Vector2(210f, 165f)));

        logo.Transform.LocalScale = Vector3.One;
        logo.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        e.Ui.UpdateLayout();
        // A quarter turn swaps the box's extent around its centre (300, 200).
        Near(new UiBox(280f, 150f, 40f, 100f), logo.ScreenBox, 0.05f);
        // Positive angles turn counter-clockwise on screen: the box's right end now points up.
        var rightEnd = Vector2.Transform(new Vector2(50f, 0f), logo.LocalToScreen);
        Near(300f, rightEnd.X, 0.05f);
        Near(150f, rightEnd.Y, 0.05f);
    }

    [Fact]
    public void Vertical_layout_stacks_rows_and_fits_its_height()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var content = UiBuild.Rect(canvas.Owner, "Content").Place(Vector2.Zero, new Vector2(100f, 50f), new Vector2(300f, 10f));
        content.Owner.AddComponent(new VerticalLayout { Padding = UiPadding.All(10f), Spacing = 5f });
        // The rows ask for a width of 40, but the layout widens them to 300 - 2 * 10 = 280 and
        // keeps only their heights.
        var rows = new[] { 50f, 60f, 70f }.Select((h, i) =>
        {
            var r = UiBuild.Rect(content.Owner, $"Row{i}");
            r.Size = new Vector2(40f, h);
            return r;
        }).ToArray();
        var hidden = UiBuild.Rect(content.Owner, "Hidden");
        hidden.Owner.SetActive(false);
        e.Ui.UpdateLayout();
        // Heights 50 + 60 + 70, two gaps of 5 and padding of 20 make 210. The inactive child adds
        // neither its height nor a gap; once shown it adds 100 + 5, giving 315.
        Near(210f, content.Height);
        Near(new UiBox(110f, 60f, 280f, 50f), rows[0].ScreenBox);
        Near(new UiBox(110f, 115f, 280f, 60f), rows[1].ScreenBox);
        Near(new UiBox(110f, 180f, 280f, 70f), rows[2].ScreenBox);

        hidden.Owner.SetActive(true); // 100 high by default
        e.Ui.UpdateLayout();
        Near(315f, content.Height);
    }

    [Theory]
    [InlineData(400f, 0, 6, 4, 105f)] // four 100-wide cells fit, six children make two rows
    [InlineData(400f, 2, 5, 2, 160f)] // fixed two columns: three rows
    [InlineData(90f, 0, 3, 1, 160f)]  // narrower than a cell: still one column
    public void Grid_fills_rows_of_cells(float width, int columns, int children, int expectColumns, float expectHeight)
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var grid = UiBuild.Rect(canvas.Owner, "Grid").Place(Vector2.Zero, Vector2.Zero, new Vector2(width, 10f));
        // Spacing separates rows only. Counting a 5 unit gap between columns, four 100-wide cells
        // would not fit in 400, yet four are expected.
        var layout = grid.Owner.AddComponent(new GridLayout { CellSize = new Vector2(100f, 50f), Spacing = 5f, Columns = columns });
        var kids = Enumerable.Range(0, children).Select(i => UiBuild.Rect(grid.Owner, $"C{i}")).ToArray();
        e.Ui.UpdateLayout();
        Assert.Equal(expectColumns, layout.ColumnsFor(width));
        Near(expectHeight, grid.Height);
        // The last cell proves both row and column. Six children in four columns put index 5 in
        // column 1, row 1, at (100, 55). In the 90-wide case the cell keeps its 100 width and
        // sticks out of the grid.
        var last = kids[^1].ScreenBox;
        Near((children - 1) % expectColumns * 100f, last.X);
        Near((children - 1) / expectColumns * 55f, last.Y);
        Near(100f, last.Width);
    }

    [Fact]
    public void Scroll_list_takes_its_height_from_the_rows_clamps_and_clips()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var list = UiBuild.ScrollList(canvas.Owner, "List", out var content, spacing: 0f);
        list.Rect.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 300f));
        var rows = new List<UiRect>();
        for (var i = 0; i < 10; i++)
        {
            var r = UiBuild.Image(content.Owner, $"Row{i}", Color4.White).Rect;
            r.Size = new Vector2(0f, 100f);
            rows.Add(r);
        }
        // Far past the end on purpose: ten rows of 100 in a 300 high viewport allow at most 1000 -
        // 300 = 700.
        list.ScrollOffset = 5000f;
        e.Ui.UpdateLayout();
        Near(1000f, list.ContentHeight);
        Near(700f, list.MaxScroll);
        Near(700f, list.ScrollOffset);
        Near(1f, list.ScrollFraction);
        // Row 7 is at the top of the viewport; every row is clipped to the viewport.
        Near(new UiBox(100f, 100f, 200f, 100f), rows[7].ScreenBox);
        Assert.Equal(new UiBox(100f, 100f, 200f, 300f), rows[0].ClipBox);
        // Unclipped, row 6 would cover y 0 to 100 and be hit here, above the viewport. The next
        // point is 150 into the viewport, so 850 into the content, which is row 8.
        Assert.Null(e.Ui.HitTest(new Vector2(150f, 50f)));
        Assert.Same(rows[8].Owner, e.Ui.HitTest(new Vector2(150f, 250f)));

        // With the rows gone the content is shorter than the viewport, so the old offset of 700
        // has to fall back to 0 without anyone setting it.
        rows.ForEach(r => r.Owner.Destroy());
        e.Frames(2);
        Near(0f, list.ContentHeight);
        Near(0f, list.ScrollOffset);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_until_a_group_is_disabled_added_or_removed()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var outer = UiBuild.Rect(canvas.Owner, "Outer");
        var outerGroup = outer.Owner.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var mid = UiBuild.Rect(outer.Owner, "Mid");
        var inner = UiBuild.Rect(mid.Owner, "Inner");
        var innerGroup = inner.Owner.AddComponent(new CanvasGroup { Alpha = 0.4f });
        e.Ui.UpdateLayout();
        // Mid has no group and passes on 0.5; inner multiplies its own 0.4 into that, giving 0.2.
        Near(0.5f, mid.EffectiveAlpha, 1e-5f);
        Near(0.2f, inner.EffectiveAlpha, 1e-5f);

        // A disabled group counts as 1, so mid's new 0.25 stands alone and inner becomes 0.25 *
        // 0.4 = 0.1.
        outerGroup.Enabled = false;
        mid.Owner.AddComponent(new CanvasGroup { Alpha = 0.25f });
        e.Ui.UpdateLayout();
        Near(0.25f, mid.EffectiveAlpha, 1e-5f);
        Near(0.1f, inner.EffectiveAlpha, 1e-5f);

        innerGroup.Destroy();
        e.Frames();
        e.Ui.UpdateLayout();
        Near(0.25f, inner.EffectiveAlpha, 1e-5f);
    }

    [Fact]
    public void A_canvas_inside_another_is_laid_out_as_part_of_it()
    {
        using var e = new UiEngine(1920, 1080);
        var outer = UiBuild.Canvas();
        var panel = UiBuild.Rect(outer.Owner, "Panel").Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 200f));
        panel.Owner.AddComponent<Canvas>();
        var child = UiBuild.Rect(panel.Owner, "Child").Stretch(10f, 10f, 10f, 10f);
        e.Frames();
        // The scale of 1.5 is applied once: (100 + 10) * 1.5 = 165 and (400 - 20) * 1.5 = 570. A
        // second scaling by the inner canvas would break these numbers.
        Near(new UiBox(165f, 165f, 570f, 270f), child.ScreenBox);
        Assert.Same(outer, child.Canvas);
    }
}
