/*
 * Turns the argument list into an options object in one pass from left to right. Options known
 * here fill their own properties, --key=value pairs go to Extra for the game, and anything else
 * throws an ArgumentException, which EngineHost.Run prints with Usage. Nullable properties stay
 * null when their option is absent, so the host can tell that from a given 0.
 */
using System.Globalization;

namespace Engine;

/// <summary>The command line every host understands.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public string? DataDirectory { get; init; }
    public string? Screenshot { get; init; }
    public string? Script { get; init; }
    public string? DeviceId { get; init; }
    public int? Scene { get; init; }
    public bool Benchmark { get; init; }
    public int? Seed { get; init; }
    /// <summary>Options this parser does not know, left for the game (settings overrides).</summary>
    public IReadOnlyDictionary<string, string> Extra { get; init; } = new Dictionary<string, string>();

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        bool headless = false, bench = false;
        long? frames = null;
        int? scene = null, seed = null;
        string? dataDir = null, shot = null, script = null, device = null;
        var extra = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Moves i onto the value it returns, so the loop does not read that value as an
            // option: after --frames 10 it goes on behind the 10. An option that ends the list
            // throws.
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value.");
            switch (a)
            {
                case "--headless": headless = true; break;
                case "--benchmark": bench = true; break;
                case "--frames": frames = ParseLong(a, Value()); break;
                case "--data-dir": dataDir = Value(); break;
                case "--screenshot": shot = Value(); break;
                case "--script": script = Value(); break;
                case "--device-id": device = Value(); break;
                case "--scene": scene = (int)ParseLong(a, Value()); break;
                case "--seed": seed = (int)ParseLong(a, Value()); break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal) && a.Contains('='))
                    {
                        // The first equals sign splits, so --a=b=c stores "b=c" under "a". A
                        // repeated key keeps its last value, and keys differ by case.
                        var eq = a.IndexOf('=');
                        extra[a[2..eq]] = a[(eq + 1)..];
                        break;
                    }
                    throw new ArgumentException($"Unknown option: {a}");
            }
        }
        return new LaunchOptions
        {
            Headless = headless, Frames = frames, DataDirectory = dataDir, Screenshot = shot, Script = script,
            DeviceId = device, Scene = scene, Benchmark = bench, Seed = seed, Extra = extra,
        };
    }

    /// <summary>
    /// Accepts whole numbers from 0 up, whatever the machine's culture; -1, 1.5 or a number too
    /// large for a long throws with the option's name.
    /// </summary>
    private static long ParseLong(string option, string value) =>
        long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v
            : throw new ArgumentException($"{option} needs a non-negative number, got '{value}'.");

    /// <summary>
    /// Kept by hand, so a new case in Parse needs its entry here too.
    /// </summary>
    public const string Usage =
        "options: --headless  --frames N  --data-dir DIR  --screenshot FILE  --script FILE  --device-id ID  --scene N  --seed N  --benchmark  --key=value";
}
