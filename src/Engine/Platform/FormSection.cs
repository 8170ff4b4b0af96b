using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;

namespace Engine;

/// <summary>
/// One section of a multipart form: a data section (text) or a file section (bytes with a file name). A section
/// made without a field name gets <see cref="DefaultDataName"/> ("field") or <see cref="DefaultFileName"/> ("file").
/// </summary>
public sealed record FormSection
{
    /// <summary>The field name of a data section that was given none.</summary>
    public const string DefaultDataName = "field";
    /// <summary>The field name of a file section that was given none.</summary>
    public const string DefaultFileName = "file";
    public const string DefaultFileType = "application/octet-stream";

    private FormSection(string name, byte[] data, string? fileName, string contentType)
    {
        Name = name;
        Data = data;
        FileName = fileName;
        ContentType = contentType;
    }

    public string Name { get; }
    public byte[] Data { get; }
    /// <summary>Set on file sections only.</summary>
    public string? FileName { get; }
    public string ContentType { get; }
    public bool IsFile => FileName != null;

    /// <summary>A data section holding <paramref name="text"/> as UTF-8.</summary>
    public static FormSection Text(string text, string? name = null) =>
        new(string.IsNullOrEmpty(name) ? DefaultDataName : name, Encoding.UTF8.GetBytes(text), null, "text/plain; charset=utf-8");

    /// <summary>A file section with its content and file name.</summary>
    public static FormSection File(byte[] data, string fileName, string? name = null, string contentType = DefaultFileType)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        return new(string.IsNullOrEmpty(name) ? DefaultFileName : name, data.ToArray(), fileName, contentType);
    }

    public static FormSection File(string text, string fileName, string? name = null, string contentType = DefaultFileType) =>
        File(Encoding.UTF8.GetBytes(text), fileName, name, contentType);

    /// <summary>The sections as a multipart/form-data body, in their order.</summary>
    internal static MultipartFormDataContent Body(IEnumerable<FormSection> sections)
    {
        var body = new MultipartFormDataContent();
        foreach (var s in sections)
        {
            var part = new ByteArrayContent(s.Data);
            part.Headers.ContentType = MediaTypeHeaderValue.Parse(s.ContentType);
            if (s.FileName != null) body.Add(part, s.Name, s.FileName);
            else body.Add(part, s.Name);
        }
        return body;
    }
}
