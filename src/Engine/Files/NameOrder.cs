namespace Engine;

/// <summary>
/// The order of names in listings, the same on every machine: letters with accents sort with their base letter
/// (Água next to agenda, not after zebra), case is ignored, and runs of digits compare by value (faixa 2 before
/// faixa 10). Ties fall back to the plain names so the order is total.
/// </summary>
public sealed class NameOrder : IComparer<string>
{
    public static readonly NameOrder Instance = new();

    // Base letters for U+00C0..U+017F (Latin-1 Supplement and Latin Extended-A), lower case; '\0' keeps the char.
    private const string Latin1 = "aaaaaa\u0001ceeeeiiiidnooooo\0ouuuuy\u0002\u0003aaaaaa\u0001ceeeeiiiidnooooo\0ouuuuy\u0002y";
    private const string ExtendedA =
        "aaaaaaccccccccddddeeeeeeeeeegggggggghhhhiiiiiiiiii\u0004\u0004jjkkkllllllllllnnnnnnnnnoooooo\u0005\u0005rrrrrrssssssssttttttuuuuuuuuuuuuwwyyyzzzzzzs";

    public int Compare(string? x, string? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x == null) return -1;
        if (y == null) return 1;
        var c = CompareFolded(Fold(x), Fold(y));
        if (c != 0) return c;
        c = string.CompareOrdinal(x.ToLowerInvariant(), y.ToLowerInvariant());
        return c != 0 ? c : string.CompareOrdinal(x, y);
    }

    internal static int CompareEntries(FileEntry a, FileEntry b)
    {
        if (a.IsDirectory != b.IsDirectory) return a.IsDirectory ? -1 : 1;
        var c = CompareFolded(a.SortKey, b.SortKey);
        if (c != 0) return c;
        c = string.CompareOrdinal(a.Name.ToLowerInvariant(), b.Name.ToLowerInvariant());
        return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
    }

    /// <summary>The name in lower case with accents taken off the Latin letters.</summary>
    public static string Fold(string name)
    {
        var lower = name.ToLowerInvariant();
        var needs = false;
        foreach (var ch in lower)
            if (ch >= '\u00C0' && ch <= '\u017F') { needs = true; break; }
        if (!needs) return lower;
        var sb = new System.Text.StringBuilder(lower.Length + 4);
        foreach (var ch in lower)
        {
            var mapped = ch switch
            {
                >= '\u00C0' and <= '\u00FF' => Latin1[ch - '\u00C0'],
                >= '\u0100' and <= '\u017F' => ExtendedA[ch - '\u0100'],
                _ => '\0',
            };
            switch (mapped)
            {
                case '\0': sb.Append(ch); break;
                case '\u0001': sb.Append("ae"); break;
                case '\u0002': sb.Append("th"); break;
                case '\u0003': sb.Append("ss"); break;
                case '\u0004': sb.Append("ij"); break;
                case '\u0005': sb.Append("oe"); break;
                default: sb.Append(mapped); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Ordinal comparison, except that runs of ASCII digits compare by their value.</summary>
    private static int CompareFolded(string a, string b)
    {
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            if (char.IsAsciiDigit(a[i]) && char.IsAsciiDigit(b[j]))
            {
                int si = i, sj = j;
                while (si < a.Length && a[si] == '0') si++;
                while (sj < b.Length && b[sj] == '0') sj++;
                int ei = si, ej = sj;
                while (ei < a.Length && char.IsAsciiDigit(a[ei])) ei++;
                while (ej < b.Length && char.IsAsciiDigit(b[ej])) ej++;
                var len = (ei - si).CompareTo(ej - sj);
                if (len != 0) return len;
                var digits = string.CompareOrdinal(a, si, b, sj, ei - si);
                if (digits != 0) return digits;
                var zeros = (si - i).CompareTo(sj - j);
                if (zeros != 0) return zeros;
                i = ei;
                j = ej;
                continue;
            }
            if (a[i] != b[j]) return a[i].CompareTo(b[j]);
            i++;
            j++;
        }
        return (a.Length - i).CompareTo(b.Length - j);
    }
}
