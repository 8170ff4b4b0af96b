namespace CouponService;

/// <summary>
/// The web service: GET /qalo2018/rarer_api.php?code=... answers the code's number as plain text; POST /myform
/// takes a multipart form, keeps the last one (<see cref="FormInbox"/>) and says how many sections it had.
/// </summary>
public static class CouponApp
{
    public const string Path = "/qalo2018/rarer_api.php";
    public const string DefaultUrl = "http://127.0.0.1:8085";

    /// <summary>
    /// Builds the service. Options (besides ASP.NET's own): --codes FILE (default codes.json beside the
    /// program), --used FILE (the used one-use codes; default used-codes.txt beside the codes file), --urls.
    /// </summary>
    public static WebApplication Create(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        var codes = builder.Configuration["codes"] ?? System.IO.Path.Combine(AppContext.BaseDirectory, "codes.json");
        var used = builder.Configuration["used"] ??
                   System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(codes))!, "used-codes.txt");
        if (builder.Configuration["urls"] == null) builder.WebHost.UseUrls(DefaultUrl);
        // Request lines carry the code: the service keeps no log of who asked for what.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        var book = CouponBook.Load(codes, used);

        builder.Services.AddSingleton<FormInbox>();

        var app = builder.Build();
        app.MapGet(Path, (HttpRequest request) =>
        {
            var code = request.Query["code"];
            return Results.Text(book.Redeem(code.Count > 0 ? code[0] ?? "" : "").ToString(System.Globalization.CultureInfo.InvariantCulture),
                "text/plain; charset=utf-8");
        });
        app.MapPost(FormInbox.Path, async (HttpRequest request, FormInbox inbox) =>
            await inbox.Receive(request) is { } parts
                ? Results.Text($"Formulário recebido: {parts.Count} partes", "text/plain; charset=utf-8")
                : Results.Text("Não é um formulário multipart", "text/plain; charset=utf-8", statusCode: StatusCodes.Status400BadRequest));
        return app;
    }
}
