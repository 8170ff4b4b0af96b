using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace CouponService;

/// <summary>One section of a received multipart form, as it came.</summary>
/// <param name="FileName">The file name of a file section; null for a data section.</param>
public sealed record FormPart(string? Name, string? FileName, string? ContentType, string Content);

/// <summary>
/// The test form endpoint: parses a multipart/form-data body section by section, in order, and keeps only the
/// last form it received, in memory (for tests and a look while playing); nothing is written anywhere.
/// </summary>
public sealed class FormInbox
{
    public const string Path = "/myform";
    /// <summary>A test form is a few lines; anything much bigger is refused rather than read.</summary>
    public const int MaxBodyBytes = 256 * 1024;

    private readonly Lock _gate = new();
    private IReadOnlyList<FormPart>? _last;
    private int _count;

    /// <summary>The sections of the last form received, in order; null before the first.</summary>
    public IReadOnlyList<FormPart>? Last { get { lock (_gate) return _last; } }

    /// <summary>How many forms have been received since the service started.</summary>
    public int Count { get { lock (_gate) return _count; } }

    /// <summary>Reads a request's multipart body; null (and nothing kept) when it is not a multipart form.</summary>
    public async Task<IReadOnlyList<FormPart>?> Receive(HttpRequest request)
    {
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type) ||
            !type.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase) ||
            HeaderUtilities.RemoveQuotes(type.Boundary).Value is not { Length: > 0 } boundary)
            return null;
        if (request.ContentLength > MaxBodyBytes) return null;
        var reader = new MultipartReader(boundary, request.Body) { BodyLengthLimit = MaxBodyBytes, HeadersLengthLimit = 4096 };
        var parts = new List<FormPart>();
        try
        {
            while (await reader.ReadNextSectionAsync(request.HttpContext.RequestAborted) is { } section)
            {
                ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition);
                var name = disposition?.Name.HasValue == true ? HeaderUtilities.RemoveQuotes(disposition.Name).Value : null;
                var file = disposition?.FileName.HasValue == true ? HeaderUtilities.RemoveQuotes(disposition.FileName).Value
                    : disposition?.FileNameStar.HasValue == true ? disposition.FileNameStar.Value : null;
                using var text = new StreamReader(section.Body);
                parts.Add(new FormPart(name, file, section.ContentType, await text.ReadToEndAsync()));
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            // Cut short, over the limits or not multipart after all.
            return null;
        }
        if (parts.Count == 0) return null;
        lock (_gate)
        {
            _last = parts;
            _count++;
        }
        return parts;
    }
}
