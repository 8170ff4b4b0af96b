using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Reads JSON that came from a file into a document that can always be written back. The document model
/// decodes strings lazily, so an escaped lone surrogate ("\ud800") parses fine and then throws at every
/// later read or write of the document; here every string and member name is decoded at once, a lone
/// surrogate becoming U+FFFD. A repeated member name, which the document model would also throw on
/// later, makes the text invalid.
/// </summary>
public static class StoredJson
{
    /// <summary>Parses the whole text; throws a <see cref="JsonException"/> when it is not one valid JSON value.</summary>
    public static JsonNode? Parse(string text)
    {
        // Duplicates are found here, not by the parser, which throws on a broken surrogate while comparing
        // names. The document stays alive with the numbers that point into it.
        var document = JsonDocument.Parse(text);
        return Build(document.RootElement);
    }

    private static JsonNode? Build(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                HashSet<string>? repairedNames = null;
                foreach (var member in element.EnumerateObject())
                {
                    var name = Name(member, out var repaired);
                    if (repaired) (repairedNames ??= new HashSet<string>(StringComparer.Ordinal)).Add(name);
                    if (!obj.ContainsKey(name)) obj.Add(name, Build(member.Value));
                    // Names that differ only in their broken surrogates are one name once repaired: the first stays.
                    else if (repairedNames?.Contains(name) != true)
                        throw new JsonException($"The member name '{name}' appears twice.");
                }
                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                foreach (var item in element.EnumerateArray()) array.Add(Build(item));
                return array;
            case JsonValueKind.String:
                return JsonValue.Create(Text(element));
            case JsonValueKind.Number:
                return JsonValue.Create(element);
            case JsonValueKind.True:
                return JsonValue.Create(true);
            case JsonValueKind.False:
                return JsonValue.Create(false);
            default:
                return null;
        }
    }

    private static string Text(JsonElement element)
    {
        try { return element.GetString()!; }
        catch (InvalidOperationException) { return Unescape(element.GetRawText()); }
    }

    private static string Name(JsonProperty member, out bool repaired)
    {
        repaired = false;
        try { return member.Name; }
        catch (InvalidOperationException)
        {
            repaired = true;
            return Unescape(member.ToString());
        }
    }

    /// <summary>
    /// Decodes the first string token of raw JSON text (quotes included), replacing every surrogate that has
    /// no partner with U+FFFD.
    /// </summary>
    internal static string Unescape(string raw)
    {
        var start = raw.IndexOf('"');
        var units = new StringBuilder(raw.Length);
        for (var i = start + 1; i < raw.Length && raw[i] != '"'; i++)
        {
            var c = raw[i];
            if (c != '\\' || i + 1 >= raw.Length)
            {
                units.Append(c);
                continue;
            }
            var escape = raw[++i];
            switch (escape)
            {
                case 'b': units.Append('\b'); break;
                case 'f': units.Append('\f'); break;
                case 'n': units.Append('\n'); break;
                case 'r': units.Append('\r'); break;
                case 't': units.Append('\t'); break;
                case 'u' when i + 4 < raw.Length &&
                              ushort.TryParse(raw.AsSpan(i + 1, 4), System.Globalization.NumberStyles.HexNumber, null, out var unit):
                    units.Append((char)unit);
                    i += 4;
                    break;
                default: units.Append(escape); break;
            }
        }
        return PairSurrogates(units);
    }

    private static string PairSurrogates(StringBuilder units)
    {
        for (var i = 0; i < units.Length; i++)
        {
            if (char.IsHighSurrogate(units[i]) && i + 1 < units.Length && char.IsLowSurrogate(units[i + 1])) i++;
            else if (char.IsSurrogate(units[i])) units[i] = '\uFFFD';
        }
        return units.ToString();
    }
}
