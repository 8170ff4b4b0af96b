using System.Text;

namespace Game.Tests.Support;

/// <summary>
/// Damages JSON files the way disks, editors and other programs do: characters changed, spans cut or repeated,
/// tokens dropped in (broken surrogates, repeated names, huge numbers, deep nesting), files cut short, bytes that
/// are not UTF-8. Driven by the caller's random generator, so a seed gives the same cases every run.
/// </summary>
public static class JsonMutator
{
    private static readonly string[] Tokens =
    [
        "\"\\ud800\"", "\"\\udc00\"", "\\ud800", "\\udfff\\ud800", "\"\\ud83c\\udfb5\"", "{\"a\":1,\"a\":2}", "\"id\":\"x\",",
        "\"carros\":[0],", "1e400", "-0", "0.5", "99999999999999999999", "-1", "null", "true", "[", "]", "{", "}", ",", ":",
        "\"", "\\", "\\u", "\\u00", "\"\\u0000\"", "\uFEFF", "\u00e9", "🎵", "/* x */", "NaN", "'a'", "\t\n ",
        new string('[', 70) + new string(']', 70), "{\"t\":" + new string('[', 30) + "1" + new string(']', 30) + "}",
    ];

    private const string Alphabet = "{}[],:\"\\0123456789.-+eEtrufalsn abcxyz\u00e9\u00e7\ud83c\udfb5\u0000\n";

    /// <summary>One to three damages to text, then at times to its UTF-8 bytes.</summary>
    public static byte[] Mutate(Random rng, string text)
    {
        var s = new StringBuilder(text);
        var count = 1 + rng.Next(3);
        for (var i = 0; i < count; i++) MutateText(rng, s);
        var bytes = Encoding.UTF8.GetBytes(s.ToString());
        if (rng.Next(8) == 0) bytes = MutateBytes(rng, bytes);
        return bytes;
    }

    private static void MutateText(Random rng, StringBuilder s)
    {
        var at = s.Length == 0 ? 0 : rng.Next(s.Length + 1);
        switch (rng.Next(7))
        {
            case 0 when s.Length > 0: // one character changed
                s[Math.Min(at, s.Length - 1)] = Alphabet[rng.Next(Alphabet.Length)];
                break;
            case 1 when s.Length > 0: // a span cut out
                s.Remove(Math.Min(at, s.Length - 1), Math.Min(1 + rng.Next(8), s.Length - Math.Min(at, s.Length - 1)));
                break;
            case 2 when s.Length > 0: // a span repeated
                var from = rng.Next(s.Length);
                var length = Math.Min(1 + rng.Next(16), s.Length - from);
                s.Insert(at, s.ToString(from, length));
                break;
            case 3: // a token dropped in
                s.Insert(at, Tokens[rng.Next(Tokens.Length)]);
                break;
            case 4: // the file cut short
                s.Length = at;
                break;
            case 5: // a broken surrogate inside a string
                var quote = s.ToString().IndexOf('"', at);
                if (quote >= 0) s.Insert(quote + 1, rng.Next(2) == 0 ? "\\ud800" : "\\udc00");
                break;
            default: // a member name repeated
                var name = s.ToString().IndexOf("\":", at, StringComparison.Ordinal);
                var open = name > 0 ? s.ToString().LastIndexOf('"', name - 1) : -1;
                var brace = s.ToString().IndexOf('{');
                if (open >= 0 && brace >= 0) s.Insert(brace + 1, s.ToString(open, name + 2 - open) + "0,");
                break;
        }
    }

    private static byte[] MutateBytes(Random rng, byte[] bytes)
    {
        var list = bytes.ToList();
        switch (rng.Next(4))
        {
            case 0 when list.Count > 0:
                list[rng.Next(list.Count)] = (byte)rng.Next(256);
                break;
            case 1:
                list.InsertRange(0, new byte[] { 0xEF, 0xBB, 0xBF }); // a byte-order mark
                break;
            case 2:
                list.Insert(rng.Next(list.Count + 1), (byte)(0x80 + rng.Next(0x80))); // not UTF-8
                break;
            default:
                list.InsertRange(rng.Next(list.Count + 1), new byte[] { 0xED, 0xA0, 0x80 }); // an encoded lone surrogate
                break;
        }
        return list.ToArray();
    }
}
