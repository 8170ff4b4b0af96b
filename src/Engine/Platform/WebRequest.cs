using System.Net.Http;
using System.Text;

namespace Engine;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    /// <summary>Still waiting for the reply.</summary>
    InProgress,
    /// <summary>The server answered with a success status; the body is in <see cref="WebRequest.Text"/>.</summary>
    Success,
    /// <summary>The server answered with an error status (4xx, 5xx).</summary>
    ProtocolError,
    /// <summary>No connection, a bad address, a reply cut short or longer than allowed, or the time-out.</summary>
    ConnectionError,
    /// <summary>Aborted by its owner.</summary>
    Aborted,
}

/// <summary>
/// An HTTP GET, or a POST of a multipart form, done in the background. A routine yields <see cref="Send"/> and resumes on the main thread
/// once the request has finished; the outcome is read there. The body is read up to a limit, so a huge
/// reply costs neither memory nor time.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const int DefaultMaxBodyBytes = 64 * 1024;

    // One client for the process: it pools connections and is safe to share between threads. Made on the
    // first request's worker thread, so setting it up never lengthens a frame.
    private static readonly Lazy<HttpClient> Client = new(() => new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AllowAutoRedirect = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    });

    private readonly CancellationTokenSource _cancel = new();
    private Task? _task;
    private volatile bool _aborted;

    private readonly IReadOnlyList<FormSection>? _form;

    private WebRequest(string url, TimeSpan timeout, int maxBodyBytes, IReadOnlyList<FormSection>? form = null)
    {
        Url = url;
        Timeout = timeout;
        MaxBodyBytes = maxBodyBytes;
        _form = form;
    }

    /// <summary>A GET of <paramref name="url"/>, not sent yet; <paramref name="timeout"/> counts from the send.</summary>
    public static WebRequest Get(string url, TimeSpan timeout, int maxBodyBytes = DefaultMaxBodyBytes) =>
        new(url, timeout, maxBodyBytes);

    /// <summary>
    /// A POST of a multipart/form-data body made of <paramref name="sections"/> in their order, not sent yet.
    /// </summary>
    public static WebRequest PostMultipart(string url, IEnumerable<FormSection> sections, TimeSpan timeout,
        int maxBodyBytes = DefaultMaxBodyBytes) => new(url, timeout, maxBodyBytes, sections.ToArray());

    public string Url { get; }
    /// <summary>"GET", or "POST" for a form.</summary>
    public string Method => _form == null ? "GET" : "POST";
    public TimeSpan Timeout { get; }
    public int MaxBodyBytes { get; }

    // Written by the background task before it completes; read on the main thread after it has.
    public WebResult Result { get; private set; } = WebResult.InProgress;
    /// <summary>The HTTP status of the reply, 0 when none came.</summary>
    public int StatusCode { get; private set; }
    /// <summary>The reply's body as UTF-8 text (also for an error status), null when none was read.</summary>
    public string? Text { get; private set; }
    /// <summary>What went wrong, in a line for the log; null on success.</summary>
    public string? Error { get; private set; }

    public bool IsDone => _task is { IsCompleted: true };

    /// <summary>
    /// Starts the request on a worker thread (nothing of it runs in the frame) and returns what a routine
    /// yields to wait for it.
    /// </summary>
    public Wait Send()
    {
        if (_task != null) throw new InvalidOperationException("A web request is sent once.");
        _task = Task.Run(RunAsync);
        return Wait.ForTask(_task);
    }

    /// <summary>Stops the request; a routine waiting on it resumes with <see cref="WebResult.Aborted"/>.</summary>
    public void Abort()
    {
        _aborted = true;
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    private async Task RunAsync()
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(WebResult.ConnectionError, $"Not a web address: {Url}");
            return;
        }
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        timeout.CancelAfter(Timeout);
        try
        {
            using var message = new HttpRequestMessage(_form == null ? HttpMethod.Get : HttpMethod.Post, uri);
            if (_form != null) message.Content = FormSection.Body(_form);
            using var reply = await Client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            StatusCode = (int)reply.StatusCode;
            await using var body = await reply.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            var text = await ReadLimited(body, MaxBodyBytes, timeout.Token).ConfigureAwait(false);
            if (text == null)
            {
                Finish(WebResult.ConnectionError, $"The reply is longer than {MaxBodyBytes} bytes");
                return;
            }
            Text = text;
            if (reply.IsSuccessStatusCode) Finish(WebResult.Success, null);
            else Finish(WebResult.ProtocolError, $"HTTP/1.1 {StatusCode} {reply.ReasonPhrase}");
        }
        catch (OperationCanceledException) when (_aborted)
        {
            Finish(WebResult.Aborted, "Request aborted");
        }
        catch (OperationCanceledException)
        {
            Finish(WebResult.ConnectionError, $"Request timeout after {Timeout.TotalSeconds:0.##} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            Finish(_aborted ? WebResult.Aborted : WebResult.ConnectionError, e.Message);
        }
    }

    private void Finish(WebResult result, string? error)
    {
        Error = error;
        Result = result;
    }

    /// <summary>The body as text, or null once it passes <paramref name="limit"/> bytes.</summary>
    private static async Task<string?> ReadLimited(Stream body, int limit, CancellationToken token)
    {
        var buffer = new byte[Math.Min(limit + 1, 16 * 1024)];
        using var kept = new MemoryStream();
        while (true)
        {
            var n = await body.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) break;
            if (kept.Length + n > limit) return null;
            kept.Write(buffer, 0, n);
        }
        return Encoding.UTF8.GetString(kept.GetBuffer(), 0, (int)kept.Length);
    }

    public void Dispose()
    {
        Abort();
        // The worker may still be reading; it lets go of the token source when it ends.
        if (_task == null || _task.IsCompleted) _cancel.Dispose();
        else _task.ContinueWith(_ => _cancel.Dispose(), TaskScheduler.Default);
    }
}
