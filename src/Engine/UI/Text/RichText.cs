/*
 * Turns marked-up text into a flat list of styled spans, and gives plain text by joining those
 * spans again. Parse scans left to right and hands whatever lies between a '<' and the next '>' to
 * TryApply, which either updates the open styles or refuses, leaving the characters as literal
 * text. Open colours and sizes are stacks whose last entry is in force; bold is a nesting count. A
 * span takes its style when it is flushed, so pending text must be flushed before any style
 * changes.
 */
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>A piece of text in one style; a null colour or size means the label's own.</summary>
public readonly record struct TextSpan(string Text, Color4? Color = null, bool Bold = false, float? Size = null);

/// <summary>
/// Rich-text markup: &lt;color #fa0&gt;, &lt;color=#ffaa00&gt;, &lt;color="red"&gt; … &lt;/color&gt;, &lt;b&gt; … &lt;/b&gt;
/// and &lt;size=30&gt; … &lt;/size&gt;. Tags nest; a tag left open runs to the end. Anything that is not one of
/// these tags, or a closing tag with nothing to close, is shown as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color4> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color4.White, ["black"] = Color4.Black, ["red"] = new(1f, 0f, 0f),
        ["green"] = new(0f, 0.5f, 0f), ["lime"] = new(0f, 1f, 0f), ["blue"] = new(0f, 0f, 1f),
        ["yellow"] = new(1f, 0.92f, 0.016f), ["orange"] = new(1f, 0.647f, 0f), ["cyan"] = new(0f, 1f, 1f),
        ["magenta"] = new(1f, 0f, 1f), ["grey"] = new(0.5f, 0.5f, 0.5f), ["gray"] = new(0.5f, 0.5f, 0.5f),
    };

    public static List<TextSpan> Parse(string text)
    {
        var spans = new List<TextSpan>();
        var colors = new List<Color4>();
        var sizes = new List<float>();
        var bold = 0;
        var sb = new StringBuilder();

        void Flush()
        {
            // Adjacent tags leave nothing pending, so "<b></b>" adds no empty span.
            if (sb.Length == 0) return;
            spans.Add(new TextSpan(sb.ToString(), colors.Count > 0 ? colors[^1] : null, bold > 0,
                sizes.Count > 0 ? sizes[^1] : null));
            sb.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    // After a refusal only the '<' is consumed, so a tag further in is still
                    // found: "<x<b>y" gives a plain "<x" and a bold "y".
                    if (TryApply(tag, colors, sizes, ref bold, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return spans;
    }

    /// <summary>The text without the tags this parser understands.</summary>
    public static string Strip(string text) => string.Concat(Parse(text).Select(s => s.Text));

    /// <summary>
    /// Returns true only once the style has changed; each refusal comes before the flush, so a
    /// literal tag does not split a span.
    /// </summary>
    private static bool TryApply(ReadOnlySpan<char> tag, List<Color4> colors, List<float> sizes, ref int bold, Action flush)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            bold++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0) return false;
            flush();
            bold--;
            return true;
        }
        // Each kind closes independently of the others: in "<b><color=red>x</b>y</color>" the "y"
        // is red but not bold.
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0) return false;
            flush();
            colors.RemoveAt(colors.Count - 1);
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count == 0) return false;
            flush();
            sizes.RemoveAt(sizes.Count - 1);
            return true;
        }
        if (TagValue(tag, "color") is { } colorText)
        {
            if (!TryColor(colorText, out var c)) return false;
            flush();
            colors.Add(c);
            return true;
        }
        if (TagValue(tag, "size") is { } sizeText)
        {
            // Invariant culture makes "1.5" read alike on every machine; zero and negative sizes
            // are refused.
            if (!float.TryParse(sizeText, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0) return false;
            flush();
            sizes.Add(s);
            return true;
        }
        return false;
    }

    /// <summary>The value of "name=value", "name value" or name="value"; null if the tag is not that name.</summary>
    private static string? TagValue(ReadOnlySpan<char> tag, string name)
    {
        if (!tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag.Length <= name.Length) return null;
        // A separator must follow the name, so "colorful" is not taken for a colour tag.
        var sep = tag[name.Length];
        if (sep != '=' && sep != ' ') return null;
        var v = tag[(name.Length + 1)..].Trim();
        // Handles spaces around the sign: "color = red" splits at the space, leaving "= red".
        if (v.Length > 0 && v[0] == '=') v = v[1..].Trim();
        // The length check keeps a lone quote from being sliced as a pair.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v.Length == 0 ? null : v.ToString();
    }

    private static bool TryColor(string v, out Color4 c)
    {
        // Hex needs its '#': "ffaa00" is looked up as a name and fails.
        if (v.StartsWith('#')) return Color4.TryParseHex(v, out c);
        return Named.TryGetValue(v, out c);
    }
}
