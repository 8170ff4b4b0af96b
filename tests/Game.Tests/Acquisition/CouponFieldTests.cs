/*
 * Drives the coupon panel through scripted keys in a headless game. Menu starts the game against a
 * given service address and opens the panel, and TypeInto focuses the field and types. The tests
 * then step frames and read the field, the dialog and the requests the server received.
 */
using Engine;
using Game.Acquisition;
using Game.Content;
using Game.Tests.Support;
using Project.Dialog;

namespace Game.Tests.Acquisition;

/// <summary>The coupon panel's field as a player types into it: Enter sends as Enviar does, and a full field says so.</summary>
public class CouponFieldTests
{
    private static GameEngine Menu(string serviceUrl)
    {
        var g = new GameEngine(args: [$"--couponServiceUrl={serviceUrl}", "--network.reachable=on"]);
        g.Load(GameScenes.Menu);
        g.Frames(1);
        g.Runtime.FindObject("btn_Cupom")!.GetComponent<UiButton>()!.Click();
        g.Frames(60);
        return g;
    }

    private static UiInputField Field(GameEngine g) => g.Runtime.FindFirst<CupomManager>()!.cupom_Field!;

    /// <summary>
    /// The text arrives as keyboard input and not by setting Text, so the field's own limit
    /// applies. Focus comes first, with a frame of its own, because typed text goes to the focused
    /// field.
    /// </summary>
    private static void TypeInto(GameEngine g, string text)
    {
        Field(g).Focus();
        g.Frames(1);
        g.Runtime.Input.ScriptType(text);
        g.Frames(1);
    }

    [Fact]
    public async Task Enter_in_the_field_sends_the_code_as_Enviar_does()
    {
        await using var server = await CouponServer.Canned(new CannedReply(200, "1"));
        using var g = Menu(server.Url);
        TypeInto(g, "GARAGEMLIVRE");
        g.Runtime.Input.ScriptTap(Key.Enter);
        g.Frames(1);
        var cupom = g.Runtime.FindFirst<CupomManager>()!;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The reply comes in real time while the game moves only by frames, so both are waited for
        // together. The deadline turns a lost reply into failed asserts instead of a hang.
        while (cupom.RequestsWaiting > 0 && DateTime.UtcNow < deadline)
        {
            g.Frames(1);
            Thread.Sleep(1);
        }
        g.Frames(2);

        // One query in the list also shows that Enter did not send the code twice.
        Assert.Equal(["?code=GARAGEMLIVRE"], server.Queries);
        Assert.Equal(CupomManager.SuccessText, DialogUI.instance!.Dialog_Text!.Text);
        Assert.True(DialogUI.instance.Dialog!.ActiveSelf);
        Assert.False(Field(g).IsFocused);
    }

    [Theory]
    [InlineData(63, 63, false)]
    [InlineData(64, 64, true)]
    [InlineData(80, 64, true)]
    public void A_code_at_the_limit_shows_that_the_field_is_full(int typed, int kept, bool full)
    {
        // No code is sent here, so the address needs no server that answers.
        using var g = Menu(CouponServer.RefusingUrl());
        TypeInto(g, new string('A', typed));
        g.Frames(1);
        Assert.Equal(kept, Field(g).Text.Length);
        Assert.Equal(full, g.Runtime.FindObject("txt_CupomCheio") is { ActiveInHierarchy: true });

        // Taking a character off makes room again, and the sign goes.
        g.Runtime.Input.ScriptTap(Key.Backspace);
        // From 64 characters this leaves 63, one under the limit; from 63 it leaves 62, and the
        // sign stays hidden.
        g.Frames(2);
        Assert.False(g.Runtime.FindObject("txt_CupomCheio") is { ActiveInHierarchy: true });
    }
}
