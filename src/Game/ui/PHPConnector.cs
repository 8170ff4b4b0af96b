using System.Collections;
using Engine;

namespace Game.UI;

/// <summary>
/// Sends a fixed test form to the form endpoint when it starts, once: a data section "field1=foo&amp;field2=bar"
/// and a file section "my file data" named "myfile.txt", with the web request's default field names ("field" and
/// "file"). The outcome goes to the log only; nothing is shown and nothing is retried. An empty
/// <c>formEndpointUrl</c> setting sends nothing.
/// </summary>
public sealed class PHPConnector : Component
{
    public const string EndpointPath = "/myform";
    public const string DataText = "field1=foo&field2=bar";
    public const string FileText = "my file data";
    public const string FileName = "myfile.txt";
    public const string CompleteLine = "Form upload complete!";
    public const float TimeoutSeconds = 10f;
    /// <summary>The endpoint's answer is only logged as a success or not: a short read is enough.</summary>
    public const int MaxReplyBytes = 4096;

    private WebRequest? _request;

    /// <summary>The form's two sections, in the order they are sent.</summary>
    public static FormSection[] Form() => [FormSection.Text(DataText), FormSection.File(FileText, FileName)];

    public static string EndpointUrl(string address) => address.TrimEnd('/') + EndpointPath;

    protected override void OnStart()
    {
        var address = (Runtime.GetService<GameSettings>() ?? GameSettings.Default()).FormEndpointUrl;
        if (address.Length == 0) return;
        StartRoutine(Upload(EndpointUrl(address)));
    }

    protected override void OnDisable()
    {
        _request?.Dispose();
        _request = null;
    }

    private IEnumerator Upload(string url)
    {
        var request = _request = WebRequest.PostMultipart(url, Form(), TimeSpan.FromSeconds(TimeoutSeconds), MaxReplyBytes);
        yield return request.Send();
        _request = null;
        request.Dispose();
        if (request.Result == WebResult.Aborted) yield break;
        Log.Write(request.Result == WebResult.Success ? CompleteLine : request.Error ?? "Form upload failed");
    }
}
