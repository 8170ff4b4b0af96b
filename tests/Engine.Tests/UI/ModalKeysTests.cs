/*
 * Checks which canvas may read a key or gamepad button while others are modal, and that arrow and
 * d-pad navigation stays within the modal one. A reader component asks on behalf of a chosen
 * canvas through UiSystem and also reads plain input, counting each kind apart. Input is injected
 * between frames, so a press shows up in the next frame that is run.
 */
namespace Engine.Tests.UI;

/// <summary>A modal canvas holds keys back from what lies below it, but its own controls still read them.</summary>
public class ModalKeysTests
{
    private sealed class EscapeReader : Component
    {
        /// <summary>
        /// Must be set before the first update, which is why the tests pass it in the initializer
        /// handed to AddComponent.
        /// </summary>
        public Canvas? canvas;
        public int OnCanvas, Plain, Start;
        protected internal override void OnUpdate()
        {
            var ui = Runtime.GetService<UiSystem>()!;
            if (ui.KeyDownOn(canvas!, Key.Escape)) OnCanvas++;
            if (ui.ButtonDownOn(canvas!, GamepadButton.Start)) Start++;
            if (Runtime.Input.GetKeyDown(Key.Escape)) Plain++;
        }
    }

    /// <summary>
    /// Higher sort orders lie on top, and the ad canvas also uses the overlay draw order.
    /// </summary>
    private static Canvas Make(string name, int sortOrder, bool modal, int drawOrder = RenderOrder.Canvas)
    {
        var c = UiBuild.Canvas(name, sortOrder);
        c.DrawOrder = drawOrder;
        c.Modal = modal;
        UiBuild.Panel(c.Owner, "Fundo", Color4.Black);
        return c;
    }

    [Theory]
    // Which canvases are modal (game below, pause above it, ad overlay on top) and which one asks.
    [InlineData(false, false, false, "game", true)]
    [InlineData(false, true, false, "game", false)]
    [InlineData(false, true, false, "pause", true)]
    [InlineData(false, true, true, "pause", false)]
    [InlineData(false, true, true, "ad", true)]
    [InlineData(false, false, true, "pause", false)]
    public void A_key_reaches_the_canvas_only_at_or_above_the_topmost_modal_one(bool gameModal, bool pauseModal, bool adModal,
        string asking, bool reaches)
    {
        using var e = new UiEngine();
        var canvases = new Dictionary<string, Canvas>
        {
            ["game"] = Make("Game", 0, gameModal),
            ["pause"] = Make("Pause", 50, pauseModal),
            ["ad"] = Make("Ad", 1000, adModal, RenderOrder.Overlay),
        };
        var reader = new SceneObject("Reader").AddComponent(new EscapeReader { canvas = canvases[asking] });
        // One frame with everything up comes first, so the next one sees a fresh press. The down
        // checks count that change once, hence the expected counts of exactly 1.
        e.Frames(1);
        e.Backend.Injected.Keys[(int)Key.Escape] = true;
        e.Backend.Injected.GamepadButtons[(int)GamepadButton.Start] = true;
        e.Frames(1);
        Assert.Equal(reaches ? 1 : 0, reader.OnCanvas);
        Assert.Equal(reaches ? 1 : 0, reader.Start);
        // What lies under no modal canvas reads keys as ever; under one, it reads none.
        Assert.Equal(gameModal || pauseModal || adModal ? 0 : 1, reader.Plain);
    }

    [Fact]
    public void A_modal_canvas_that_is_hidden_holds_nothing_back()
    {
        using var e = new UiEngine();
        var pause = Make("Pause", 50, modal: true);
        var game = Make("Game", 0, modal: false);
        var reader = new SceneObject("Reader").AddComponent(new EscapeReader { canvas = game });
        // Modal stays true on the hidden canvas; its inactive owner alone must lift the block,
        // both for the game canvas and for plain input.
        pause.Owner.SetActive(false);
        e.Frames(1);
        e.Backend.Injected.Keys[(int)Key.Escape] = true;
        e.Frames(1);
        Assert.Equal(1, reader.OnCanvas);
        Assert.Equal(1, reader.Plain);
    }

    [Fact]
    public void The_arrows_and_the_d_pad_choose_among_a_modal_canvases_own_buttons_and_nothing_below_it()
    {
        using var e = new UiEngine();
        var game = UiBuild.Canvas("Game");
        game.KeyboardNavigation = true;
        var below = UiBuild.Button(game.Owner, "Baixo", "Baixo");
        // Placed lower on the screen than both pause buttons, so it is the tempting target when
        // Down is pressed later.
        below.Rect.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100f, 600f), new System.Numerics.Vector2(200f, 60f));
        var pause = UiBuild.Canvas("Pause", 50);
        pause.Modal = true;
        pause.KeyboardNavigation = true;
        var left = UiBuild.Button(pause.Owner, "Esquerda", "Esquerda");
        left.Rect.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400f, 300f), new System.Numerics.Vector2(200f, 60f));
        var right = UiBuild.Button(pause.Owner, "Direita", "Direita");
        right.Rect.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(700f, 300f), new System.Numerics.Vector2(200f, 60f));
        var clicks = new List<string>();
        // Each pass of foreach has its own b, so every listener reports its own button's name.
        foreach (var b in new[] { below, left, right }) b.OnClick.AddListener(() => clicks.Add(b.Name));
        e.Frames(1);

        // Nothing chosen yet: the first arrow picks the first button in reading order, on the modal canvas.
        e.Tap(Key.Down);
        Assert.Same(left, e.Ui.Selected);
        e.Tap(Key.Right);
        Assert.Same(right, e.Ui.Selected);
        // The pause canvas has nothing further down, so the selection stays put instead of jumping
        // to the game's button.
        e.Tap(Key.Down);
        Assert.Same(right, e.Ui.Selected);
        e.Tap(Key.Enter);
        Assert.Equal(["Direita"], clicks);

        var pad = e.Backend.Injected.GamepadButtons;
        // Left moves the selection back from the right button and South presses it. Each button is
        // released for a frame before the next, so the two arrive as separate presses.
        foreach (var button in new[] { GamepadButton.DPadLeft, GamepadButton.South })
        {
            pad[(int)button] = true;
            e.Frames(1);
            pad[(int)button] = false;
            e.Frames(1);
        }
        Assert.Equal(["Direita", "Esquerda"], clicks);
    }
}
