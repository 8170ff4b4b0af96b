using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace KillTest;

/// <summary>What one look at a data directory found: cars missing from the save, files the game could not read, temporaries.</summary>
public sealed record Findings(int LostCars, List<string> Broken, List<string> LeftByThisKill, List<string> Leftover);

/// <summary>
/// Reads the game's files as the next start would need them: the save (compact "id" then "carros"), the playlist
/// (zero bytes, or an array of title/path objects) and the preferences (one object).
/// </summary>
public static partial class StoredFilesCheck
{
    public const string SavePath = "occ/.svgmqalo.clkjs";

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    [GeneratedRegex(@"^\..+\.(\d+)\.tmp$")]
    private static partial Regex Temporary();

    /// <param name="required">Cars the save must list; a missing save counts them all lost unless it may be missing.</param>
    /// <param name="killedPid">The process just killed: its temporaries are expected, anyone else's are left over.</param>
    public static Findings Look(string dataDir, string deviceId, IReadOnlyCollection<int> required, bool saveMayBeMissing, int killedPid)
    {
        var broken = new List<string>();
        var lost = 0;
        var save = Path.Combine(dataDir, SavePath);
        if (!File.Exists(save))
        {
            if (!saveMayBeMissing) lost = required.Count;
        }
        else if (ReadSave(save, deviceId) is { } cars) lost = required.Count(c => !cars.Contains(c));
        else
        {
            broken.Add(save);
            lost = required.Count;
        }

        var playlist = Path.Combine(dataDir, "Playlist.json");
        if (File.Exists(playlist) && !PlaylistReadable(playlist)) broken.Add(playlist);
        var prefs = Path.Combine(dataDir, "prefs.json");
        if (File.Exists(prefs) && !IsObject(prefs)) broken.Add(prefs);

        var mine = new List<string>();
        var others = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories))
        {
            var m = Temporary().Match(Path.GetFileName(file));
            if (!m.Success) continue;
            var pid = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            (pid == killedPid ? mine : others).Add(file);
        }
        return new Findings(lost, broken, mine, others);
    }

    /// <summary>The listed cars of a save in the game's format for this device, or null.</summary>
    public static HashSet<int>? ReadSave(string path, string deviceId)
    {
        try
        {
            var text = Strict.GetString(File.ReadAllBytes(path));
            using var doc = JsonDocument.Parse(text);
            var members = doc.RootElement.EnumerateObject().ToList();
            if (members.Count != 2 || members[0].Name != "id" || members[1].Name != "carros") return null;
            if (members[0].Value.GetString() != deviceId || members[1].Value.ValueKind != JsonValueKind.Array) return null;
            var cars = members[1].Value.EnumerateArray().Select(e => e.GetInt32()).ToList();
            // Written compact, each car once.
            var compact = $"{{\"id\":{JsonSerializer.Serialize(deviceId)},\"carros\":[{string.Join(",", cars)}]}}";
            return text == compact && cars.Distinct().Count() == cars.Count ? cars.ToHashSet() : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or DecoderFallbackException or IOException)
        {
            return null;
        }
    }

    private static bool PlaylistReadable(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length == 0) return true;
            using var doc = JsonDocument.Parse(Strict.GetString(bytes));
            return doc.RootElement.ValueKind == JsonValueKind.Array && doc.RootElement.EnumerateArray().All(e =>
                e.ValueKind == JsonValueKind.Object && e.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String &&
                e.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or DecoderFallbackException or IOException)
        {
            return false;
        }
    }

    private static bool IsObject(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(Strict.GetString(File.ReadAllBytes(path)));
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or IOException) { return false; }
    }
}
