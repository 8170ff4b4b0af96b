/*
 * Checks the pause menu in the driving scene through buttons, keys and an injected gamepad. Game
 * time is held by two separate causes, the open panel and the lost window focus, and runs only
 * when neither applies, so the tests look at both IsOpen and Time.Paused. The helpers send one
 * input and then step frames, because the game takes input in frame by frame. Further tests cover
 * the town's UI under the panel, the way to the menu and the quality buttons.
 */
using System.Numerics;
using Engine;
using Game.Content;
using Game.UI;

namespace Game.Tests.World;

/// <summary>The town's pause: what opens and closes it, that the game's time stands still meanwhile, and the way to the menu.</summary>
public class PauseTests
{
    private static PauseMenu Pause(DrivingSceneFixture s) => s.Runtime.FindFirst<PauseMenu>()!;

    private static UiButton Button(DrivingSceneFixture s, string name) => s.Runtime.FindObject(name)!.GetComponent<UiButton>()!;

    private static void Tap(DrivingSceneFixture s, Key key)
    {
        s.Runtime.Input.ScriptTap(key);
        s.Frames(2);
    }

    /// <summary>
    /// Holds Start for one frame and lets it go for one, so that the next call counts as a new
    /// press and not as one long hold.
    /// </summary>
    private static void PressStart(DrivingSceneFixture s)
    {
        var pad = s.Game.Engine.Backend.Injected.GamepadButtons;
        pad[(int)GamepadButton.Start] = true;
        s.Frames(1);
        pad[(int)GamepadButton.Start] = false;
        s.Frames(1);
    }

    /// <summary>Lifts the character above the ground: with the game's time running it falls.</summary>
    private static float Lift(DrivingSceneFixture s)
    {
        var at = s.Character.Transform.Position + new Vector3(0f, 3f, 0f);
        s.PlaceCharacter(at);
        // The height asked for is returned, to be compared later with where the character really
        // is.
        return at.Y;
    }

    [Fact]
    public void The_pause_button_holds_the_town_still_while_the_panel_grows_and_Continuar_lets_it_run_on()
    {
        using var s = new DrivingSceneFixture();
        Button(s, "btn_Pausa").Click();
        Assert.True(Pause(s).IsOpen);
        Assert.True(s.Runtime.Time.Paused);
        // Lifted only after the pause has begun, so no fall can start before time is held.
        var height = Lift(s);
        var gameTime = s.Runtime.Time.SinceStart;

        s.Frames(60);

        Assert.Equal(height, s.Character.Transform.Position.Y, 3);
        // Compared without tolerance: a paused frame adds nothing at all to the game's time.
        Assert.Equal(gameTime, s.Runtime.Time.SinceStart);
        // The user interface keeps its own time: the card has popped up.
        Assert.Equal(Vector3.One, s.Runtime.FindObject(PausePanel.CardName)!.Transform.LocalScale);

        Button(s, "btn_Continuar").Click();
        Assert.False(Pause(s).IsOpen);
        Assert.False(s.Runtime.Time.Paused);
        s.Frames(60);
        // One second of running time is enough to fall more than 1 of the 3 units the character
        // was lifted.
        Assert.True(s.Character.Transform.Position.Y < height - 1f, $"the character stands at {s.Character.Transform.Position.Y}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_or_the_gamepads_Start_opens_the_pause_and_the_same_again_closes_it(bool keyboard)
    {
        using var s = new DrivingSceneFixture();
        void Press()
        {
            if (keyboard) Tap(s, Key.Escape);
            else PressStart(s);
        }
        Press();
        Assert.True(Pause(s).IsOpen);
        Assert.True(s.Runtime.Time.Paused);
        Press();
        Assert.False(Pause(s).IsOpen);
        Assert.False(s.Runtime.Time.Paused);
        // The third press shows that closing leaves the menu ready to open again.
        Press();
        Assert.True(Pause(s).IsOpen);
        Assert.Contains("Jogo pausado", s.Game.LogLines);
        Assert.Contains("Jogo retomado", s.Game.LogLines);
    }

    [Fact]
    public void While_paused_no_key_and_no_button_under_the_panel_does_anything()
    {
        using var s = new DrivingSceneFixture();
        Tap(s, Key.Escape);
        s.Frames(30);
        Tap(s, Key.G);
        Tap(s, Key.M);
        Tap(s, Key.H);
        // The pattern is false for an object that is not found as well as for an inactive one, so
        // either counts as closed.
        Assert.False(s.Runtime.FindObject("GaragemCarrosOnGame") is { ActiveInHierarchy: true });
        Assert.False(s.Runtime.FindObject("MusicPanel") is { ActiveInHierarchy: true });

        // A click where the garage button is drawn lands on the shade over the town.
        var ui = s.Runtime.GetService<UiSystem>()!;
        Assert.True(ui.TryGetDrawnCentre(s.Runtime.FindObject("btn_Garagem")!, out var garageAt));
        Assert.Equal("Sombra", ui.HitTest(garageAt)?.Name);
        // The click is sent to a screen position and goes through hit testing. Calling Click() on
        // the garage button itself would never meet the shade.
        s.Runtime.Input.ScriptClick(garageAt);
        s.Frames(2);
        Assert.False(s.Runtime.FindObject("GaragemCarrosOnGame") is { ActiveInHierarchy: true });
        Assert.True(Pause(s).IsOpen);

        Tap(s, Key.Escape);
        Tap(s, Key.G);
        // The same key works once the pause is over, which proves that the tap above was blocked
        // and not merely without effect.
        Assert.True(s.Runtime.FindObject("GaragemCarrosOnGame") is { ActiveInHierarchy: true });
    }

    [Fact]
    public void Menu_from_the_pause_goes_back_to_the_menu_with_the_time_running()
    {
        using var s = new DrivingSceneFixture();
        Tap(s, Key.Escape);
        Button(s, "btn_Menu").Click();
        s.Frames(2);
        Assert.Equal(GameScenes.Menu, s.Runtime.Scenes.Active.BuildIndex);
        // The pause must not outlive the town, or the menu would open with its time standing
        // still.
        Assert.False(s.Runtime.Time.Paused);
    }

    [Fact]
    public void Losing_and_getting_back_the_window_focus_while_paused_leaves_the_pause_to_the_player()
    {
        using var s = new DrivingSceneFixture();
        Tap(s, Key.Escape);
        s.Runtime.SetScriptedFocus(false);
        s.Frames(5);
        s.Runtime.SetScriptedFocus(true);
        s.Frames(5);
        // Regained focus ends only the application's pause; the panel is still open and goes on
        // holding the time.
        Assert.False(s.Runtime.ApplicationPaused);
        Assert.True(Pause(s).IsOpen);
        Assert.True(s.Runtime.Time.Paused);

        // And the other way round: closing the panel while out of focus leaves the application's pause alone.
        s.Runtime.SetScriptedFocus(false);
        s.Frames(2);
        Button(s, "btn_Continuar").Click();
        Assert.True(s.Runtime.Time.Paused);
        s.Runtime.SetScriptedFocus(true);
        s.Frames(2);
        // Only now are both causes gone: the panel was closed first and the focus came back
        // second.
        Assert.False(s.Runtime.Time.Paused);
    }

    [Fact]
    public void The_panel_holds_one_quality_button_per_level_named_after_it_and_each_chooses_its_level()
    {
        using var s = new DrivingSceneFixture();
        Tap(s, Key.Escape);
        var graphics = GraphicsSettings.Current;
        var card = s.Runtime.FindObject(PausePanel.CardName)!;
        var buttons = card.GetComponent<PauseScript>()!.quality_btns;
        // The buttons must stand in the order of the levels, since the loop below takes a button's
        // index as its level.
        Assert.Equal(graphics.Levels.Select(l => l.Name), buttons.Select(b => Engine.ScriptExpectations.ShownText(b.Owner)));
        // With four levels the clicks give 3, 2, 1, 0. Since neighbouring clicks ask for different
        // levels, each one after the first has to change something.
        for (var i = buttons.Length - 1; i >= 0; i--)
        {
            buttons[i].Click();
            Assert.Equal(i, graphics.QualityLevel);
        }
    }

    [Fact]
    public void A_gamepad_player_resumes_with_South_and_chooses_a_quality_level_with_the_d_pad()
    {
        using var s = new DrivingSceneFixture();
        var pad = s.Game.Engine.Backend.Injected.GamepadButtons;
        // One frame down and one frame up, for the same reason as in PressStart.
        void Press(GamepadButton b)
        {
            pad[(int)b] = true;
            s.Frames(1);
            pad[(int)b] = false;
            s.Frames(1);
        }
        // Continuar is chosen when the panel opens.
        Press(GamepadButton.Start);
        Assert.True(Pause(s).IsOpen);
        Press(GamepadButton.South);
        Assert.False(Pause(s).IsOpen);
        Assert.False(s.Runtime.Time.Paused);

        Press(GamepadButton.Start);
        Press(GamepadButton.DPadDown);
        var ui = s.Runtime.GetService<UiSystem>()!;
        var buttons = s.Runtime.FindObject(PausePanel.CardName)!.GetComponent<PauseScript>()!.quality_btns;
        // A selection that is null or is not a quality button gives -1, which the next line turns
        // into a failure.
        var chosen = Array.IndexOf(buttons, ui.Selected as UiButton);
        Assert.True(chosen >= 0, $"the d-pad chose {ui.Selected}");
        // Picks a level different from the selected button's, so that South has to change it: with
        // button 2 selected the level is first set to 0, with button 0 selected to 1.
        var other = chosen == 0 ? 1 : 0;
        GraphicsSettings.Current.SetQualityLevel(other);
        Press(GamepadButton.South);
        Assert.Equal(chosen, GraphicsSettings.Current.QualityLevel);
        // Choosing a level, unlike Continuar, keeps the panel open.
        Assert.True(Pause(s).IsOpen);
    }
}
