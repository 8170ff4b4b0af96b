/*
 * Runs the coupon service for one test and talks to it through an HttpClient. Start writes the
 * codes file, creates the app and waits until it listens; only then is the object built, so a test
 * never holds a service that is not up. Ask sends a raw query, and Redeem escapes a code and
 * passes it to Ask. Tests must dispose it to stop the server.
 */
using CouponService;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace CouponService.Tests;

/// <summary>The real service started in the test's process on a free loopback port, with its own codes file.</summary>
public sealed class RunningService : IAsyncDisposable
{
    /// <summary>
    /// The comma after the last entry is part of the data, so the loader has to accept trailing
    /// commas.
    /// </summary>
    public const string Codes = """
        {"codes": [
          {"code": "MUITOS", "uses": "many"},
          {"code": "UMAVEZ", "uses": "once"},
          {"code": "OUTRAVEZ", "uses": "once"},
          {"code": "ACABOU", "uses": "spent"},
          {"code": "a b&c=d+e#f%g/ção", "uses": "many"},
        ]}
        """;

    private readonly WebApplication _app;
    public readonly HttpClient Client = new();

    private RunningService(WebApplication app, string dir)
    {
        _app = app;
        Directory = dir;
    }

    public string Directory { get; }
    public string UsedFile => Path.Combine(Directory, "used.txt");
    /// <summary>
    /// Port 0 lets the system choose, and the real port appears here only once the app has started.
    /// </summary>
    public string BaseUrl => _app.Urls.First();
    public FormInbox Forms => _app.Services.GetRequiredService<FormInbox>();

    public static async Task<RunningService> Start(string? dir = null, string codes = Codes)
    {
        // Without a directory each service gets a new one. Passing an earlier service's directory
        // acts as a restart: codes.json is written again but used.txt is left alone.
        dir ??= Path.Combine(Path.GetTempPath(), "coupon-tests", Guid.NewGuid().ToString("N")[..8]);
        System.IO.Directory.CreateDirectory(dir);
        var codesFile = Path.Combine(dir, "codes.json");
        File.WriteAllText(codesFile, codes);
        var app = CouponApp.Create(["--urls", "http://127.0.0.1:0", "--codes", codesFile, "--used", Path.Combine(dir, "used.txt")]);
        await app.StartAsync();
        return new RunningService(app, dir);
    }

    public async Task<(int Status, string Body)> Ask(string rawQuery)
    {
        using var reply = await Client.GetAsync(BaseUrl + CouponApp.Path + rawQuery);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Escaping keeps "&amp;", "+", "#" and "%" inside the code; unescaped, "a b&amp;c=d" would end
    /// at the "&amp;".
    /// </summary>
    public Task<(int Status, string Body)> Redeem(string code) => Ask("?code=" + Uri.EscapeDataString(code));

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
