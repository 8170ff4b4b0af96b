/*
 * Checks who holds the game clock while a full-screen ad is up. Each test starts the ad hub in an
 * AdsRig, puts an ad up through its wrapper, moves the network's clock by hand and reads
 * Time.Paused. Holds belong to an owner, and the clock runs again only when no owner is left.
 */
using AdNetwork;
using Engine;
using Game.Ads;

namespace Game.Tests.Ads;

/// <summary>A full-screen ad holds the game's time as the pause does, and gives it back once, whatever ends it.</summary>
public class AdTimeHoldTests
{
    /// <summary>
    /// Counts fixed steps, so a test can see that the simulation itself stopped and not only the
    /// clock's reading.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void OnFixedStep() => Steps++;
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("app_open")]
    [InlineData("rewarded")]
    [InlineData("rewarded_interstitial")]
    public void While_any_full_screen_ad_shows_no_fixed_step_runs_and_game_time_stands_still_then_goes_on(string format)
    {
        using var rig = new AdsRig();
        rig.StartHub();
        var counter = new SceneObject("Counter").AddComponent<StepCounter>();
        rig.PutUp(format);
        Assert.True(rig.Runtime.Time.Paused);
        var steps = counter.Steps;
        var gameTime = rig.Runtime.Time.SinceStart;
        var realTime = rig.Runtime.Time.UnscaledSinceStart;
        rig.Engine.Frames(30);
        Assert.Equal(steps, counter.Steps);
        Assert.Equal(gameTime, rig.Runtime.Time.SinceStart);
        Assert.True(rig.Runtime.Time.UnscaledSinceStart > realTime, "the ad and the interface go on with real time");
        // Close asserts that the ad may be closed, so its countdown has to run out first.
        rig.Wait(5000);
        rig.Close();
        Assert.Null(rig.OnScreen);
        Assert.False(rig.Runtime.Time.Paused);
        rig.Engine.Frames(10);
        Assert.True(counter.Steps > steps);
        Assert.True(rig.Runtime.Time.SinceStart > gameTime);
    }

    [Fact]
    public void The_ads_hold_is_its_own_so_closing_the_ad_leaves_the_pause_menus_hold_in_place()
    {
        using var rig = new AdsRig();
        rig.StartHub();
        var pauseMenu = new object();
        rig.PutUp("interstitial");
        // A second owner pauses while the ad holds; closing the ad must release only the ad's
        // share.
        rig.Runtime.Time.Pause(pauseMenu);
        rig.Wait(3000);
        rig.Close();
        Assert.True(rig.Runtime.Time.Paused);
        rig.Runtime.Time.Resume(pauseMenu);
        Assert.False(rig.Runtime.Time.Paused);
    }

    [Fact]
    public void An_ad_that_fails_to_show_never_holds_the_game()
    {
        using var rig = new AdsRig();
        rig.StartHub();
        AdKit.ScriptShow(AdFormat.Interstitial, new ShowPlan(ShowOutcome.FailToShow));
        Monetise.intersticial!.Show();
        rig.Wait(600);
        Assert.Null(rig.OnScreen);
        Assert.False(rig.Runtime.Time.Paused);
    }

    [Fact]
    public void An_ad_over_a_scene_change_holds_the_new_scene_and_the_hold_ends_when_the_engine_does()
    {
        // No using here: the last assertion reads the clock after Dispose, and the finally still
        // cleans up if a step fails.
        var rig = new AdsRig();
        try
        {
            rig.StartHub();
            rig.PutUp("interstitial");
            rig.Engine.Scene(1, () => new SceneObject("Menu"));
            rig.Runtime.Scenes.LoadNow(1);
            rig.Deliver();
            Assert.True(rig.Runtime.Time.Paused);
            rig.Wait(3000);
            rig.Close();
            Assert.False(rig.Runtime.Time.Paused);
            rig.Wait(600);
            // This ad is left open on purpose, so that Dispose has a live hold to release.
            rig.PutUp("interstitial");
        }
        finally { rig.Dispose(); }
        Assert.False(rig.Runtime.Time.Paused);
    }
}
