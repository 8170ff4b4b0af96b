/*
 * Checks that Time.Pause freezes game time while frames keep running. Each pause is tied to a
 * holder object, and Paused stays true until no holder is left. StepCounter and Sleeper expose
 * what should stand still: fixed steps, Delta and a routine's wait; a tween and UnscaledSinceStart
 * show what should continue. Losing focus acts as one more holder beside those the game adds
 * itself.
 */
using System.Collections;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

/// <summary>Holding the game's time still: what stops, what goes on, and several holders at once.</summary>
public class GamePauseTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public float Moved;
        protected internal override void OnFixedStep() => Steps++;
        protected internal override void OnUpdate() => Moved += Runtime.Time.Delta;
    }

    private sealed class Sleeper : Component
    {
        public bool Woke;
        public void Begin() => StartRoutine(Sleep());
        private IEnumerator Sleep()
        {
            yield return Wait.Seconds(0.5f);
            Woke = true;
        }
    }

    [Fact]
    public void A_paused_game_takes_no_physics_steps_and_no_game_time_while_real_time_and_tweens_go_on()
    {
        using var e = new TestEngine();
        e.Runtime.InstallTweens();
        var counter = new SceneObject("Counter").AddComponent<StepCounter>();
        var sleeper = new SceneObject("Sleeper").AddComponent<Sleeper>();
        var grows = new SceneObject("Grows");
        e.Frames(1);
        sleeper.Begin();
        var holder = new object();
        e.Runtime.Time.Pause(holder);
        // Taken after the pause and before any further frame, so later comparisons measure the
        // paused stretch alone.
        var (steps, moved, since, real) = (counter.Steps, counter.Moved, e.Runtime.Time.SinceStart, e.Runtime.Time.UnscaledSinceStart);
        Tween.Scale(grows, 2f, 0.5f);

        // Sixty frames of 1/60 s make one real second, longer than both the 0.5 s wait and the 0.5
        // s tween. The sleeper must still be waiting, while the tween must have reached scale 2.
        e.Frames(60);

        Assert.True(e.Runtime.Time.Paused);
        Assert.Equal(steps, counter.Steps);
        Assert.Equal(moved, counter.Moved);
        Assert.Equal(since, e.Runtime.Time.SinceStart);
        Assert.Equal(real + 1f, e.Runtime.Time.UnscaledSinceStart, 3);
        Assert.False(sleeper.Woke);
        Assert.Equal(2f, grows.Transform.LocalScale.X, 3);

        e.Runtime.Time.Resume(holder);
        e.Frames(60);
        // One second of game time gives about 50 fixed steps; the range allows one either way for
        // time left over between steps.
        Assert.InRange(counter.Steps - steps, 49, 51);
        Assert.Equal(1f, counter.Moved - moved, 3);
        Assert.True(sleeper.Woke);
    }

    /// <summary>
    /// Holds are kept per holder and not counted: "+a +a -a" ends unpaused. Resuming a holder that
    /// holds nothing changes nothing, as "-a" and "+a -b" show.
    /// </summary>
    [Theory]
    // Holders pausing and resuming in turn; the game stays paused while any hold remains.
    [InlineData("+a -a", false)]
    [InlineData("+a +b -a", true)]
    [InlineData("+a +b -b -a", false)]
    [InlineData("+a +a -a", false)]
    [InlineData("-a", false)]
    [InlineData("+a -b", true)]
    public void The_game_stays_paused_while_any_holder_holds_it(string steps, bool pausedAfter)
    {
        using var e = new TestEngine();
        var holders = new Dictionary<char, object> { ['a'] = new(), ['b'] = new() };
        foreach (var step in steps.Split(' '))
        {
            if (step[0] == '+') e.Runtime.Time.Pause(holders[step[1]]);
            else e.Runtime.Time.Resume(holders[step[1]]);
        }
        Assert.Equal(pausedAfter, e.Runtime.Time.Paused);
    }

    [Fact]
    public void The_window_losing_the_focus_pauses_the_game_and_getting_it_back_keeps_another_holders_pause()
    {
        using var e = new TestEngine();
        var menu = new object();
        // The scripted focus change takes effect in the next frame, so a frame must run before the
        // assertions. Pause and Resume on Time show in Paused at once.
        e.Runtime.SetScriptedFocus(false);
        e.Frames(1);
        Assert.True(e.Runtime.Time.Paused);

        e.Runtime.Time.Pause(menu);
        e.Runtime.SetScriptedFocus(true);
        e.Frames(1);
        Assert.False(e.Runtime.ApplicationPaused);
        Assert.True(e.Runtime.Time.Paused);

        e.Runtime.Time.Resume(menu);
        Assert.False(e.Runtime.Time.Paused);
    }
}
