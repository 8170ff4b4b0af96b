/*
 * Shows a panel carrying a PopupPanel, steps frames of 1/60 s and checks its scale, and later what
 * the pointer hits while it is growing. The scale moves from zero towards targetSize on all three
 * axes at once, at dynamicTime units per second along the diagonal, so each axis gains dynamicTime
 * / √3 per second. Rig leaves the panel hidden, and a test starts the growth by showing it. Growth
 * can be frozen with ToggleActive, which the hit tests use to hold a half-grown panel still.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>A panel that pops: grown from nothing at its speed whenever it is shown, on real time.</summary>
public class PopupPanelTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A hidden panel in the middle of the screen with a button on its right half.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Engine = new TestEngine();
            Engine.Runtime.InstallUi();
            var canvas = UiBuild.Canvas("Canvas");
            Under = UiBuild.Button(canvas.Owner, "btn_Baixo", "Baixo");
            // Covers the whole 1280 × 720 screen and is created before the panel, so it lies below
            // and receives whatever the panel does not cover.
            Under.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1280f, 720f));
            Panel = UiBuild.Image(canvas.Owner, "Painel", Color4.Black).Owner;
            Panel.GetComponent<UiRect>()!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 400f));
            Button = UiBuild.Button(Panel, "btn_Painel", "Ok");
            // Centred 200 right of the panel's middle and 160 wide, so at full size it spans 120
            // to 280 from there.
            Button.Rect.Place(new Vector2(0.5f), new Vector2(200f, 0f), new Vector2(160f, 80f));
            Popup = Panel.AddComponent<PopupPanel>();
            Panel.SetActive(false);
        }

        public TestEngine Engine { get; }
        public Runtime Runtime => Engine.Runtime;
        public SceneObject Panel { get; }
        public UiButton Button { get; }
        public UiButton Under { get; }
        public PopupPanel Popup { get; }
        public float Scale => Panel.Transform.LocalScale.X;

        /// <summary>
        /// The frame run here already moves the growth on, so tests that count frames must include
        /// it.
        /// </summary>
        public void Show()
        {
            Panel.SetActive(true);
            Engine.Frames(1);
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// √3 is the length of the diagonal (1, 1, 1). For target 1 at speed 5 that gives 1.732 / 5 =
    /// 0.3464 s, reached in the 21st frame, at 0.35 s.
    /// </summary>
    [Theory]
    // targetSize, dynamicTime, seconds to grow: targetSize × √3 / dynamicTime.
    [InlineData(1f, 5f, 0.3464f)]
    [InlineData(2f, 5f, 0.6928f)]
    [InlineData(1f, 10f, 0.1732f)]
    [InlineData(0.5f, 5f, 0.1732f)]
    public void From_nothing_the_panel_reaches_its_target_after_target_times_root_3_over_speed(float target, float speed, float seconds)
    {
        using var r = new Rig();
        r.Popup.targetSize = target;
        r.Popup.dynamicTime = speed;
        Assert.Equal(0f, r.Scale);
        var frames = 0;
        r.Show();
        frames++;
        // The limit turns a panel that stops short of its target into a failed check instead of an
        // endless loop.
        while (r.Scale < target && frames < 1000)
        {
            r.Engine.Frames(1);
            frames++;
        }
        // Compared exactly: the last step must stop on the target and not pass it.
        Assert.Equal(new Vector3(target), r.Panel.Transform.LocalScale);
        // Frames of 1/60 s: the last one ends at or just past the growth time.
        Assert.InRange(frames * Frame, seconds, seconds + Frame);
        r.Engine.Frames(30);
        Assert.Equal(new Vector3(target), r.Panel.Transform.LocalScale);
    }

    [Fact]
    public void A_panel_with_target_0_stays_invisible_and_takes_no_clicks()
    {
        using var r = new Rig();
        r.Popup.targetSize = 0f;
        var clicks = 0;
        r.Button.OnClick.AddListener(() => clicks++);
        r.Show();
        r.Engine.Frames(60);
        Assert.Equal(Vector3.Zero, r.Panel.Transform.LocalScale);
        var ui = r.Runtime.GetService<UiSystem>()!;
        ui.UpdateLayout();
        // This is where the panel's button would have its centre at full size. At scale 0 it has
        // no area, so the button below is hit.
        Assert.Equal(r.Under.Owner, ui.HitTest(new Vector2(640f + 200f, 360f)));
        Assert.Equal(0, clicks);
    }

    [Theory]
    // Grown to 1, the target changes: the panel goes there at the same speed, either way.
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void Changing_the_target_while_shown_grows_or_shrinks_to_it_at_the_same_speed(float newTarget)
    {
        using var r = new Rig();
        r.Show();
        r.Engine.Frames(30);
        Assert.Equal(1f, r.Scale);
        r.Popup.targetSize = newTarget;
        r.Engine.Frames(1);
        // 5 / 60 / 1.732 is about 0.048, so one frame leads from 1 to 1.048 or 0.952 depending on
        // the direction.
        var perAxisStep = 5f * Frame / MathF.Sqrt(3f);
        Assert.Equal(1f + MathF.Sign(newTarget - 1f) * perAxisStep, r.Scale, 4);
        r.Engine.Frames(60);
        Assert.Equal(new Vector3(newTarget), r.Panel.Transform.LocalScale);
    }

    [Fact]
    public void ToggleActive_freezes_the_growth_where_it_is_and_lets_it_go_on_logging_the_new_value()
    {
        using var r = new Rig();
        r.Show();
        r.Engine.Frames(5);
        var reached = r.Scale;
        // Six frames of growth give about 0.29, safely between the ends, so both a stop and a
        // continuation can be seen.
        Assert.InRange(reached, 0.01f, 0.99f);

        r.Popup.ToggleActive();
        r.Engine.Frames(30);
        Assert.False(r.Popup.Ativar);
        Assert.Equal(reached, r.Scale);

        r.Popup.ToggleActive();
        r.Engine.Frames(1);
        Assert.True(r.Scale > reached);
        r.Engine.Frames(30);
        Assert.Equal(1f, r.Scale);
        Assert.Equal(["False", "True"], r.Engine.LogLines.Where(l => l is "True" or "False"));
    }

    [Fact]
    public void Hidden_the_panel_goes_back_to_nothing_and_every_showing_grows_from_nothing_again()
    {
        using var r = new Rig();
        r.Show();
        r.Engine.Frames(30);
        Assert.Equal(1f, r.Scale);
        // Hiding resets the scale and the flag at once, without a frame, so no later showing can
        // begin with the old size.
        r.Popup.SetPopupActive(false);
        Assert.False(r.Panel.ActiveSelf);
        Assert.False(r.Popup.Ativar);
        Assert.Equal(Vector3.Zero, r.Panel.Transform.LocalScale);

        r.Popup.SetPopupActive(true);
        Assert.True(r.Popup.Ativar);
        r.Engine.Frames(1);
        // Exactly one step from zero, which rules out a start from any leftover scale.
        Assert.Equal(5f * Frame / MathF.Sqrt(3f), r.Scale, 4);
    }

    [Fact]
    public void The_panel_grows_while_the_game_is_paused()
    {
        using var r = new Rig();
        // Pausing stops game time, with the test object as the one holding the pause; the panel
        // must still reach its target.
        r.Runtime.Time.Pause(this);
        r.Show();
        r.Engine.Frames(30);
        Assert.Equal(1f, r.Scale);
    }

    [Fact]
    public void A_button_on_a_half_grown_panel_is_hit_where_it_is_drawn_not_where_it_will_stand()
    {
        using var r = new Rig();
        var clicks = 0;
        var under = 0;
        r.Button.OnClick.AddListener(() => clicks++);
        r.Under.OnClick.AddListener(() => under++);
        r.Show();
        r.Engine.Frames(8);
        // Nine frames give a scale of about 0.43. Growth is frozen there so that the button stays
        // put for the click, which takes further frames.
        r.Popup.ToggleActive();
        var s = r.Scale;
        Assert.InRange(s, 0.3f, 0.7f);
        var ui = r.Runtime.GetService<UiSystem>()!;
        // Hit tests work on the laid-out boxes, so the layout is brought up to date with the
        // frozen scale first.
        ui.UpdateLayout();

        // Grown, the button's centre would be 200 units right of the screen's centre; now it is s × 200.
        Assert.True(ui.TryGetDrawnCentre(r.Button.Owner, out var drawn));
        Assert.Equal(640f + 200f * s, drawn.X, 2);
        Assert.Equal(r.Button.Owner, ui.HitTest(drawn));
        // Where the grown button would end, past the shrunk panel: whatever lies below gets it.
        Assert.Equal(r.Under.Owner, ui.HitTest(new Vector2(640f + 270f, 360f)));

        r.Runtime.Input.ScriptClick(drawn);
        r.Engine.Frames(2);
        Assert.Equal(1, clicks);
        Assert.Equal(0, under);
    }
}
