namespace Engine.Tests.UI;

/// <summary>A modal canvas holds keys back from what lies below it, but its own controls still read them.</summary>
public class ModalKeysTests
{
    private sealed class EscapeReader : Component
    {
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
        pause.Owner.SetActive(false);
        e.Frames(1);
        e.Backend.Injected.Keys[(int)Key.Escape] = true;
        e.Frames(1);
        Assert.Equal(1, reader.OnCanvas);
        Assert.Equal(1, reader.Plain);
    }
}
