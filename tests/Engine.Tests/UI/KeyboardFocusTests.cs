/*
 * Checks that game code sees nothing of the keyboard while a text field has the focus, nor of a
 * key still held from that time. Make puts an input field and a GameView in the scene; the
 * GameView notes in Seen what the input state shows it on each update. Tests then move the focus,
 * inject keys frame by frame and compare Seen with what should have got through.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>While a text field has focus the keyboard is its own: shortcuts and axes see nothing of it.</summary>
public class KeyboardFocusTests
{
    /// <summary>What game code sees of the keyboard, frame by frame.</summary>
    private sealed class GameView : Component
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Key changes are noted once, but "walk" is added on every update in which the axis is not
        /// zero, so exact comparisons depend on how many frames a test runs.
        /// </summary>
        protected internal override void OnUpdate()
        {
            var input = Runtime.Input;
            foreach (var k in new[] { Key.W, Key.M, Key.E, Key.Escape, Key.Enter })
            {
                if (input.GetKeyDown(k)) Seen.Add($"{k} down");
                if (input.GetKeyUp(k)) Seen.Add($"{k} up");
            }
            if (input.GetAxis(InputState.Vertical) != 0f) Seen.Add("walk");
            if (input.TypedCharacters.Count > 0) Seen.Add("typed");
        }
    }

    private static (UiInputField Field, GameView Game) Make()
    {
        var canvas = UiBuild.Canvas();
        var field = UiBuild.InputField(canvas.Owner, "Address");
        field.Rect.Place(Vector2.Zero, new Vector2(40f, 100f), new Vector2(320f, 52f));
        return (field, new SceneObject("Jogo").AddComponent<GameView>());
    }

    /// <summary>
    /// The key stays in this state over all following frames until it is set again.
    /// </summary>
    private static void Hold(UiEngine e, Key k, bool down) => e.Backend.Injected.Keys[(int)k] = down;

    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.M)]
    [InlineData(Key.E)]
    [InlineData(Key.Escape)]
    public void A_key_reaches_the_game_only_without_a_focused_field(Key key)
    {
        using var e = new UiEngine();
        var (field, game) = Make();
        e.Tap(key);
        // The same tap has to be seen without a focused field first; otherwise the empty list at
        // the end would prove nothing.
        Assert.Contains($"{key} down", game.Seen);

        game.Seen.Clear();
        field.Focus();
        // For Escape this types the letters of "escape". The tap after it leaves the field, and
        // the extra frames show that its release stays hidden as well.
        e.Type(key.ToString().ToLowerInvariant());
        e.Tap(key);
        e.Frames(2);
        Assert.Empty(game.Seen);
    }

    [Fact]
    public void Escape_first_leaves_the_field_and_only_the_next_one_reaches_the_game()
    {
        using var e = new UiEngine();
        var (field, game) = Make();
        e.ClickAt(new Vector2(200f, 126f));
        Assert.True(field.IsFocused);
        e.Tap(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Empty(game.Seen);
        e.Tap(Key.Escape);
        Assert.Equal(["Escape down", "Escape up"], game.Seen);
    }

    [Fact]
    public void A_key_held_while_typing_stays_hidden_after_enter_until_it_is_released()
    {
        using var e = new UiEngine();
        var (field, game) = Make();
        field.Focus();
        // Key state and typed characters are injected separately: the held W could move the game,
        // while the added 'w' becomes text.
        Hold(e, Key.W, true);
        e.Backend.Injected.TypedCharacters.Add('w');
        e.Frames(3);
        e.Tap(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal("w", field.Text);
        // Enter has ended the edit but W is still down. Neither these frames nor the release after
        // them may show the game a walk or a "W up".
        e.Frames(5);
        Hold(e, Key.W, false);
        e.Frames(2);
        Assert.Empty(game.Seen);

        // Once it has been up, the next press walks.
        Hold(e, Key.W, true);
        e.Frames(1);
        Assert.Equal(["W down", "walk"], game.Seen);
    }

    [Fact]
    public void A_key_held_through_leaving_the_field_and_tapped_again_within_a_frame_counts()
    {
        using var e = new UiEngine();
        var (field, game) = Make();
        field.Focus();
        Hold(e, Key.W, true);
        e.Frames(2);
        field.Unfocus();
        e.Frames(2);
        Assert.Empty(game.Seen);
        // Keys still says W is down, so only this entry tells of the new press, and it has to end
        // the hiding.
        e.Backend.Injected.PressedKeys.Add(Key.W); // let go and pressed again between two frames
        e.Frames(1);
        Assert.Equal(["W down", "walk"], game.Seen);
    }

    [Fact]
    public void A_scripts_typing_into_a_focused_field_drives_nothing_else()
    {
        using var e = new UiEngine();
        var (field, game) = Make();
        // The typed path holds an "m" and an "e", both keys the GameView watches, and the last
        // step leaves the field with Escape. Eight frames are enough for all three steps.
        new ScriptPlayer(InputScript.Parse("1 click Address\n3 type /home/me/musica.wav\n5 tap Escape")).Attach(e.Runtime);
        e.Frames(8);
        Assert.Equal("/home/me/musica.wav", field.Text);
        Assert.False(field.IsFocused);
        Assert.Empty(game.Seen);
    }
}
