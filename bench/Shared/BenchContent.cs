using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace RenderBench;

/// <summary>
/// The content both render benchmarks draw, so their frame times compare: a ground plane, a cylinder,
/// N boxes of town-like sizes spread in front of the camera, and one line of text.
/// </summary>
public static class BenchContent
{
    public const int Width = 1280;
    public const int Height = 720;
    public const float GroundSize = 400f;
    public static readonly Vector3 CameraPosition = new(0f, 8f, 18f);
    public static readonly Vector3 CameraTarget = new(0f, 1f, -12f);
    public const float FieldOfView = 55f;
    public static readonly Vector3 CylinderPosition = new(6f, 0.1f, 4f);
    public const string Text = "Garagem Livre – 60 km/h";
    public const float TextSize = 24f;

    public readonly record struct Box(Vector3 Centre, Vector3 Size, Vector3 Colour);

    /// <summary>Boxes on a jittered grid, the same for a given count in every run.</summary>
    public static Box[] Boxes(int count)
    {
        var rng = new Random(1234);
        var boxes = new Box[count];
        var columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
        for (var i = 0; i < count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            var size = new Vector3(1f + rng.NextSingle() * 4f, 0.8f + rng.NextSingle() * 7f, 1f + rng.NextSingle() * 4f);
            var x = (col - (columns - 1) * 0.5f) * 8f + (rng.NextSingle() - 0.5f) * 2f;
            var z = -6f - row * 8f + (rng.NextSingle() - 0.5f) * 2f;
            var colour = new Vector3(0.35f + rng.NextSingle() * 0.6f, 0.35f + rng.NextSingle() * 0.6f, 0.35f + rng.NextSingle() * 0.6f);
            boxes[i] = new Box(new Vector3(x, size.Y * 0.5f, z), size, colour);
        }
        return boxes;
    }

    public static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : fallback;
    }

    public static string? StringOption(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static double SinceProcessStartMs() =>
        (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
}
