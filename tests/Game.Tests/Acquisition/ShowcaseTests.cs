/*
 * Plays the menu's showroom through a MenuRig: a car is chosen, buttons are pressed by object
 * name, frames run, and the labels, active objects, save and stored counters are read back. An
 * event car carries a counter that starts at the catalogue's figure, or at the stored one if there
 * is one. A rewarded video takes 10 off; the label shows whole tens left, not below 0, and the car
 * can be taken once the counter is 0 or less. The ad wrappers and the ad kit are static, so a test
 * builds its rig before it scripts or replaces them.
 */
using AdNetwork;
using Engine;
using Game.Acquisition;
using Game.Ads;
using Game.State;
using Game.World;

namespace Game.Tests.Acquisition;

/// <summary>The showroom in the menu: the event countdown, rewarded videos with and without a reward, the view, doors, banner.</summary>
public class ShowcaseTests
{
    /// <summary>
    /// A save that already lists car 3 as owned, so its countdown must stay hidden although it is
    /// an event car.
    /// </summary>
    private const string Owning3 = """{"id":"test-device","carros":[0,1,2,5,3]}""";

    // Car 3 is the catalogue's first event car (30 by a fresh save), car 0 a starter.
    [Theory]
    [InlineData(3, null, null, true, "3 Restantes", true)]
    [InlineData(3, 15, null, true, "1 Restantes", true)]
    [InlineData(3, 0, null, true, "0 Restantes", false)]
    [InlineData(3, -5, null, true, "0 Restantes", false)]
    [InlineData(3, -20, null, true, "0 Restantes", false)]
    [InlineData(3, -35, null, true, "0 Restantes", false)]
    [InlineData(4, null, null, true, "5 Restantes", true)]
    [InlineData(0, null, null, false, null, null)]
    [InlineData(3, null, Owning3, false, null, null)]
    public void Choosing_a_car_shows_its_countdown_only_for_an_event_car_not_owned(int car, int? stored, string? save, bool pumpkin,
        string? count, bool? watch)
    {
        // The stored counter goes to car 3 whatever car is shown; a null leaves the key out, so
        // the catalogue's figure applies.
        using var m = new MenuRig(save, stored is { } s ? [(3, s)] : null);
        m.ShowCar(car);
        Assert.True(m.Showcase.IsOpen);
        Assert.Equal(m.Save.cars[car].nome, m.Text("txt_Nome"));
        Assert.Equal(pumpkin, m.Active("pumpkin"));
        // Single also fails when two models are active, so this proves that the previous car was
        // switched off.
        Assert.Equal(car, m.Showcase.cars_showcase.Select((o, i) => (o, i)).Single(p => p.o.ActiveSelf).i);
        if (!pumpkin) return;
        Assert.Equal(count, m.Text("txt_AdsCount"));
        Assert.Equal(watch, m.Active("watch"));
        // Watch and getcar exclude each other: 15 still offers a video, while 0, -5, -20 and -35
        // offer the car.
        Assert.Equal(!watch, m.Active("getcar"));
    }

    [Fact]
    public void Three_videos_watched_to_the_end_unlock_the_car_and_leave_0_in_the_preference_store()
    {
        using var m = new MenuRig();
        m.ShowCar(3);
        // The counter goes 30, 20, 10, 0, and the label shows the tens left after each reward.
        foreach (var left in new[] { "2 Restantes", "1 Restantes", "0 Restantes" })
        {
            m.WatchVideo();
            Assert.Equal(left, m.Text("txt_AdsCount"));
            Assert.False(m.Active("loadIcon"));
        }
        Assert.True(m.Active("getcar"));
        Assert.False(m.Active("watch"));
        // Stored gives null for a missing key, so 0 here means the key was written and kept, not
        // removed.
        Assert.Equal(0, m.Stored(3));

        m.Press("getcar");
        Assert.Equal("Carro adicionado à sua Garagem", m.Text("Dialog_Text"));
        Assert.False(m.Active("btn_No"));
        m.Press("btn_Yes");
        Assert.True(m.Save.cars[3].possui);
        Assert.EndsWith("[0,1,2,5,3]}", File.ReadAllText(m.Save.savepath));
    }

    /// <summary>
    /// The label and the unlocking follow different rules: 15 reads as 1 and drops to 5, which
    /// reads as 0 but is still above zero, so one more video is needed to reach -5.
    /// </summary>
    [Fact]
    public void A_counter_of_15_shows_one_video_and_needs_two_rewards()
    {
        using var m = new MenuRig(storedCounters: [(3, 15)]);
        m.ShowCar(3);
        m.WatchVideo();
        Assert.Equal("0 Restantes", m.Text("txt_AdsCount"));
        Assert.True(m.Active("watch"));
        Assert.Equal(5, m.Stored(3));
        m.WatchVideo();
        Assert.Equal(-5, m.Stored(3));
        Assert.True(m.Active("getcar"));
        Assert.False(m.Active("watch"));
    }

    public enum Miss { ClosedEarly, FailedToShow, NotReady, NoWrapper }

    [Theory]
    [InlineData(Miss.ClosedEarly)]
    [InlineData(Miss.FailedToShow)]
    [InlineData(Miss.NotReady)]
    [InlineData(Miss.NoWrapper)]
    public void A_video_without_a_reward_ends_the_wait_and_offers_the_video_again(Miss miss)
    {
        // With a fill of 0 the rig does not wait for the hub to be ready, and no video can arrive
        // to be shown.
        using var m = new MenuRig(fill: miss == Miss.NotReady ? "0" : "1");
        m.ShowCar(3);
        // The wrapper is taken away only after the showroom is open, so the press itself has to
        // cope with the null.
        if (miss == Miss.NoWrapper) Monetise.rewardedVideo = null;
        // The outcome must be scripted before the press, because the press is what starts the
        // show.
        if (miss == Miss.ClosedEarly) AdKit.ScriptShow(AdFormat.Rewarded, new ShowPlan(ShowOutcome.CloseEarly));
        if (miss == Miss.FailedToShow) AdKit.ScriptShow(AdFormat.Rewarded, new ShowPlan(ShowOutcome.FailToShow));
        m.Press("watch");
        m.Game.FramesUntil(() => !m.Showcase.WaitingForVideo, 900);
        m.Game.Frames(2);
        Assert.False(m.Active("loadIcon"));
        Assert.True(m.Active("watch"));
        Assert.Equal("3 Restantes", m.Text("txt_AdsCount"));
        // No key at all, rather than a stored 30: without a reward nothing is written to the
        // store.
        Assert.Null(m.Stored(3));
    }

    public enum Press { RightAfterAClose, BeforeTheNetworkStarted, SlowNetwork }

    // Each press brings a video: the spinner while it loads, then the video and its reward.
    [Theory]
    [InlineData(Press.RightAfterAClose)]
    [InlineData(Press.BeforeTheNetworkStarted)]
    [InlineData(Press.SlowNetwork)]
    public void A_press_while_the_video_still_loads_shows_the_spinner_then_the_video(Press when)
    {
        // The 4000 ms latency keeps the load going well past the press; after a close the rig's
        // short latency will do, since the press follows at once.
        using var m = new MenuRig(settings: when == Press.RightAfterAClose ? null : ["--ads.latencyMs=4000"],
            waitForAds: when != Press.BeforeTheNetworkStarted);
        m.ShowCar(3);
        var left = "2 Restantes";
        if (when == Press.RightAfterAClose)
        {
            m.WatchVideo();
            Assert.True(Monetise.rewardedVideo!.Requested);
            // This case has already spent one reward, so the second takes the counter from 20 to
            // 10.
            left = "1 Restantes";
        }
        // A new request puts the wrapper back to loading, so the press below finds nothing ready.
        if (when == Press.SlowNetwork) Monetise.rewardedVideo!.Request(false, null);
        if (when == Press.BeforeTheNetworkStarted) Assert.False(Monetise.Ready);
        else Assert.False(Monetise.rewardedVideo!.ReadyToShow);

        m.Press("watch");
        m.Game.Frames(2);
        Assert.True(m.Active("loadIcon"));
        Assert.False(m.Active("watch"));
        m.Game.FramesUntil(() => AdKit.Screen.Current != null, 1200);
        // The press has been made already, so only the watching is left; WatchVideo would press a
        // second time.
        m.WatchToTheEnd();
        Assert.Equal(left, m.Text("txt_AdsCount"));
        Assert.True(m.Active("watch"));
    }

    public enum Lack { NoFill, NetworkError, TooSlow }

    [Theory]
    [InlineData(Lack.NoFill)]
    [InlineData(Lack.NetworkError)]
    [InlineData(Lack.TooSlow)]
    public void A_press_that_finds_no_video_says_so_and_offers_the_video_again(Lack lack)
    {
        // NoFill is set by the fill argument and needs no setting of its own, hence the null; the
        // other two cases keep the fill at 1 and fail by error or by delay.
        using var m = new MenuRig(fill: lack == Lack.NoFill ? "0" : "1", settings: lack switch
        {
            Lack.NetworkError => ["--ads.loadErrorRate=1"],
            Lack.TooSlow => ["--ads.latencyMs=12000"],
            _ => null,
        }, waitForAds: false);
        m.ShowCar(3);
        m.Press("watch");
        // The message belongs to the end of the wait, so it must not show right after the press.
        Assert.False(m.Active("txt_SemVideo"));
        m.Game.FramesUntil(() => !m.Showcase.WaitingForVideo, 1200);
        m.Game.Frames(2);
        Assert.True(m.Active("txt_SemVideo"));
        Assert.Equal("Nenhum vídeo disponível agora", m.Text("txt_SemVideo"));
        Assert.False(m.Active("loadIcon"));
        Assert.True(m.Active("watch"));
        Assert.Equal("3 Restantes", m.Text("txt_AdsCount"));
        // The next press is news again: the word goes while it waits.
        m.Press("watch");
        Assert.False(m.Active("txt_SemVideo"));
    }

    // Car 6 is taken with the shop's confirmation, car 3 (unlocked) with the showroom's own.
    [Theory]
    [InlineData(6, null, "finalizarCompra")]
    [InlineData(3, 0, "getcar")]
    public void A_car_taken_in_the_showroom_shows_as_owned_at_once_and_offers_nothing_more(int car, int? stored, string take)
    {
        // A stored 0 makes car 3 ready to take without a video, so neither case needs an ad and
        // the fill can be 0.
        using var m = new MenuRig(fill: "0", storedCounters: stored is { } s ? [(car, s)] : null);
        m.ShowCar(car);
        Assert.False(m.Active("possui_icon"));
        m.Press(take);
        // Press fails on a button that is not interactable, so the dialog's yes has to become
        // pressable first.
        m.Game.FramesUntil(() => m.Object("btn_Yes").GetComponent<UiButton>()!.IsInteractable);
        m.Press("btn_Yes");
        m.Game.Frames(30);
        Assert.True(m.Save.cars[car].possui);
        Assert.False(m.Active("Dialog"));
        Assert.False(m.Active("buy_button"));
        Assert.True(m.Active("possui_icon"));
        Assert.False(m.Active("pumpkin"));
        var confirm = m.Object("finalizarCompra").GetComponent<UiButton>()!;
        Assert.False(confirm.IsInteractable);
        // Click is called directly because Press would refuse the disabled button; the point is
        // that even a click opens no dialog.
        confirm.Click();
        m.Game.Frames(5);
        Assert.False(m.Active("Dialog"));
    }

    [Fact]
    public void An_owned_car_says_it_is_in_the_garage_and_does_not_offer_it_again()
    {
        using var m = new MenuRig(fill: "0");
        m.ShowCar(0);
        Assert.True(m.Active("possui_icon"));
        Assert.False(m.Active("buy_button"));
        var confirm = m.Object("finalizarCompra").GetComponent<UiButton>()!;
        Assert.False(confirm.IsInteractable);
        confirm.Click();
        m.Game.Frames(5);
        Assert.False(m.Active("Dialog"));
        // A car not owned offers itself again.
        m.Press("btn_FecharShowroom");
        // The frames let the panels change back to the shop before a car row is pressed.
        m.Game.Frames(30);
        m.Press(Game.Acquisition.CarRowNames.Of(6));
        Assert.True(m.Active("buy_button"));
        // The same button object as above, so this shows that the disabling is undone when the car
        // changes.
        Assert.True(confirm.IsInteractable);
    }

    [Fact]
    public void The_reward_counts_for_the_car_on_show_when_the_video_started()
    {
        using var m = new MenuRig();
        m.ShowCar(3);
        m.Press("watch");
        var video = m.VideoOnScreen();
        m.Showcase.ShowcaseChoose(4); // the other event car comes on show while the video plays
        m.Game.FramesUntil(() => video.Close());
        m.Game.FramesUntil(() => !m.Showcase.WaitingForVideo);
        // 30 less one reward, booked on car 3 although car 4 is now on show; the label below shows
        // car 4's own untouched count.
        Assert.Equal(20, m.Stored(3));
        Assert.Null(m.Stored(4));
        Assert.Equal("5 Restantes", m.Text("txt_AdsCount"));
    }

    [Fact]
    public void A_reward_for_a_car_that_became_owned_meanwhile_counts_for_nothing()
    {
        using var m = new MenuRig();
        m.ShowCar(3);
        m.Press("watch");
        var video = m.VideoOnScreen();
        // Ownership changes after the video has started, so the check has to happen when the
        // reward arrives, not only at the press.
        m.Save.AddNewCarIfNotContains(3);
        m.Game.FramesUntil(() => video.Close());
        m.Game.FramesUntil(() => !m.Showcase.WaitingForVideo);
        Assert.Null(m.Stored(3));
        // The counter in memory must stay as it was too, not just the one in the store.
        Assert.Equal(30, m.Save.cars[3].ads);
    }

    [Fact]
    public void Progress_in_the_preference_store_survives_a_save_that_failed_to_load()
    {
        // A broken save: the fresh one puts the authored 30 in memory, the store still says one video is left.
        using var m = new MenuRig("not json", [(3, 10)]);
        // The log line proves that the fresh-save path ran; otherwise the test could pass without
        // the broken file mattering.
        Assert.Contains("DODI_Primeiro acesso!", m.Game.LogLines);
        m.ShowCar(3);
        Assert.Equal("1 Restantes", m.Text("txt_AdsCount"));
        m.WatchVideo();
        // One reward reaches 0 only from the stored 10; starting from the fresh save's 30 would
        // leave 20.
        Assert.Equal(0, m.Stored(3));
        Assert.True(m.Active("getcar"));
    }

    [Fact]
    public void A_drag_of_10_turns_the_view_one_degree_and_opening_or_closing_resets_it()
    {
        using var m = new MenuRig(fill: "0");
        m.ShowCar(0);
        var pivot = m.Showcase.camera_Pivot!;
        m.Runtime.Input.SetScriptAxis(InputState.TouchX, 10f);
        m.Game.Frames(1);
        // The scripted axis is set back to 0, so the next five frames show that the view keeps its
        // angle and neither drifts nor springs back.
        m.Runtime.Input.SetScriptAxis(InputState.TouchX, 0f);
        Assert.Equal(1f, pivot.EulerAngles.Y, 2);
        m.Game.Frames(5);
        Assert.Equal(1f, pivot.EulerAngles.Y, 2);
        m.Press("btn_FecharShowroom");
        Assert.Equal(0f, pivot.EulerAngles.Y, 3);
        Assert.False(m.Showcase.IsOpen);
        Assert.True(m.Active("LojaCarros"));
        Assert.False(m.Active("ShowroomUI"));
    }

    [Fact]
    public void The_boot_opens_and_closes_with_a_door_sound_each_time_and_an_unknown_selector_only_records_the_car()
    {
        using var m = new MenuRig(fill: "0");
        m.ShowCar(1);
        var car = m.Showcase.cars_showcase[1].GetComponent<CarCustom>()!;
        m.Press("btn_PortaMalas");
        Assert.True(car.door.openBoot);
        // The clips pair up crosswise: the boot going open leaves closeCar on the source, and
        // going shut leaves openCar.
        Assert.Same(m.Save.closeCar, car.sourceEfx!.Clip);
        m.Press("btn_PortaMalas");
        Assert.False(car.door.openBoot);
        Assert.Same(m.Save.openCar, car.sourceEfx.Clip);
        // Cleared first, so that the assertion below can only pass if OpenDoors sets the car
        // itself.
        m.Showcase.currentCarScript = null;
        m.Showcase.OpenDoors(3);
        Assert.Same(car, m.Showcase.currentCarScript);
        Assert.False(car.door.openBoot || car.door.openDdoor || car.door.openEdoor);
    }

    [Fact]
    public void The_banner_hides_while_the_showroom_is_open()
    {
        // The default fill makes the rig wait for the hub, so the banner wrapper is there to be
        // read.
        using var m = new MenuRig();
        m.ShowCar(0);
        Assert.True(Monetise.topBanner!.HiddenByCaller);
        m.Press("btn_FecharShowroom");
        Assert.False(Monetise.topBanner.HiddenByCaller);
    }
}
