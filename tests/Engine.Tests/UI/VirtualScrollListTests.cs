/*
 * Checks that a scroll list with virtual rows creates row objects only for items near the view or
 * asked for by index, while its height and positions match a full list. Build sets up the list, a
 * row template and a callback that fills a row, and hands back the indices filled so far.
 * Scrolling takes effect in the frames that follow, so the tests run frames before reading
 * positions.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class VirtualScrollListTests
{
    private static (ScrollList List, UiRect Content, List<int> Bound) Build(UiEngine e, int items)
    {
        var canvas = UiBuild.Canvas();
        var list = UiBuild.ScrollList(canvas.Owner, "Lista", out var content, spacing: 10f);
        list.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 300f));
        var row = new Template(e.Runtime, "Row");
        // A height of 50 and the spacing of 10 place rows 60 apart; the expected positions and
        // counts rest on that.
        row.Root.AddComponent<UiRect>().Size = new Vector2(0f, 50f);
        row.Root.AddComponent(new UiText());
        var bound = new List<int>();
        list.UseVirtualRows(row, (i, obj) =>
        {
            // Records each fill, so a row filled twice would show up as a duplicate index.
            bound.Add(i);
            obj.GetComponent<UiText>()!.Text = $"item {i}";
        });
        list.SetItemCount(items);
        return (list, content, bound);
    }

    [Fact]
    public void Ten_thousand_items_make_only_the_rows_in_view_and_the_list_is_as_tall_as_all_of_them()
    {
        using var e = new UiEngine();
        var (list, content, bound) = Build(e, 10_000);
        e.Frames(2);
        Assert.Equal(10_000, list.ItemCount);
        Assert.InRange(list.BuiltRowCount, 5, 12); // 300 / 60 rows in view, plus a couple each side
        Assert.Equal(list.BuiltRowCount, content.Transform.ChildCount);
        Assert.Equal(10f + 10_000 * 50f + 9_999 * 10f + 10f, list.ContentHeight, 1);
        // Rows sit where a stacked layout would put them.
        var third = list.BuiltRow(2)!.GetComponent<UiRect>()!;
        Assert.Equal(list.BuiltRow(0)!.GetComponent<UiRect>()!.ScreenBox.Y + 120f, third.ScreenBox.Y, 2);

        var before = list.BuiltRowCount;
        list.ScrollFraction = 1f;
        e.Frames(2);
        Assert.Equal("item 9999", list.BuiltRow(9_999)!.GetComponent<UiText>()!.Text);
        // The jump to the end adds about one more view of rows. Those from the top are kept, and
        // the thousands between are not made.
        Assert.InRange(list.BuiltRowCount, before + 5, before + 12);
        Assert.Equal(bound.Count, bound.Distinct().Count()); // each row is filled once
        Assert.True(list.BuiltRow(9_999)!.GetComponent<UiRect>()!.ScreenBox.Y < list.Rect.ScreenBox.Max.Y);
    }

    [Fact]
    public void A_row_asked_for_is_made_keeps_its_item_and_clearing_removes_every_row()
    {
        using var e = new UiEngine();
        var (list, content, _) = Build(e, 500);
        e.Frames(1);
        // The row is returned at once, before a frame has run; the frames after it let the scroll
        // settle.
        var row = list.ScrollIntoView(250);
        e.Frames(2);
        Assert.Equal("item 250", row.GetComponent<UiText>()!.Text);
        Assert.Same(row, list.RowAt(250));
        var box = row.GetComponent<UiRect>()!.ScreenBox;
        // Half a pixel of play on both edges allows for rounding in the scroll position.
        Assert.True(box.Y >= list.Rect.ScreenBox.Y - 0.5f && box.Max.Y <= list.Rect.ScreenBox.Max.Y + 0.5f);

        list.SetItemCount(501);
        // Item 500 is far outside the view, yet RowAt makes and fills it without a frame being
        // run.
        Assert.Equal("item 500", list.RowAt(500).GetComponent<UiText>()!.Text);
        list.ClearItems();
        Assert.Equal(0, list.ItemCount);
        // The count drops to zero at once, but the row objects are checked only after a frame has
        // run.
        e.Frames(1);
        Assert.Equal(0, content.Transform.ChildCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RowAt(0));
    }
}
