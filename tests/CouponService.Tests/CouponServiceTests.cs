/*
 * Tests the coupon service over real HTTP, and its codes file directly through CouponBook. The
 * HTTP tests start a RunningService with a small list of codes and compare status and body: "1"
 * grants a code, "0" does not, and both come with status 200. Used one-use codes are kept in
 * used.txt, which the restart test reads between two runs of the service.
 */
namespace CouponService.Tests;

public class CouponServiceTests
{
    [Theory]
    [InlineData("MUITOS", "1", "1")]
    [InlineData("UMAVEZ", "1", "0")]
    [InlineData("ACABOU", "0", "0")]
    [InlineData("DESCONHECIDO", "0", "0")]
    [InlineData("", "0", "0")]
    [InlineData("muitos", "0", "0")]
    [InlineData(" MUITOS", "0", "0")]
    [InlineData("a b&c=d+e#f%g/ção", "1", "1")]
    public async Task Each_code_answers_its_number_first_and_second_time(string code, string first, string second)
    {
        // Each row gets a new directory, so one-use codes start unused. Codes match exactly:
        // "muitos" and " MUITOS" are refused while "MUITOS" is granted.
        await using var s = await RunningService.Start();
        Assert.Equal((200, first), await s.Redeem(code));
        Assert.Equal((200, second), await s.Redeem(code));
    }

    /// <summary>
    /// A missing query, a differently named parameter and a parameter without a value get the
    /// ordinary refusal, not an error status.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("?codigo=MUITOS")]
    [InlineData("?code")]
    public async Task A_request_without_a_code_value_answers_0(string query)
    {
        await using var s = await RunningService.Start();
        Assert.Equal((200, "0"), await s.Ask(query));
    }

    [Fact]
    public async Task A_used_one_use_code_stays_used_after_a_restart_and_the_file_holds_only_codes()
    {
        string dir;
        // The inner block stops the service before the file is read and before the second start,
        // making it a true restart.
        await using (var s = await RunningService.Start())
        {
            dir = s.Directory;
            Assert.Equal((200, "1"), await s.Redeem("UMAVEZ"));
            Assert.Equal((200, "1"), await s.Redeem("MUITOS"));
            Assert.Equal((200, "0"), await s.Redeem("NINGUEM"));
        }
        // Of the three codes asked for, the file lists only the one-use code that was granted: not
        // the reusable MUITOS, nor the unknown NINGUEM.
        Assert.Equal(["UMAVEZ"], File.ReadAllLines(Path.Combine(dir, "used.txt")));
        // The same directory brings the same used.txt. OUTRAVEZ then shows that unused one-use
        // codes still work after the restart.
        await using var again = await RunningService.Start(dir);
        Assert.Equal((200, "0"), await again.Redeem("UMAVEZ"));
        Assert.Equal((200, "1"), await again.Redeem("OUTRAVEZ"));
    }

    [Fact]
    public async Task Many_players_at_once_get_a_one_use_code_only_once()
    {
        await using var s = await RunningService.Start();
        var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => s.Redeem("UMAVEZ")));
        // Of 24 simultaneous requests exactly one may win, so checking a code and marking it used
        // must be one indivisible step.
        Assert.Single(answers, a => a.Body == "1");
        Assert.All(answers, a => Assert.Equal(200, a.Status));
    }

    [Fact]
    public async Task Other_paths_are_not_found()
    {
        await using var s = await RunningService.Start();
        // The code is valid, so the 404 comes from the path alone.
        using var reply = await s.Client.GetAsync(s.BaseUrl + "/qalo2018/outra.php?code=MUITOS");
        Assert.Equal(404, (int)reply.StatusCode);
    }

    /// <summary>
    /// An unknown word for uses, the same code listed twice, and no "codes" list.
    /// </summary>
    [Theory]
    [InlineData("""{"codes": [{"code": "X", "uses": "sometimes"}]}""")]
    [InlineData("""{"codes": [{"code": "X", "uses": "once"}, {"code": "X", "uses": "many"}]}""")]
    [InlineData("""{"lista": []}""")]
    public void A_codes_file_with_a_mistake_is_refused_at_start(string codes)
    {
        var file = Path.Combine(Path.GetTempPath(), "coupon-bad-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        File.WriteAllText(file, codes);
        Assert.ThrowsAny<Exception>(() => CouponBook.Load(file));
    }

    [Fact]
    public void The_shipped_codes_file_loads()
    {
        var book = CouponBook.Load(Path.Combine(AppContext.BaseDirectory, "codes.json"));
        // Tied to the shipped list: editing either code's entry there means updating these two
        // lines.
        Assert.Equal(CouponBook.Granted, book.Redeem("GARAGEMLIVRE"));
        Assert.Equal(CouponBook.NotAvailable, book.Redeem("HALLOWEEN2025"));
    }
}
