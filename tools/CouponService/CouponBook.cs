using System.Text.Json;

namespace CouponService;

/// <summary>How often a code may be redeemed.</summary>
public enum CodeUse { Many, Once, Spent }

/// <summary>
/// The codes and what each answers: 1 while a code may be redeemed, 0 otherwise. The only thing kept is which
/// one-use codes have been used (the codes themselves, one a line): nothing about who asked or when.
/// </summary>
public sealed class CouponBook
{
    public const int Granted = 1;
    public const int NotAvailable = 0;

    private readonly Dictionary<string, CodeUse> _codes;
    private readonly HashSet<string> _used;
    private readonly string? _usedFile;
    private readonly Lock _gate = new();

    public CouponBook(IReadOnlyDictionary<string, CodeUse> codes, string? usedFile = null)
    {
        _codes = new Dictionary<string, CodeUse>(codes, StringComparer.Ordinal);
        _usedFile = usedFile;
        _used = new HashSet<string>(StringComparer.Ordinal);
        if (usedFile != null && File.Exists(usedFile))
            foreach (var line in File.ReadAllLines(usedFile))
                if (line.Length > 0) _used.Add(Unescape(line));
    }

    /// <summary>Reads a codes file: {"codes": [{"code": "...", "uses": "many" | "once" | "spent"}]}.</summary>
    public static CouponBook Load(string codesFile, string? usedFile = null)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(codesFile),
            new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var codes = new Dictionary<string, CodeUse>(StringComparer.Ordinal);
        foreach (var entry in doc.RootElement.GetProperty("codes").EnumerateArray())
        {
            var code = entry.GetProperty("code").GetString() ?? throw new FormatException("A code must be a string.");
            var uses = entry.GetProperty("uses").GetString() switch
            {
                "many" => CodeUse.Many,
                "once" => CodeUse.Once,
                "spent" => CodeUse.Spent,
                var other => throw new FormatException($"Code '{code}': uses must be many, once or spent, not '{other}'."),
            };
            if (!codes.TryAdd(code, uses)) throw new FormatException($"Code '{code}' is listed twice.");
        }
        return new CouponBook(codes, usedFile);
    }

    /// <summary>Redeems a code: 1 when it may be, and then a one-use code is used up; 0 otherwise.</summary>
    public int Redeem(string code)
    {
        if (!_codes.TryGetValue(code, out var use)) return NotAvailable;
        switch (use)
        {
            case CodeUse.Many:
                return Granted;
            case CodeUse.Once:
                lock (_gate)
                {
                    if (!_used.Add(code)) return NotAvailable;
                    Keep();
                    return Granted;
                }
            default:
                return NotAvailable;
        }
    }

    // The whole list rewritten through a temporary file, so a crash never leaves half of it.
    private void Keep()
    {
        if (_usedFile == null) return;
        var temp = _usedFile + ".tmp";
        File.WriteAllLines(temp, _used.Order(StringComparer.Ordinal).Select(Escape));
        File.Move(temp, _usedFile, overwrite: true);
    }

    // A code may hold a line break; the file keeps one code a line.
    private static string Escape(string code) => code.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\r", "\\r");

    private static string Unescape(string line)
    {
        var sb = new System.Text.StringBuilder(line.Length);
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] != '\\' || i + 1 == line.Length) { sb.Append(line[i]); continue; }
            var next = line[++i];
            sb.Append(next switch { 'n' => '\n', 'r' => '\r', _ => next });
        }
        return sb.ToString();
    }
}
