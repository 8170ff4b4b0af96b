/*
 * Tests redeeming a coupon in the menu: what is sent, how each reply is read, what is granted and
 * saved, and what happens when the request fails or is abandoned. Most tests start a loopback
 * server, open a Menu on its address, submit a code and run frames until no request is waiting.
 * They then look at the dialog, the save and the log. The server must exist before the Menu,
 * because its address is a start argument of the game. The dialog and the save are reached through
 * static instances, so the helpers speak of whichever scene is loaded at that moment.
 */
using Engine;
using Game.Acquisition;
using Game.Content;
using Game.State;
using Game.Tests.Support;
using Project.Dialog;

namespace Game.Tests.Acquisition;

/// <summary>Coupon redemption from the menu against a web server on loopback: the real service or canned replies.</summary>
public class CupomManagerTests
{
    private const string Success = CupomManager.SuccessText;
    private const string Unavailable = CupomManager.UnavailableText;

    /// <summary>
    /// Apart from the two plain codes, these hold characters with a meaning in a query string
    /// (&amp;, =, +, #, %, ?), a space, or letters outside ASCII. A code that is not escaped
    /// properly on its way would no longer match its entry.
    /// </summary>
    private const string Codes = """
        {"codes": [
          {"code": "GARAGEMLIVRE", "uses": "many"},
          {"code": "UMAVEZ", "uses": "once"},
          {"code": "com espaço", "uses": "many"},
          {"code": "a&b=c", "uses": "many"},
          {"code": "1+1#2%25", "uses": "many"},
          {"code": "çãé€漢", "uses": "many"},
          {"code": "?code=x&code=y", "uses": "many"}
        ]}
        """;

    /// <summary>The menu of a fresh player, its coupon component and dialog, with the coupon settings given.</summary>
    private sealed class Menu : IDisposable
    {
        public readonly GameEngine G;

        /// <summary>
        /// The settings go in as command-line arguments, so the game reads them as it does in a
        /// normal start. One frame runs after loading, before any test touches the menu.
        /// </summary>
        public Menu(string serviceUrl, float timeoutSeconds = 10f)
        {
            G = new GameEngine(args: [$"--couponServiceUrl={serviceUrl}", $"--couponTimeoutSeconds={timeoutSeconds}"]);
            G.Load(GameScenes.Menu);
            G.Frames(1);
        }

        /// <summary>
        /// Searched afresh at each use, so after a scene change it gives the new scene's component;
        /// a test that needs the old one must keep its own reference.
        /// </summary>
        public CupomManager Cupom => G.Runtime.FindFirst<CupomManager>()!;
        public DialogUI Dialog => DialogUI.instance!;
        public bool DialogShown => Dialog.Dialog!.ActiveSelf;
        public string DialogText => Dialog.Dialog_Text!.Text;
        public string SaveText => File.ReadAllText(SaveGame.PathUnder(G.DataDir));

        public void Submit(string code)
        {
            Cupom.cupom_Field!.Text = code;
            Cupom.SubmitCupom();
        }

        /// <summary>Frames until no request is out; a deadline in real time only ends a run that hangs.</summary>
        public void UntilAnswered()
        {
            // The request makes progress only while frames run, so waiting means running them,
            // with a 1 ms sleep to leave time for the network. One more frame follows once the
            // count is zero, so that what the answer set off is in place before the asserts.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (Cupom.RequestsWaiting > 0)
            {
                if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException("The coupon request never finished.");
                G.Frames(1);
                Thread.Sleep(1);
            }
            G.Frames(1);
        }

        public void Dispose() => G.Dispose();
    }

    private static bool Owns(int car) => SaveGame.instance!.cars[car].possui;

    /// <summary>
    /// The second value is the expected dialog text, with null for no dialog. A reply counts when
    /// it is a whole number once surrounding white space is dropped: 1 succeeds, while 0, 2 and -1
    /// mean unavailable. Text, "1.0", an empty body, a number beyond the int range (99999999999 is
    /// over 2147483647) and a status other than 200 show nothing. The two bodies of about 10 MiB
    /// show nothing either, although the second is just a 1 followed by spaces.
    /// </summary>
    public static TheoryData<CannedReply, string?> Replies => new()
    {
        { new CannedReply(200, "1"), Success },
        { new CannedReply(200, "1\n"), Success },
        { new CannedReply(200, "1\r\n"), Success },
        { new CannedReply(200, " 1 "), Success },
        { new CannedReply(200, "0"), Unavailable },
        { new CannedReply(200, "2"), Unavailable },
        { new CannedReply(200, "-1"), Unavailable },
        { new CannedReply(200, "abc"), null },
        { new CannedReply(200, "1.0"), null },
        { new CannedReply(200, ""), null },
        { new CannedReply(200, "99999999999"), null },
        { new CannedReply(500, "1"), null },
        { new CannedReply(404, "1"), null },
        { new CannedReply(200, new string('1', 10 * 1024 * 1024)), null },
        { new CannedReply(200, "1" + new string(' ', 10 * 1024 * 1024)), null },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public async Task Each_reply_shows_its_dialog_or_nothing(CannedReply reply, string? dialog)
    {
        await using var server = await CouponServer.Canned(reply);
        using var m = new Menu(server.Url);
        m.Submit("GARAGEMLIVRE");
        m.UntilAnswered();

        Assert.Equal(dialog != null, m.DialogShown);
        if (dialog != null) Assert.Equal(dialog, m.DialogText);
        // Only the success text goes with a grant, so both cars and the end of the save follow
        // from the expected dialog.
        var granted = dialog == Success;
        Assert.Equal(granted, Owns(3));
        Assert.Equal(granted, Owns(4));
        Assert.EndsWith(granted ? "[0,1,2,5,3,4]}" : "[0,1,2,5]}", m.SaveText);
        // With no dialog to go by, the status number in the log is the trace a failed request
        // leaves.
        if (reply.Status != 200) Assert.Contains(m.G.LogLines, l => l.Contains(reply.Status.ToString(), StringComparison.Ordinal));
    }

    /// <summary>
    /// Zero, negative, NaN, infinite and unreadable values fall back to the default of 10 seconds.
    /// A finite value that is too large is cut to 3600 instead: 1e30 gives one hour.
    /// </summary>
    [Theory]
    [InlineData("10", 10f)]
    [InlineData("0.5", 0.5f)]
    [InlineData("0", 10f)]
    [InlineData("-3", 10f)]
    [InlineData("NaN", 10f)]
    [InlineData("Infinity", 10f)]
    [InlineData("dez", 10f)]
    [InlineData("1e30", 3600f)]
    public void The_time_out_setting_is_a_positive_number_of_seconds(string value, float seconds)
    {
        var settings = GameSettings.Load(Path.GetTempPath() + "/no-settings-here", new Dictionary<string, string> { ["couponTimeoutSeconds"] = value },
            _ => null);
        Assert.Equal(seconds, settings.CouponTimeoutSeconds);
    }

    /// <summary>
    /// A slash at the end of the service address must not be doubled in the path. A space becomes
    /// %20 and not a plus sign, and ç becomes its two UTF-8 bytes, %C3%A7. An empty code still
    /// leaves "code=" in the address.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8085", "", "http://127.0.0.1:8085/qalo2018/rarer_api.php?code=")]
    [InlineData("http://127.0.0.1:8085/", "a b", "http://127.0.0.1:8085/qalo2018/rarer_api.php?code=a%20b")]
    [InlineData("http://h:1", "&=+#%ç", "http://h:1/qalo2018/rarer_api.php?code=%26%3D%2B%23%25%C3%A7")]
    public void The_request_address_carries_the_code_percent_encoded(string service, string code, string url)
    {
        Assert.Equal(url, CupomManager.RequestUrl(service, code));
    }

    [Fact]
    public void A_service_address_that_is_not_one_only_writes_the_log()
    {
        using var m = new Menu("não é um endereço");
        m.Submit("GARAGEMLIVRE");
        // This returns only if the bad address leaves no request waiting; otherwise the helper's
        // deadline fails the test.
        m.UntilAnswered();
        Assert.False(m.DialogShown);
        Assert.Contains(m.G.LogLines, l => l.StartsWith("Not a web address", StringComparison.Ordinal));
    }

    [Fact]
    public void No_connection_only_writes_the_log()
    {
        using var m = new Menu(CouponServer.RefusingUrl());
        // Counted before the submit so that only lines written afterwards are searched, not
        // something logged while the game started.
        var before = m.G.LogLines.Count;
        m.Submit("GARAGEMLIVRE");
        m.UntilAnswered();

        Assert.False(m.DialogShown);
        Assert.False(Owns(3));
        Assert.Contains(m.G.LogLines.Skip(before), l => l.Contains("refused", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task A_reply_slower_than_the_time_out_is_dropped()
    {
        // The late reply would be a success, so a dialog or a car would show that it had been
        // accepted. With 20 s against a time-out of 0.5 s, the time-out comes first even on a slow
        // machine.
        await using var server = await CouponServer.Canned(new CannedReply(200, "1", DelayMs: 20_000));
        using var m = new Menu(server.Url, timeoutSeconds: 0.5f);
        m.Submit("GARAGEMLIVRE");
        m.UntilAnswered();

        Assert.False(m.DialogShown);
        Assert.False(Owns(3));
        Assert.Contains(m.G.LogLines, l => l.StartsWith("Request timeout", StringComparison.Ordinal));
    }

    /// <summary>
    /// The real service knows these exact codes, so success means the text survived both encoding
    /// and decoding. For example, "1+1#2%25" must keep its plus sign, must not be cut at the #, and
    /// its %25 must not turn into a single %.
    /// </summary>
    [Theory]
    [InlineData("com espaço")]
    [InlineData("a&b=c")]
    [InlineData("1+1#2%25")]
    [InlineData("çãé€漢")]
    [InlineData("?code=x&code=y")]
    public async Task A_code_reaches_the_service_whole_as_the_one_value_of_code(string code)
    {
        await using var server = await CouponServer.RealService(Codes);
        using var m = new Menu(server.Url);
        m.Submit(code);
        m.UntilAnswered();

        Assert.Equal(Success, m.DialogText);
        Assert.True(Owns(3) && Owns(4));
    }

    [Fact]
    public async Task An_empty_code_is_still_sent_and_answered()
    {
        await using var server = await CouponServer.Canned(new CannedReply(200, "0"));
        using var m = new Menu(server.Url);
        m.Submit("");
        m.UntilAnswered();

        // Single also proves that the code was sent once, with no second attempt.
        Assert.Equal("?code=", Assert.Single(server.Queries));
        Assert.Equal(Unavailable, m.DialogText);
    }

    [Fact]
    public async Task A_valid_coupon_twice_says_so_twice_and_grants_once()
    {
        await using var server = await CouponServer.RealService(Codes);
        using var m = new Menu(server.Url);
        m.Submit("GARAGEMLIVRE");
        m.UntilAnswered();
        Assert.Equal(Success, m.DialogText);
        // The dialog has to be closed here; otherwise the check after the second submit would pass
        // on the dialog left over from the first.
        m.Dialog.btn_Yes!.Click();
        Assert.False(m.DialogShown);
        var afterFirst = m.SaveText;
        Assert.EndsWith("[0,1,2,5,3,4]}", afterFirst);

        m.Submit("GARAGEMLIVRE");
        m.UntilAnswered();
        Assert.True(m.DialogShown);
        Assert.Equal(Success, m.DialogText);
        // The whole save text is compared, so cars 3 and 4 added a second time would show, as
        // would any other change.
        Assert.Equal(afterFirst, m.SaveText);
    }

    [Fact]
    public async Task A_one_use_coupon_the_second_time_is_no_longer_available()
    {
        await using var server = await CouponServer.RealService(Codes);
        using var m = new Menu(server.Url);
        m.Submit("UMAVEZ");
        m.UntilAnswered();
        Assert.Equal(Success, m.DialogText);
        m.Dialog.btn_Yes!.Click();
        m.Submit("UMAVEZ");
        m.UntilAnswered();
        // The text was the success message before the second submit, so finding this one proves
        // that the second answer was shown.
        Assert.Equal(Unavailable, m.DialogText);
    }

    [Fact]
    public async Task The_ok_button_of_the_coupon_dialog_runs_nothing_attached_before()
    {
        await using var server = await CouponServer.RealService(Codes);
        using var m = new Menu(server.Url);
        var earlier = 0;
        // The listener is attached before the coupon dialog opens. Showing the dialog must replace
        // what the button does, or an action left from an earlier dialog would run when the player
        // confirms the coupon.
        m.Dialog.btn_Yes!.OnClick.AddListener(() => earlier++);
        m.Submit("GARAGEMLIVRE");
        m.UntilAnswered();
        m.Dialog.btn_Yes.Click();
        Assert.Equal(0, earlier);
        Assert.False(m.DialogShown);
    }

    [Fact]
    public async Task When_the_grant_cannot_be_saved_the_player_is_not_told_it_worked()
    {
        await using var server = await CouponServer.RealService(Codes);
        using var m = new Menu(server.Url);
        // Every storage write now fails as on a full disk, although the service has accepted the
        // code. The finally takes the override away even when the wait throws.
        m.G.Runtime.Storage.WriteOverride = (_, _) => throw new IOException("disco cheio");
        try
        {
            m.Submit("GARAGEMLIVRE");
            m.UntilAnswered();
        }
        finally { m.G.Runtime.Storage.WriteOverride = null; }

        Assert.False(m.DialogShown);
        Assert.Contains(m.G.LogLines, l => l.StartsWith("Cupom: the cars could not be granted", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_cars_are_granted_before_the_dialog_shows()
    {
        await using var server = await CouponServer.RealService(Codes);
        using var m = new Menu(server.Url);
        // Stays null if the dialog never appears, and Assert.True fails on null, so running into
        // the deadline cannot pass as success.
        bool? ownedWhenShown = null;
        // The dialog's text is set first when it is shown: what the save holds at that moment is what was granted.
        m.Dialog.Dialog_Text!.Text = "";
        m.Submit("GARAGEMLIVRE");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The loop is written out here because UntilAnswered runs a further frame after the
        // answer. The save has to be read right after the first frame that shows the dialog, or a
        // grant made one frame late would go unnoticed.
        while (!m.DialogShown && DateTime.UtcNow < deadline)
        {
            m.G.Frames(1);
            Thread.Sleep(1);
            if (m.DialogShown) ownedWhenShown = Owns(3) && Owns(4) && m.SaveText.EndsWith("[0,1,2,5,3,4]}", StringComparison.Ordinal);
        }
        Assert.True(ownedWhenShown);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("scene")]
    public async Task Going_away_while_waiting_drops_the_request_and_shows_nothing(string how)
    {
        // The reply "1" comes after 1.5 s: by then the request must be gone, and its reply with it.
        await using var server = await CouponServer.Canned(new CannedReply(200, "1", DelayMs: 1500));
        using var m = new Menu(server.Url);
        // Kept because the "scene" case loads the menu again, after which m.Cupom would find the
        // new component, whose count is zero in any case.
        var cupom = m.Cupom;
        m.Submit("GARAGEMLIVRE");
        // The request must be out before the component goes away, or there would be nothing to
        // drop; the next line makes sure of it.
        m.G.Frames(2);
        Assert.Equal(1, cupom.RequestsWaiting);
        switch (how)
        {
            case "component": cupom.Enabled = false; break;
            case "object": cupom.Owner.SetActive(false); break;
            case "scene": m.G.Load(GameScenes.Menu); break;
        }
        Assert.Equal(0, cupom.RequestsWaiting);
        Assert.Contains("Cupom: 1 request(s) dropped", m.G.LogLines);
        // Frames go on for 3 s, twice the server's delay, so a reply that was still being listened
        // for would arrive and show itself in the checks below.
        var until = DateTime.UtcNow.AddSeconds(3);
        while (DateTime.UtcNow < until)
        {
            m.G.Frames(1);
            Thread.Sleep(5);
        }

        Assert.False(DialogUI.instance!.Dialog!.ActiveSelf);
        Assert.False(Owns(3));
        Assert.EndsWith("[0,1,2,5]}", m.SaveText);
    }
}
