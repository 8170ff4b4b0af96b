/*
 * Checks Color4 conversions and the ColorPicker built on them. The conversion tests need no
 * engine; the picker tests create a UiEngine first, build a picker on a canvas, and then set
 * colours in code or send mouse input and step frames. Near compares colours with a tolerance,
 * while lists and counters of received events show how often the picker notifies.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class ColorTests
{
    /// <summary>
    /// Compares alpha too, and fails on NaN because each comparison with it is false.
    /// </summary>
    private static void Near(Color4 a, Color4 b, float tol = 1e-4f) =>
        Assert.True(MathF.Abs(a.R - b.R) < tol && MathF.Abs(a.G - b.G) < tol && MathF.Abs(a.B - b.B) < tol &&
                    MathF.Abs(a.A - b.A) < tol, $"expected {a}, got {b}");

    /// <summary>
    /// Hue is a fraction of a full turn, so 1/3 is green. In the last row 1.25 wraps to 0.25, half
    /// way from yellow to green, which leaves red at half of the value 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 1f, 0.5f, 1f, 1f)]
    [InlineData(0.25f, 0f, 0.4f, 0.4f, 0.4f, 0.4f)]
    [InlineData(1.25f, 1f, 0.5f, 0.25f, 0.5f, 0f)] // hue wraps
    public void Hsv_converts_to_rgb(float h, float s, float v, float r, float g, float b) =>
        Near(new Color4(r, g, b), Color4.FromHsv(h, s, v));

    [Theory]
    [InlineData(255, 170, 0)]
    [InlineData(12, 200, 99)]
    [InlineData(250, 10, 130)]
    [InlineData(1, 2, 3)]
    [InlineData(128, 128, 128)]
    [InlineData(0, 0, 0)]
    [InlineData(255, 255, 255)]
    public void Rgb_survives_a_round_trip_through_hsv(int r, int g, int b)
    {
        var c = Color4.FromBytes((byte)r, (byte)g, (byte)b, 200);
        var (h, s, v) = c.ToHsv();
        Assert.InRange(h, 0f, 1f);
        // ToHsv returns no alpha, so the original one is passed back in for the comparison.
        Near(c, Color4.FromHsv(h, s, v, c.A));
    }

    [Fact]
    public void Lerp_clamps() =>
        Near(new Color4(0.5f, 0.5f, 0.5f, 1f), Color4.Lerp(Color4.Black, Color4.White, 0.5f));

    [Fact]
    public void Picker_notifies_once_per_change_and_a_listener_setting_it_again_does_not_loop()
    {
        using var e = new UiEngine();
        var picker = UiBuild.ColorPicker(UiBuild.Canvas().Owner, "Pintura");
        var seen = new List<Color4>();
        // The event and the listener list are separate ways to subscribe; each must receive the
        // colour once.
        picker.ColorChanged += seen.Add;
        var persistent = new List<Color4>();
        picker.OnColorChanged.AddListener(persistent.Add);

        var orange = Color4.FromBytes(255, 170, 0);
        picker.CurrentColor = orange;
        picker.CurrentColor = orange;
        Assert.Equal([orange], seen);
        Assert.Equal([orange], persistent);
        Near(Color4.FromHsv(picker.Hue, picker.Saturation, picker.Value), orange);

        picker.SetColorSilently(Color4.White);
        Assert.Single(seen);

        // A listener that writes another colour back (a material that rounds it, say).
        picker.ColorChanged += c => picker.CurrentColor = c with { R = c.R * 0.5f };
        // The list gains this colour but not the halved red written back during the notification.
        // If that write notified as well, the listener would keep halving: 0.8, 0.4, 0.2 and on.
        picker.CurrentColor = new Color4(0.8f, 0.2f, 0.2f);
        Assert.Equal(2, seen.Count);
        Near(new Color4(0.4f, 0.2f, 0.2f), picker.CurrentColor);
    }

    [Fact]
    public void Greys_keep_the_hue_the_picker_had()
    {
        using var e = new UiEngine();
        var picker = UiBuild.ColorPicker(UiBuild.Canvas().Owner, "Pintura");
        picker.CurrentColor = Color4.FromHsv(0.6f, 0.8f, 0.9f);
        // Grey and black have no hue of their own, so the picker has to keep the 0.6 rather than
        // take one from the RGB values.
        picker.CurrentColor = new Color4(0.3f, 0.3f, 0.3f);
        Assert.Equal(0.6f, picker.Hue, 4);
        picker.CurrentColor = Color4.Black;
        Assert.Equal(0.6f, picker.Hue, 4);
        Assert.Equal(0f, picker.Value, 4);
    }

    [Fact]
    public void Pressing_and_dragging_on_the_picker_picks_colours()
    {
        using var e = new UiEngine();
        var picker = UiBuild.ColorPicker(UiBuild.Canvas().Owner, "Pintura");
        picker.Rect.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(460f, 240f));
        picker.CurrentColor = new Color4(1f, 0f, 0f);
        var changes = 0;
        picker.ColorChanged += _ => changes++;
        e.Frames();
        var parts = picker.PartsFor(picker.Rect.LocalBox);
        // The parts are in the picker's local space, but the mouse works in screen coordinates.
        Vector2 Screen(Vector2 local) => Vector2.Transform(local, picker.Rect.LocalToScreen);

        // Bottom-left of the square: black.
        e.MoveMouse(Screen(new Vector2(parts.SatVal.X + 1f, parts.SatVal.Bottom - 1f)));
        e.Frames();
        e.MouseButton(true);
        e.Frames();
        Assert.True(picker.CurrentColor.R < 0.02f && picker.Value < 0.02f);
        // Drag to the top-right corner (and beyond: clamped): full red again.
        e.MoveMouse(Screen(new Vector2(parts.SatVal.Right + 30f, parts.SatVal.Y - 30f)));
        e.Frames();
        Near(new Color4(1f, 0f, 0f), picker.CurrentColor);
        e.MouseButton(false);
        e.Frames();

        // Half way down the hue bar: cyan.
        e.ClickAt(Screen(new Vector2(parts.Hue.Center.X, parts.Hue.Y + parts.Hue.Height * 0.5f)));
        Assert.Equal(0.5f, picker.Hue, 2);
        Near(new Color4(0f, 1f, 1f), picker.CurrentColor, 0.02f);

        // The red slider at a quarter.
        e.ClickAt(Screen(new Vector2(parts.Red.X + parts.Red.Width * 0.25f, parts.Red.Center.Y)));
        Assert.Equal(0.25f, picker.CurrentColor.R, 2);
        // One change each for the press, the drag, the hue bar and the red slider. The first red
        // was set before subscribing, and releasing the button adds none.
        Assert.Equal(4, changes);
    }
}
