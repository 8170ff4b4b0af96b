/*
 * Checks the drawing order that UiLayer gives within one canvas, the pointer order that goes with
 * it, and the question whether a higher layer covers a given part. Box and Lift build the scenes:
 * Box places an image by canvas pixels, Lift gives an object a layer. The first two tests share
 * the Hud scene and compare DrawnAt with HitTest at chosen points. The last test builds a frame
 * and a panel of its own and varies the panel. Each test updates the layout after its changes and
 * before it asks.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>
/// Layers within a canvas: what is drawn over what, and what the pointer reaches, when a panel deep in an early
/// container overlaps a button made after it.
/// </summary>
public class UiLayerTests
{
    private static UiImage Box(SceneObject parent, string name, float x, float y, float w = 200f, float h = 200f)
    {
        var img = UiBuild.Image(parent, name, Color4.White);
        img.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return img;
    }

    /// <summary>
    /// A HUD: a container made first holding the card (100, 100 - 300, 300) with a part inside it (220, 220 - 290,
    /// 290), then a button made later over the card's lower right (150, 150 - 350, 350), and a box beside it.
    /// </summary>
    private sealed class Hud
    {
        public required UiImage Card, Inside, Button, Beside;

        public static Hud Build()
        {
            var canvas = UiBuild.Canvas("HUD");
            // Stretched over the whole canvas, so a position inside the container is also the
            // position on the canvas.
            var container = UiBuild.Rect(canvas.Owner, "Container").Stretch();
            var card = Box(container.Owner, "Card", 100f, 100f);
            var inside = UiBuild.Image(card.Owner, "Inside", Color4.Black);
            // The place is relative to the card: 100 + 120 = 220, and 70 more gives 290.
            inside.Rect.Place(Vector2.Zero, new Vector2(120f, 120f), new Vector2(70f, 70f));
            var button = Box(canvas.Owner, "Button", 150f, 150f);
            var beside = Box(canvas.Owner, "Beside", 330f, 330f);
            return new Hud { Card = card, Inside = inside, Button = button, Beside = beside };
        }
    }

    /// <summary>
    /// The layer goes on the component's own object and carries its children along: with the card
    /// alone lifted, the part inside it also comes out over the button.
    /// </summary>
    private static void Lift(Component c, int order) => c.Owner.AddComponent(new UiLayer { Order = order });

    /// <summary>
    /// The setup text is matched word for word by the switch in the test. "none" has no case there
    /// and leaves the scene unlifted, as would a misspelt setup, so both places must change
    /// together.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // setup, drawn on top where card and button overlap (170, 170), drawn on top inside the card's part (250, 250)
        { "none", "Button", "Button" },
        { "card lifted", "Card", "Inside" },
        { "card lifted, its part at layer 0", "Card", "Inside" },
        { "card lifted, the button lifted higher", "Button", "Button" },
        { "card and button on the same layer", "Button", "Button" },
        { "card's layer switched off", "Button", "Button" },
        { "the part alone lifted", "Button", "Inside" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_part_on_a_higher_layer_is_drawn_over_later_parts_and_gets_the_pointer_first(string setup, string atOverlap, string atPart)
    {
        using var e = new UiEngine();
        var hud = Hud.Build();
        switch (setup)
        {
            case "card lifted": Lift(hud.Card, 1); break;
            // Order 0 on the part does not drop it back beneath the button: it is still expected
            // on top at (250, 250), so its order counts inside the lifted card.
            case "card lifted, its part at layer 0":
                Lift(hud.Card, 1);
                Lift(hud.Inside, 0);
                break;
            case "card lifted, the button lifted higher":
                Lift(hud.Card, 1);
                Lift(hud.Button, 2);
                break;
            // Equal orders fall back to the order of the tree, where the button comes after the
            // container that holds the card.
            case "card and button on the same layer":
                Lift(hud.Card, 1);
                Lift(hud.Button, 1);
                break;
            // A disabled layer counts as no layer, so the expected result is that of "none".
            case "card's layer switched off":
                Lift(hud.Card, 1);
                hud.Card.GetComponent<UiLayer>()!.Enabled = false;
                break;
            // The part leaves its parent behind: it rises over the button at (250, 250), while the
            // card stays under the button at (170, 170).
            case "the part alone lifted": Lift(hud.Inside, 1); break;
        }
        // No frame is run in this test, so the layout is brought up to date by hand before any
        // point is looked up.
        e.Ui.UpdateLayout();

        foreach (var (point, expected) in new[] { (new Vector2(170f, 170f), atOverlap), (new Vector2(250f, 250f), atPart) })
        {
            // Drawing and pointer must agree at both points. (170, 170) is in the card and the
            // button but outside the part, which starts at 220; (250, 250) is in all three.
            Assert.Equal(expected, e.Ui.DrawnAt(point)?.Owner.Name);
            Assert.Equal(expected, e.Ui.HitTest(point)?.Name);
        }
        // Where nothing overlaps, each part is what is there.
        Assert.Equal("Beside", e.Ui.DrawnAt(new Vector2(400f, 400f))?.Owner.Name);
        Assert.Equal("Card", e.Ui.DrawnAt(new Vector2(110f, 110f))?.Owner.Name);
    }

    [Fact]
    public void Layers_stay_within_their_canvas_a_canvas_sorted_above_still_draws_over_them()
    {
        using var e = new UiEngine();
        var hud = Hud.Build();
        // Order 5 is larger than the front canvas's sort order of 1 on purpose: the two numbers
        // are not weighed against each other.
        Lift(hud.Card, 5);
        var front = UiBuild.Canvas("Front", sortOrder: 1);
        // It fills the canvas and catches no pointer, so here the drawn part and the hit part
        // differ.
        Box(front.Owner, "Shade", 0f, 0f, 1280f, 720f).CatchesPointer = false;
        e.Ui.UpdateLayout();

        Assert.Equal("Shade", e.Ui.DrawnAt(new Vector2(170f, 170f))?.Owner.Name);
        // The shade lets the pointer through: the lifted card is next.
        Assert.Equal("Card", e.Ui.HitTest(new Vector2(170f, 170f))?.Name);
    }

    public static TheoryData<string, bool> Covers => new()
    {
        { "a panel on a higher layer over a corner", true },
        { "a panel on a higher layer beside it", false },
        { "a later sibling on the same layer over it", false },
        { "a panel on a higher layer faded out", false },
        { "a panel on a higher layer hidden", false },
        { "a panel on a higher layer scaled to nothing", false },
        { "a panel on a higher layer whose row over it is scrolled away", false },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_part_knows_when_a_higher_layer_of_its_canvas_is_drawn_over_it(string what, bool covered)
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas("HUD");
        // The frame at the top right, 220 × 220.
        var frame = Box(canvas.Owner, "Frame", 1040f, 20f, 220f, 220f);
        // The panel spans 200 to 1080 across and 60 to 660 down. The frame starts at 1040 and ends
        // at 240 down, so they share a strip of 40 by 180 pixels.
        var panel = UiBuild.Rect(canvas.Owner, "Panel").Place(Vector2.Zero, new Vector2(200f, 60f), new Vector2(880f, 600f));
        var image = panel.Owner.AddComponent(new UiImage());
        Lift(panel, 1);
        switch (what)
        {
            // The right edge moves to 100 + 880 = 980, which is 60 short of the frame.
            case "a panel on a higher layer beside it": panel.AnchoredPosition = new Vector2(100f, 60f); break;
            // The panel still overlaps the frame and comes later, but an equal order is not a
            // higher layer.
            case "a later sibling on the same layer over it": panel.Owner.GetComponent<UiLayer>()!.Order = 0; break;
            case "a panel on a higher layer faded out": panel.Owner.AddComponent(new CanvasGroup { Alpha = 0f }); break;
            case "a panel on a higher layer hidden": panel.Owner.SetActive(false); break;
            case "a panel on a higher layer scaled to nothing": panel.Transform.LocalScale = Vector3.Zero; break;
            case "a panel on a higher layer whose row over it is scrolled away":
                // Only a row of a list reaches the frame, and it lies outside the list's box.
                image.Destroy();
                // The panel itself is moved clear of the frame, so that nothing but the row could
                // count as cover.
                panel.AnchoredPosition = new Vector2(100f, 60f);
                var list = UiBuild.ScrollList(panel.Owner, "List", out var content);
                list.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(880f, 600f));
                var row = Box(content.Owner, "Row", 0f, 0f, 100f, 50f);
                // Left to the list's layout, the row could be put back in the column, away from
                // the frame.
                row.Rect.IgnoreLayout = true;
                // The row starts at 100 + 960 = 1060, within the frame's width, while the list's
                // box ends at 980. The row's rectangle alone would give true; the answer is false
                // because the list clips it.
                row.Rect.AnchoredPosition = new Vector2(960f, 0f);
                break;
        }
        e.Frames();
        e.Ui.UpdateLayout();

        Assert.Equal(covered, e.Ui.IsCoveredByHigherLayer(frame.Rect));
    }
}
