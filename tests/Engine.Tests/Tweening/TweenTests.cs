/*
 * Checks the easing curves and the timing of tweens. The two easing theories call Easing.Evaluate
 * directly; the other tests create a TestEngine, then objects and tweens, and step frames between
 * assertions. Frame counts rest on a step of 1/60 s, so a duration times 60 gives the frame on
 * which a tween should end. Several tests check one frame before that end as well as on it, so a
 * change to the step or to when a new tween first moves will break them.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Folds an angle above 180 into the negative range, so 355 reads as −5 and can be compared
    /// with the angle a tween was given.
    /// </summary>
    private static float Z(Transform t) => t.LocalEulerAngles.Z > 180f ? t.LocalEulerAngles.Z - 360f : t.LocalEulerAngles.Z;

    /// <summary>
    /// The rows pair up around the middle: the results at t and 1 − t add to 1, as −0.0375 at 0.1
    /// and 1.0375 at 0.9 do.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, -0.0375f)] // pulls back below the start
    [InlineData(0.25f, -0.0998f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 1.0998f)] // overshoots the end
    [InlineData(0.9f, 1.0375f)]
    [InlineData(1f, 1f)]
    public void Ease_in_out_back_follows_the_penner_curve(float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(Ease.InOutBack, t), 3);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutBack)]
    public void Symmetric_eases_start_at_0_end_at_1_and_mirror(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Samples 0.05, 0.15 and so on to 0.95; the ends are checked above with a tighter
        // tolerance.
        for (var t = 0.05f; t < 1f; t += 0.1f)
            Assert.Equal(1f, Easing.Evaluate(ease, t) + Easing.Evaluate(ease, 1f - t), 4);
    }

    [Fact]
    public void A_linear_scale_tween_moves_x_and_y_sets_z_to_0_and_ends_on_the_exact_frame()
    {
        // Neither the object nor the tween is handed the engine, so the engine has to be created
        // before them.
        using var e = new TestEngine();
        var logo = new SceneObject("Logo");
        logo.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        var completedAt = -1L;
        var tw = Tween.Scale(logo, 1f, 0.5f).OnComplete(() => completedAt = e.Runtime.Time.FrameCount);
        e.Frames(15); // 0.25 s
        // Half of the 0.5 s has passed: 0.4 + 0.6 × 0.5 = 0.7.
        Assert.Equal(0.7f, logo.Transform.LocalScale.X, 4);
        Assert.Equal(0.7f, logo.Transform.LocalScale.Y, 4);
        Assert.Equal(0f, logo.Transform.LocalScale.Z);
        // This reaches frame 29, the last one before the end; 0.5 s × 60 puts completion on frame
        // 30.
        e.Frames(14);
        Assert.Equal(-1L, completedAt);
        Assert.True(tw.IsActive);
        e.Frames(1);
        Assert.Equal(30L, completedAt);
        Assert.Equal(new Vector3(1f, 1f, 0f), logo.Transform.LocalScale);
        Assert.True(tw.IsComplete);
    }

    // The splash: fade in over 1 s; logo 0.4 → 1 in 0.5 s, then a turn to −5° and a scale to 1.1 in 0.2 s.
    private sealed class Splash : Component
    {
        /// <summary>
        /// Both references must be set before OnStart runs, since it uses them at once.
        /// </summary>
        public CanvasGroup Group = null!;
        public SceneObject Logo = null!;
        /// <summary>
        /// −1 means not reached yet, which the test relies on to see that the chain has not
        /// finished early.
        /// </summary>
        public float StartedAt = -1f, LoadedAt = -1f;
        public float AlphaAtLoad, ScaleAtLoad, AngleAtLoad;

        /// <summary>
        /// The first scale takes 0.5 s and its completion starts the 0.2 s turn and second scale,
        /// so the load comes 0.7 s after the start. The fade runs beside them and is cut off by
        /// nothing, so alpha is then only 0.7.
        /// </summary>
        protected internal override void OnStart()
        {
            StartedAt = Runtime.Time.SinceStart;
            Logo.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0f);
            Group.Alpha = 0f;
            Tween.Alpha(Group, 1f, 1f);
            Tween.Scale(Logo, 1f, 0.5f).WithEase(Ease.InOutBack).OnComplete(() =>
            {
                // The turn is created before the second scale, whose completion reads the angle
                // and expects it to have arrived at −5 by then.
                Tween.RotateZ(Logo.Transform, -5f, 0.2f).WithEase(Ease.InOutBack);
                Tween.Scale(Logo, 1.1f, 0.2f).WithEase(Ease.InOutBack).OnComplete(() =>
                {
                    LoadedAt = Runtime.Time.SinceStart;
                    AlphaAtLoad = Group.Alpha;
                    ScaleAtLoad = Logo.Transform.LocalScale.X;
                    AngleAtLoad = Z(Logo.Transform);
                });
            });
        }
    }

    [Fact]
    public void Chained_tweens_of_the_splash_finish_0_7_seconds_after_it_starts()
    {
        using var e = new TestEngine();
        var root = new SceneObject("Splash");
        // The initializer runs before AddComponent receives the splash, so the group and logo are
        // in place when it starts.
        var splash = root.AddComponent(new Splash
        {
            Group = root.AddComponent<CanvasGroup>(),
            Logo = root.CreateChild("Logo"),
        });
        e.Frames(1);
        Assert.Equal(0f, splash.Group.Alpha); // made in this frame's start step: moves from the next one
        e.Frames(15); // half way through the first scale: the eased middle
        Assert.Equal(0.7f, splash.Logo.Transform.LocalScale.X, 4);
        // 15 + 26 = 41 frames after the start frame, one short of 0.7 s × 60 = 42.
        e.Frames(26);
        Assert.Equal(-1f, splash.LoadedAt);
        e.Frames(1);
        Assert.Equal(0.7f, splash.LoadedAt - splash.StartedAt, 4);
        Assert.Equal(0.7f, splash.AlphaAtLoad, 4);
        Assert.Equal(1.1f, splash.ScaleAtLoad, 5);
        Assert.Equal(-5f, splash.AngleAtLoad, 3);
    }

    [Fact]
    public void The_back_ease_overshoots_the_target_before_settling()
    {
        using var e = new TestEngine();
        var logo = new SceneObject("Logo");
        logo.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0f);
        Tween.Scale(logo, 1f, 0.5f).WithEase(Ease.InOutBack);
        var seen = new List<float>();
        // Samples after each frame, because the dip and the overshoot exist only on the way. At a
        // quarter the curve gives about 0.4 − 0.6 × 0.0998 = 0.34, and at three quarters 0.4 + 0.6
        // × 1.0998 = 1.06.
        for (var i = 0; i < 30; i++)
        {
            e.Frames(1);
            seen.Add(logo.Transform.LocalScale.X);
        }
        Assert.True(seen.Min() < 0.4f, "pulls back first");
        Assert.True(seen.Max() > 1.05f, "overshoots");
        // Compared without tolerance: the last frame must land on the target itself, not near it.
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void Ping_pong_goes_back_and_forth_for_ever()
    {
        using var e = new TestEngine();
        var logo = new SceneObject("Logo");
        var completed = false;
        var tw = Tween.Scale(logo, 0.9f, 2f).PingPong().OnComplete(() => completed = true);
        // Steps the engine before reading, so the calls below add up and their order matters.
        float At(int frames) { e.Frames(frames); return logo.Transform.LocalScale.X; }
        // One leg from 1 to 0.9 lasts 120 frames, so the readings at 60, 120, 180 and 240 frames
        // are half way out, at the far end, half way back and at the start.
        Assert.Equal(0.95f, At(60), 4);
        Assert.Equal(0.9f, At(60), 4);
        Assert.Equal(0.95f, At(60), 4);
        Assert.Equal(1f, At(60), 4);
        // 2460 frames are 41 s: ten round trips of 4 s, plus 1 s that ends half way out again.
        Assert.Equal(0.95f, At(60 * 40 + 60), 3);
        Assert.False(completed);
        Assert.True(tw.IsActive);

        // A counted ping-pong ends where its last leg ends.
        var other = new SceneObject("Other");
        var done = false;
        Tween.Value(other, 0f, 10f, 0.5f, v => other.Transform.LocalPosition = new Vector3(v, 0f, 0f))
            .PingPong(3).OnComplete(() => done = true);
        // Three legs of 0.5 s make 90 frames, going 0 to 10, back to 0 and to 10 again, so an odd
        // count ends at the target.
        e.Frames(89);
        Assert.False(done);
        e.Frames(1);
        Assert.True(done);
        Assert.Equal(10f, other.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Delayed_tweens_read_their_start_when_they_begin()
    {
        using var e = new TestEngine();
        var group = new SceneObject("Menu").AddComponent<CanvasGroup>();
        // The delay lasts 30 frames and the fade 12, so it should run from frame 30 to frame 42.
        Tween.Alpha(group, 0f, 0.2f).WithDelay(0.5f);
        e.Frames(10);
        group.Alpha = 0.8f; // changed during the delay
        e.Frames(20);
        Assert.Equal(0.8f, group.Alpha, 4);
        // Frame 36 is half way through the fade: 0.8 × 0.5 = 0.4, which shows that it started from
        // the changed value.
        e.Frames(6);
        Assert.Equal(0.4f, group.Alpha, 3);
        e.Frames(6);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Cancelling_by_target_stops_its_tweens_without_completion()
    {
        using var e = new TestEngine();
        var logo = new SceneObject("Logo");
        var other = new SceneObject("Other");
        var completions = 0;
        Tween.Scale(logo, 2f, 1f).OnComplete(() => completions++);
        Tween.RotateZ(logo.Transform, 90f, 1f).OnComplete(() => completions++);
        Tween.Scale(other, 2f, 1f).OnComplete(() => completions++);
        e.Frames(30);
        Assert.True(Tween.IsTweening(logo.Transform));
        // Counts both the scale made from the object and the turn made from its transform: either
        // one names the same target.
        Assert.Equal(2, Tween.Cancel(logo.Transform));
        var held = logo.Transform.LocalScale;
        e.Frames(60);
        Assert.Equal(held, logo.Transform.LocalScale);
        // Cancelled after 30 of 60 frames, the turn holds at half of 90. The single completion
        // below is that of the other object.
        Assert.Equal(45f, Z(logo.Transform), 3);
        Assert.Equal(1, completions);
        Assert.False(Tween.IsTweening(logo));
        Assert.Equal(0, e.Runtime.InstallTweens().ActiveCount);
    }

    [Fact]
    public void Tweens_on_destroyed_objects_stop_silently_and_failures_are_logged()
    {
        using var e = new TestEngine();
        var doomed = new SceneObject("Doomed");
        var group = doomed.AddComponent<CanvasGroup>();
        var completions = 0;
        Tween.Scale(doomed, 2f, 0.5f).OnComplete(() => completions++);
        Tween.Alpha(group, 0f, 0.5f).OnComplete(() => completions++);
        var other = new SceneObject("Other");
        // Throws on frame 6, while the survivor is still moving. The exception must end up in the
        // log once, without stopping the frame or the survivor's tween, which ends on frame 12.
        Tween.Scale(other, 2f, 0.1f).OnComplete(() => throw new InvalidOperationException("callback failed"));
        var survivor = new SceneObject("Survivor");
        Tween.Scale(survivor, 3f, 0.2f);
        // Stops before any of the tweens ends, so the doomed object is destroyed with both of its
        // own still running.
        e.Frames(5);
        doomed.Destroy();
        e.Frames(60);
        Assert.Equal(0, completions);
        Assert.Equal(new Vector3(3f, 3f, 0f), survivor.Transform.LocalScale);
        Assert.Single(e.LogLines, l => l.Contains("callback failed"));
        Assert.Equal(0, e.Runtime.InstallTweens().ActiveCount);
    }
    /// <summary>
    /// The ways a tween can lose its target: the object itself, an ancestor or just the component
    /// is switched off, or the object is destroyed.
    /// </summary>
    public enum Switch { ObjectOff, ParentOff, ComponentOff, Destroyed }

    // A fade of a panel's group and a growth of its badge, stopped half way in each of the ways a panel goes.
    [Theory]
    [InlineData(Switch.ObjectOff)]
    [InlineData(Switch.ParentOff)]
    [InlineData(Switch.ComponentOff)]
    [InlineData(Switch.Destroyed)]
    public void Tweens_of_an_object_stop_where_they_are_when_it_is_disabled_or_destroyed(Switch how)
    {
        using var e = new TestEngine();
        var screen = new SceneObject("Tela");
        var panel = screen.CreateChild("Painel");
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0f);
        var done = 0;
        Tween.Alpha(group, 1f, 1f).OnComplete(() => done++);
        // Left out when only the group is disabled, so that case covers the component's own fade
        // alone.
        var grow = how == Switch.ComponentOff ? null : Tween.Scale(panel, 1f, 1f).OnComplete(() => done++);
        e.Frames(30); // half way
        Assert.Equal(0.5f, group.Alpha, 4);
        switch (how)
        {
            case Switch.ObjectOff: panel.SetActive(false); break;
            case Switch.ParentOff: screen.SetActive(false); break;
            case Switch.ComponentOff: group.Enabled = false; break;
            case Switch.Destroyed: panel.Destroy(); break;
        }
        // Twice the 30 frames that were left, so a tween that had kept running would have
        // completed by now.
        e.Frames(60);
        if (how != Switch.Destroyed)
        {
            // Shown again, it stays where it stopped: nothing moves it on in the dark or afterwards.
            panel.SetActive(true);
            screen.SetActive(true);
            group.Enabled = true;
            e.Frames(60);
            Assert.Equal(0.5f, group.Alpha, 4);
            // Growth stopped half way is 0.5 + 0.5 × 0.5 = 0.75; without a growth tween the scale
            // is still the 0.5 set above.
            Assert.Equal(grow == null ? 0.5f : 0.75f, panel.Transform.LocalScale.X, 4);
        }
        Assert.Equal(0, done);
        Assert.False(Tween.IsTweening(group));
        Assert.Equal(0, e.Runtime.InstallTweens().ActiveCount);
    }

    [Fact]
    public void A_tween_made_on_a_shown_object_keeps_running_while_a_sibling_is_hidden()
    {
        using var e = new TestEngine();
        var screen = new SceneObject("Tela");
        var shown = screen.CreateChild("Visivel");
        var hidden = screen.CreateChild("Escondido");
        var done = false;
        Tween.Scale(shown, 2f, 0.5f).OnComplete(() => done = true);
        e.Frames(2);
        hidden.SetActive(false);
        // 32 frames in all, past the 30 that the tween needs, so hiding the sibling must not have
        // held it back.
        e.Frames(30);
        Assert.True(done);
        Assert.Equal(2f, shown.Transform.LocalScale.X);
    }
}
