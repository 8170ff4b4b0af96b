/*
 * Posts forms to the running service and checks both the HTTP answer and what the service's
 * FormInbox keeps. TwoSections builds the good form; NotMultipart lists bodies that must be
 * refused, some built by Raw where the header or body has to be malformed. Since the service runs
 * in the test's process, the tests read the inbox object itself through RunningService.Forms. A
 * refused body must leave the last form and the count as they were.
 */
using System.Net.Http.Headers;
using System.Text;

namespace CouponService.Tests;

/// <summary>POST /myform: a multipart form is read section by section and kept; anything else is refused.</summary>
public class FormEndpointTests
{
    private static MultipartFormDataContent TwoSections()
    {
        var form = new MultipartFormDataContent();
        // The text looks like two fields but is the content of a single section, which must be
        // kept whole and not split at the "&".
        form.Add(new StringContent("field1=foo&field2=bar"), "field");
        var file = new ByteArrayContent("my file data"u8.ToArray());
        file.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        form.Add(file, "file", "myfile.txt");
        return form;
    }

    [Fact]
    public async Task A_multipart_form_is_answered_200_and_kept_in_its_order()
    {
        await using var s = await RunningService.Start();
        Assert.Null(s.Forms.Last);
        using var reply = await s.Client.PostAsync(s.BaseUrl + FormInbox.Path, TwoSections());
        Assert.Equal(200, (int)reply.StatusCode);
        // The form has two sections, and the answer must mention that number.
        Assert.Contains("2", await reply.Content.ReadAsStringAsync());
        Assert.Equal(
            [
                new FormPart("field", null, "text/plain; charset=utf-8", "field1=foo&field2=bar"),
                new FormPart("file", "myfile.txt", "application/octet-stream", "my file data"),
            ],
            s.Forms.Last);
        Assert.Equal(1, s.Forms.Count);
    }

    /// <summary>
    /// Holds functions, not contents, so each case builds its own request body when it runs. The
    /// last case has a correct boundary but lacks the closing "--x--".
    /// </summary>
    public static TheoryData<string, Func<HttpContent?>> NotMultipart => new()
    {
        { "no body", () => null },
        { "plain text", () => new StringContent("field1=foo&field2=bar") },
        { "an url-encoded form", () => new FormUrlEncodedContent([new("field1", "foo")]) },
        { "multipart without a boundary", () => Raw("multipart/form-data", "--x\r\n\r\nabc\r\n--x--\r\n") },
        { "multipart whose body has no such boundary", () => Raw("multipart/form-data; boundary=zzz", "just some text") },
        { "multipart cut short", () => Raw("multipart/form-data; boundary=x", "--x\r\nContent-Disposition: form-data; name=a\r\n\r\nabc") },
    };

    private static HttpContent Raw(string type, string body)
    {
        var c = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // Sends the header just as written. MultipartFormDataContent would add a boundary of its
        // own, and the case without one could not be made.
        c.Headers.TryAddWithoutValidation("Content-Type", type);
        return c;
    }

    [Theory]
    [MemberData(nameof(NotMultipart))]
    public async Task A_body_that_is_not_a_multipart_form_is_answered_400_and_the_last_form_stays(string what, Func<HttpContent?> body)
    {
        await using var s = await RunningService.Start();
        // A good form goes in first; otherwise "the last form stays" would be comparing null with
        // null.
        using (var first = await s.Client.PostAsync(s.BaseUrl + FormInbox.Path, TwoSections())) Assert.Equal(200, (int)first.StatusCode);
        var kept = s.Forms.Last;
        using var reply = await s.Client.PostAsync(s.BaseUrl + FormInbox.Path, body());
        // Used in place of Assert.Equal so that a failure names the case through its message.
        Assert.True(400 == (int)reply.StatusCode, what);
        // Compares the reference, so Last must hand back the same object on each read until
        // another form is accepted.
        Assert.Same(kept, s.Forms.Last);
        Assert.Equal(1, s.Forms.Count);
    }
}
