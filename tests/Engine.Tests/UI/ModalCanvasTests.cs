/*
 * Follows one modal canvas through being off, on and off again, with a game button below it and a
 * component that polls input each update. The W key stays held throughout, so changes in what the
 * component reads come from the Modal flag and not from the keyboard.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class ModalCanvasTests
{
    private sealed class KeyReader : Component
    {
        /// <summary>
        /// Counts updates in which W reads as held, not presses, so tests check for zero or more
        /// than zero.
        /// </summary>
        public int Seen;
        public float Axis;
        protected internal override void OnUpdate()
        {
            if (Runtime.Input.GetKey(Key.W)) Seen++;
            Axis = Runtime.Input.GetAxis(InputState.Vertical);
        }
    }

    [Fact]
    public void A_modal_canvas_takes_the_pointer_from_what_lies_below_and_withholds_keys_and_axes()
    {
        using var e = new UiEngine();
        var game = UiBuild.Canvas("Game");
        var play = UiBuild.Button(game.Owner, "btn_Play", "Jogar");
        play.Rect.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 60f));
        var gameClicks = 0;
        play.OnClick.AddListener(() => gameClicks++);

        var overlay = UiBuild.Canvas("Overlay");
        overlay.DrawOrder = RenderOrder.Overlay;
        var close = UiBuild.Button(overlay.Owner, "Close", "X");
        close.Rect.Place(Vector2.Zero, new Vector2(1000f, 20f), new Vector2(60f, 60f));
        var closes = 0;
        close.OnClick.AddListener(() => closes++);
        var reader = new SceneObject("Reader").AddComponent<KeyReader>();
        e.Backend.Injected.Keys[(int)Key.W] = true;

        // Not modal: an overlay with nothing under the pointer lets the game's button and keys work.
        e.ClickAt(new Vector2(150f, 130f));
        Assert.Equal(1, gameClicks);
        Assert.True(reader.Seen > 0);

        overlay.Modal = true;
        // Cleared so that the zero below speaks only for the frames run while the overlay is
        // modal.
        reader.Seen = 0;
        // The overlay has nothing at this point; being modal is enough to keep the click from the
        // game's button.
        e.ClickAt(new Vector2(150f, 130f));
        Assert.Equal(1, gameClicks);
        Assert.Equal(0, reader.Seen);
        Assert.Equal(0f, reader.Axis);
        e.ClickAt(new Vector2(1030f, 50f));
        Assert.Equal(1, closes);

        overlay.Modal = false;
        e.Frames(2);
        Assert.True(reader.Seen > 0);
        Assert.Equal(1f, reader.Axis);
    }
}
