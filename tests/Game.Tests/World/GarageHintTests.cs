/*
 * Exercises the turntable's hint card, the garage list it opens, and how both share the screen
 * with the enter button and the alert card. Each test places the character or a car in a fresh
 * DrivingSceneFixture, runs some frames so the scene can react, then reads which panels are
 * active. Clicks are made on the button objects themselves, so ClickLandsOn separately proves that
 * a pointer at the button's centre would reach it.
 */
using System.Numerics;
using Engine;
using Game.Content;
using Game.World;

namespace Game.Tests.World;

public class GarageHintTests
{
    private static readonly Vector3 OpenGround = new(-104f, 0.06f, -1f);

    private static SceneObject GarageList(DrivingSceneFixture s) => s.Runtime.FindObject("HUD")!.FindDeep("GaragemCarrosOnGame")!;
    private static SceneObject HintCard(DrivingSceneFixture s) => s.Runtime.FindObject("HUD")!.FindDeep("DicaPlataforma")!;

    /// <summary>
    /// X and Z come from the spawn zone and the height from the spawner plus the deck, with 5 cm to
    /// spare so the feet start above the surface. In these tests 3 and -5.5 from the centre count
    /// as on the platform and 14 as off it.
    /// </summary>
    private static Vector3 OnThePlatform(DrivingSceneFixture s, float fromCentre = 3f)
    {
        var zone = s.Runtime.FindObject("SpawnZona")!.Transform.Position;
        return new Vector3(zone.X + fromCentre, s.Spawner.Transform.Position.Y + DrivingScene.DeckHeight + 0.05f, zone.Z);
    }

    /// <summary>The widget a click at the centre of a button would reach, as a player's pointer would.</summary>
    private static UiButton? ClickLandsOn(DrivingSceneFixture s, UiButton button)
    {
        var ui = s.Runtime.RequireService<UiSystem>();
        // Layout runs before both the button's box and the hit test are read, so the two agree.
        // The result is null when whatever takes the press carries no UiButton.
        ui.UpdateLayout();
        // The widget that takes the press there (a panel's menu button stands in for its standard button).
        return UiSystem.FindHandler<IPressHandler>(ui.HitTest(button.Rect.ScreenBox.Center)) is Component c ? c.GetComponent<UiButton>() : null;
    }

    [Fact]
    public void Stepping_onto_the_platform_offers_the_list_and_only_the_player_opens_it()
    {
        using var s = new DrivingSceneFixture();
        s.PlaceCharacter(OnThePlatform(s));
        s.Frames(10);
        Assert.False(GarageList(s).ActiveSelf);
        Assert.True(HintCard(s).ActiveSelf);

        var open = s.Runtime.FindObject(PlatformHintCard.ButtonName)!.GetComponent<UiButton>()!;
        // Click() takes no pointer position and would not notice a panel lying on top, so
        // reachability is checked first.
        Assert.Same(open, ClickLandsOn(s, open));
        open.Click();
        s.Frames(1);
        Assert.True(GarageList(s).ActiveSelf);
        Assert.False(HintCard(s).ActiveSelf);
    }

    [Fact]
    public void The_hint_goes_when_the_character_walks_off_the_platform()
    {
        using var s = new DrivingSceneFixture();
        s.PlaceCharacter(OnThePlatform(s));
        s.Frames(10);
        Assert.True(HintCard(s).ActiveSelf);
        s.PlaceCharacter(OnThePlatform(s, fromCentre: 14f));
        s.Frames(5);
        Assert.False(HintCard(s).ActiveSelf);
        Assert.False(GarageList(s).ActiveSelf);
    }

    [Fact]
    public void Getting_out_of_a_car_on_the_platform_leaves_the_list_closed()
    {
        using var s = new DrivingSceneFixture();
        var car = s.Spawn(0);
        // The list is closed before boarding, so finding it closed at the end shows that getting
        // out did not open it.
        Runtime_CloseGarage(s);
        s.Frames(30);
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(car));
        s.Frames(3);
        s.EnterButton.Click();
        s.Frames(10);
        // The same button gets the player in and then out. The active character confirms the exit;
        // without that check, the closed list could merely mean the player was still seated.
        s.EnterButton.Click();
        s.Frames(10);
        Assert.True(s.Character.ActiveSelf);
        Assert.False(GarageList(s).ActiveSelf);
    }

    [Fact]
    public void Beside_a_car_on_the_platform_the_card_gives_way_to_the_enter_button()
    {
        using var s = new DrivingSceneFixture();
        var car = s.Spawn(0);
        Runtime_CloseGarage(s);
        s.Frames(60 * 7);
        // On the platform but on the other side of the centre, out of the car's reach: the hint
        // shows and the enter button does not. Moving to the seat spot must swap the two.
        s.PlaceCharacter(OnThePlatform(s, fromCentre: -5.5f));
        s.Frames(10);
        Assert.True(HintCard(s).ActiveSelf);
        Assert.False(s.EnterButton.Owner.ActiveSelf);
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(car));
        s.Frames(3);
        Assert.True(s.EnterButton.Owner.ActiveSelf);
        Assert.False(HintCard(s).ActiveSelf);
    }

    /// <summary>
    /// Does nothing if the close button is not found, so callers need not know whether the list is
    /// open.
    /// </summary>
    private static void Runtime_CloseGarage(DrivingSceneFixture s) =>
        s.Runtime.FindObject("btn_FecharGaragem")?.GetComponent<UiButton>()?.Click();

    [Theory]
    [InlineData(false)] // the alert shown over the open garage list
    [InlineData(true)]  // the list opened while the alert is up
    public void The_alert_card_draws_over_the_garage_list_and_its_ok_can_be_pressed(bool listAfter)
    {
        using var s = new DrivingSceneFixture();
        var garage = s.Runtime.FindObject("btn_Garagem")!.GetComponent<UiButton>()!;
        if (!listAfter) garage.Click();
        s.Hud.Avisar("Carro guardado na garagem.");
        if (listAfter) garage.Click();
        s.Frames(2);
        Assert.True(GarageList(s).ActiveSelf);
        var ok = s.Runtime.FindObject("btn_OkAviso")!.GetComponent<UiButton>()!;
        Assert.Same(ok, ClickLandsOn(s, ok));
        // No frame runs between this click and the check, so the alert has to close within the
        // click itself.
        ok.Click();
        Assert.False(s.Hud.alertPainel!.ActiveSelf);
    }
}
