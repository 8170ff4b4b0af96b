using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Music;

/// <summary>
/// The playlist file: one compact JSON array of {"title","path"} objects in UTF-8 without a byte-order mark,
/// read and written whole. The music player and the menu music both read it.
/// </summary>
public static class PlaylistFile
{
    public const string FileName = "/Playlist.json";

    /// <summary>Compact, with accented names kept readable instead of \u escapes.</summary>
    public static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The data directory's path with the file name pasted on, as the playlist has always been found.</summary>
    public static string PathUnder(string persistentDataPath) => persistentDataPath + FileName;

    /// <summary>
    /// Parses the whole file into a document that can always be written back. Throws when it is missing,
    /// unreadable, not JSON or not an array.
    /// </summary>
    public static JsonArray Read(string path) =>
        StoredJson.Parse(File.ReadAllText(path, Utf8)) as JsonArray
        ?? throw new JsonException("The playlist's top level is not an array.");

    /// <summary>
    /// A member of an element as text: a string as it is, a number or true/false as written; a missing member,
    /// null, a nested object or array, and any member of an element that is not an object read as "".
    /// </summary>
    public static string Member(JsonNode? element, string key)
    {
        if (element is not JsonObject obj || obj[key] is not JsonValue value) return "";
        return value.GetValueKind() switch
        {
            JsonValueKind.String => value.GetValue<string>(),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.ToJsonString(),
            _ => "",
        };
    }

    public static string ToText(JsonArray playlist) => playlist.ToJsonString(Compact);

    /// <summary>
    /// Replaces the file with the array's compact text, never leaving half a file behind. False when the write
    /// failed; the failure is logged and the old file stays.
    /// </summary>
    public static bool Write(string path, JsonArray playlist) => Platform.Storage.Write(path, () => ToText(playlist));

    /// <summary>A cleared playlist is a file of zero bytes, not an empty array.</summary>
    public static bool WriteEmpty(string path) => Platform.Storage.WriteBytes(path, []);
}
