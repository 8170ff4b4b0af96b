/*
 * Checks what the game tells a newcomer on the way to a first car: the help card's text and
 * layout, the wording of the arrival message, and the minimap mark that lasts from the call until
 * boarding. The scene tests each build a DrivingSceneFixture and advance it by explicit frame
 * counts, while the message theory calls CarArrival.Message directly and needs no scene. Expected
 * texts are the game's Portuguese strings, so rewording them there means changing them here.
 */
using System.Numerics;
using Engine;
using Game.Content;
using Game.World;

namespace Game.Tests.World;

public class FirstStepsTests
{
    [Fact]
    public void The_help_shown_at_the_start_says_how_to_get_a_first_car_and_fits_the_screen()
    {
        using var s = new DrivingSceneFixture();
        var help = s.Runtime.FindFirst<HelpOverlay>()!;
        Assert.True(help.IsShown);
        var card = help.panel!;
        // Steps are picked by the object name "Passo" among the card's direct children; a renamed
        // or more deeply nested line would make the count fall short.
        var steps = card.Transform.Children.Select(t => t.Owner).Where(o => o.Name == "Passo")
            .Select(o => o.GetComponent<UiText>()!.PlainText).ToList();
        Assert.Equal(HelpPanel.FirstSteps.Length, steps.Count);
        Assert.Contains(steps, t => t.Contains("plataforma", StringComparison.Ordinal) && t.Contains("Abrir a garagem", StringComparison.Ordinal));
        Assert.Contains(steps, t => t.Contains("qualquer lado", StringComparison.Ordinal) && t.Contains("E para entrar", StringComparison.Ordinal));

        // The boxes below are read straight after this layout pass, as the test itself runs no
        // frame.
        s.Runtime.RequireService<UiSystem>().UpdateLayout();
        var box = card.GetComponent<UiRect>()!.ScreenBox;
        Assert.True(box.Y >= 72f && box.Y + box.Height <= 720f, $"help card at {box}"); // under the top buttons, on the screen
        foreach (var line in card.Transform.Children.Select(t => t.Owner.GetComponent<UiRect>()!.ScreenBox))
            Assert.True(line.Y >= box.Y && line.Y + line.Height <= box.Y + box.Height + 0.5f, $"a line at {line} outside the card {box}");
        // The key hints along the bottom stay readable beside the card.
        var hints = s.Runtime.FindObject(KeyHints.OnFootName)!.GetComponent<UiRect>()!.ScreenBox;
        Assert.True(hints.Y >= box.Y + box.Height || hints.X >= box.X + box.Width, $"key hints at {hints} under the help card {box}");
    }

    /// <summary>
    /// Heading 0 looks along -Z and 90 along +X, so at 90 a car at z = -10 is on the left. The last
    /// row is about 0.7 m away and gets words instead of a distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -20f, "a 20 m, à sua frente")]
    [InlineData(0f, 10f, 0f, "a 10 m, à sua direita")]
    [InlineData(90f, 0f, -10f, "a 10 m, à sua esquerda")]
    [InlineData(180f, 0f, -30f, "a 30 m, atrás de você")]
    [InlineData(0f, 0.5f, 0.5f, "bem aqui")]
    public void The_arrival_message_says_how_far_and_which_way_from_where_the_player_looks(float heading, float x, float z, string where)
    {
        var text = CarArrival.Message("Tatu", new Vector3(x, 0.3f, z), Vector3.Zero, heading);
        Assert.Equal($"Tatu chegou na plataforma giratória, {where}. Está marcado no mapa.", text);
    }

    [Fact]
    public void Calling_a_car_says_where_it_is_and_marks_it_on_the_minimap_until_the_player_gets_in()
    {
        using var s = new DrivingSceneFixture();
        var car = s.Spawn(0);
        s.Frames(1);
        Assert.True(s.Hud.alertPainel!.ActiveSelf);
        var name = global::Game.State.SaveGame.instance!.cars[0].nome;
        // The prefix stops at "a ", leaving distance and direction open, but a car reported as
        // "bem aqui" would fail.
        Assert.StartsWith($"{name} chegou na plataforma giratória, a ", s.Hud.txt_Aviso!.Text);
        var icons = s.Runtime.FindFirst<MinimapIcons>()!;
        var mark = icons.CalledMark;
        Assert.NotNull(mark);
        var at = mark!.Transform.Position;
        Assert.True(new Vector2(at.X - car.Transform.Position.X, at.Z - car.Transform.Position.Z).Length() < 0.01f);

        s.Park(car, new Vector3(-104f, 0.06f, -1f));
        s.Frames(20);
        // The seat spot is taken from the car, so it is asked for only after the car has been
        // moved and has had frames to settle.
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(car));
        s.Frames(3);
        s.EnterButton.Click();
        s.Frames(2);
        Assert.Null(icons.CalledMark);
    }
}
