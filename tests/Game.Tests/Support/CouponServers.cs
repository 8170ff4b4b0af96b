using System.Net;
using System.Net.Sockets;
using CouponService;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Support;

/// <summary>A reply the coupon address gives: status, body, and how long it waits first.</summary>
public sealed record CannedReply(int Status, string Body, int DelayMs = 0);

/// <summary>
/// Web servers on free loopback ports for the coupon tests: the real coupon service with a codes file of
/// the test's, or a server that gives one canned reply and records what it was asked.
/// </summary>
public sealed class CouponServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private CouponServer(WebApplication app) => _app = app;

    public string Url => _app.Urls.First();
    /// <summary>The form endpoint's record of what it received (the real service only).</summary>
    public FormInbox Forms => _app.Services.GetRequiredService<FormInbox>();
    public List<string> Queries { get; } = new();
    /// <summary>Set when a request was dropped by the game before its reply was sent.</summary>
    public TaskCompletionSource Aborted { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public static async Task<CouponServer> RealService(string codesJson)
    {
        var dir = GameProcess.TempDir("coupon-service");
        var codes = Path.Combine(dir, "codes.json");
        File.WriteAllText(codes, codesJson);
        var app = CouponApp.Create(["--urls", "http://127.0.0.1:0", "--codes", codes, "--used", Path.Combine(dir, "used.txt")]);
        await app.StartAsync();
        return new CouponServer(app);
    }

    /// <summary>
    /// A canned reply; with <paramref name="holdUntil"/>, each reply is held back until that holds (checked every
    /// 20 ms, at most a minute), so that a reply can be made to land at a given moment of a game's run.
    /// </summary>
    public static async Task<CouponServer> Canned(CannedReply reply, Func<bool>? holdUntil = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        CouponServer? server = null;
        app.MapGet(CouponApp.Path, async (HttpContext ctx) =>
        {
            lock (server!.Queries) server.Queries.Add(ctx.Request.QueryString.Value ?? "");
            try
            {
                await Task.Delay(reply.DelayMs, ctx.RequestAborted);
                var limit = DateTime.UtcNow.AddMinutes(1);
                while (holdUntil != null && !holdUntil() && DateTime.UtcNow < limit) await Task.Delay(20, ctx.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                server.Aborted.TrySetResult();
                return;
            }
            ctx.Response.StatusCode = reply.Status;
            await ctx.Response.WriteAsync(reply.Body, ctx.RequestAborted);
        });
        server = new CouponServer(app);
        await app.StartAsync();
        return server;
    }

    /// <summary>A loopback address where nothing listens.</summary>
    public static string RefusingUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
