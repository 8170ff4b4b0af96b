/*
 * Starts PHPConnector against a local service, a canned server, a refusing address or no address,
 * and checks the forms received and the lines logged. The endpoint is passed as a start argument,
 * and the form goes out when the scene runs. Replies arrive in real time while the engine moves by
 * frames, so FramesUntil steps frames until the result shows, and a few extra frames then reveal
 * anything sent or logged twice.
 */
using CouponService;
using Engine;
using Game.Content;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>The test form sent once per scene start to the form endpoint, and what reaches the log.</summary>
public class PHPConnectorTests
{
    private const int FormScene = 40;

    /// <summary>Runs frames until the condition holds; replies come in real time, so frames are paced a little.</summary>
    private static int FramesUntil(GameEngine g, Func<bool> condition, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        // A frame runs before the condition is first looked at, so the result is at least 1. The
        // limit is wall-clock time, not game time.
        for (var frames = 1; DateTime.UtcNow < until; frames++)
        {
            g.Frames(1);
            if (condition()) return frames;
            Thread.Sleep(2);
        }
        throw new Xunit.Sdk.XunitException("The condition did not come true in time.");
    }

    /// <summary>A bare scene holding only a connector, started against <paramref name="address"/>.</summary>
    private static GameEngine Connector(string address)
    {
        // The caller owns the engine returned and disposes of it. No frame has run yet, so a log
        // count taken right after this call comes before the connector's output.
        var g = new GameEngine(args: ["--formEndpointUrl=" + address]);
        g.Engine.Scene(FormScene, () => new SceneObject("PHPConnector").AddComponent<PHPConnector>());
        g.Load(FormScene);
        return g;
    }

    /// <summary>
    /// Leaves out the lines written before the count was taken, such as those from starting the
    /// engine.
    /// </summary>
    private static string[] LinesSince(GameEngine g, int count) => g.LogLines.Skip(count).ToArray();

    [Fact]
    public async Task The_service_receives_the_data_section_then_the_file_section_named_myfile_txt()
    {
        await using var service = await CouponServer.RealService("""{"codes": []}""");
        using var g = Connector(service.Url);
        FramesUntil(g, () => g.LogLines.Contains(PHPConnector.CompleteLine));
        // Order matters as well as content: the data section must come before the file section.
        Assert.Equal(
            [
                new FormPart("field", null, "text/plain; charset=utf-8", "field1=foo&field2=bar"),
                new FormPart("file", "myfile.txt", "application/octet-stream", "my file data"),
            ],
            service.Forms.Last);
        // Once per start: more frames send nothing more.
        g.Frames(30);
        Assert.Equal(1, service.Forms.Count);
        Assert.Single(g.LogLines, PHPConnector.CompleteLine);
    }

    [Fact]
    public async Task An_error_status_writes_the_requests_error_text_and_nothing_else()
    {
        // The canned server answers GETs of the coupon path only: the form's POST gets 404.
        await using var server = await CouponServer.Canned(new CannedReply(200, "1"));
        using var g = Connector(server.Url);
        var before = g.LogLines.Count;
        FramesUntil(g, () => g.LogLines.Count > before);
        // Ten more frames after the first line, so that a completion line following the error
        // would be caught.
        g.Frames(10);
        Assert.Equal(["HTTP/1.1 404 Not Found"], LinesSince(g, before));
    }

    [Fact]
    public void Without_a_service_the_connection_error_goes_to_the_log_once()
    {
        using var g = Connector(CouponServer.RefusingUrl());
        var before = g.LogLines.Count;
        FramesUntil(g, () => g.LogLines.Count > before);
        g.Frames(10);
        var line = Assert.Single(LinesSince(g, before));
        // The exact wording of a refused connection comes from the system, so only the word common
        // to it is required.
        Assert.NotEqual(PHPConnector.CompleteLine, line);
        Assert.Contains("refused", line, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void An_empty_endpoint_setting_sends_nothing()
    {
        using var g = Connector("");
        var before = g.LogLines.Count;
        g.Frames(30);
        Assert.Empty(LinesSince(g, before));
    }

    /// <summary>
    /// Sorted by name because the order of FindAll is of no interest here. Duplicates stay in, so
    /// one widget more with a known name still shows as a difference.
    /// </summary>
    private static string[] ShownWidgets(GameEngine g) => g.Runtime.FindAll<UiGraphic>()
        .Where(w => w.Owner.ActiveInHierarchy).Select(w => w.Owner.Name).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public async Task The_town_sends_one_form_each_time_it_starts()
    {
        await using var service = await CouponServer.RealService("""{"codes": []}""");
        using var g = new GameEngine(args: ["--formEndpointUrl=" + service.Url]);
        g.Load(GameScenes.Driving);
        // Waits for the first form to arrive before loading again, so the second one can be put
        // down to the second start.
        FramesUntil(g, () => service.Forms.Count == 1);
        g.Load(GameScenes.Driving);
        FramesUntil(g, () => service.Forms.Count == 2);
        g.Frames(20);
        Assert.Equal(2, service.Forms.Count);
    }

    [Fact]
    public void A_failed_upload_in_the_town_shows_the_player_nothing()
    {
        // The same frames of the town without any form, and with one that fails: the same widgets on screen.
        using var failing = new GameEngine(args: ["--formEndpointUrl=" + CouponServer.RefusingUrl()]);
        failing.Load(GameScenes.Driving);
        var before = failing.LogLines.Count;
        // The number of frames until the failure varies from run to run, so it is kept and the
        // quiet engine is run for just as many: 7 until the failure would mean 17 for both.
        var frames = FramesUntil(failing, () => failing.LogLines.Skip(before).Any(l => l.Contains("refused", StringComparison.OrdinalIgnoreCase)));
        failing.Frames(10);
        using var quiet = new GameEngine(args: ["--formEndpointUrl="]);
        quiet.Load(GameScenes.Driving);
        quiet.Frames(frames + 10);
        Assert.Equal(ShownWidgets(quiet), ShownWidgets(failing));
    }
}
