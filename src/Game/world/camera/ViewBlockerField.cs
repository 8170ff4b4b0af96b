using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// The town's view blockers in world space, in squares of the ground, for the on-foot camera's sweep: how far a
/// ball gets along a line before it meets one. Built once, on the first question: the blockers stand still.
/// </summary>
public sealed class ViewBlockerField : Component
{
    /// <summary>Side of the squares the blockers are filed under, metres.</summary>
    public float cellSize = 16f;

    private readonly record struct Shape(Vector3 Centre, Quaternion Inverse, Vector3 Half, float Radius);

    private Shape[] _shapes = [];
    private Dictionary<long, int[]> _cells = new();
    private bool _built;

    public int Count
    {
        get
        {
            Build();
            return _shapes.Length;
        }
    }

    /// <summary>
    /// Distance along <paramref name="direction"/> (unit length) at which a ball of <paramref name="radius"/> from
    /// <paramref name="from"/> first meets a blocker, at most <paramref name="length"/>; 0 when it starts in one.
    /// </summary>
    public float Reach(Vector3 from, Vector3 direction, float length, float radius)
    {
        Build();
        if (_shapes.Length == 0) return length;
        var to = from + direction * length;
        var (x0, z0) = Cell(Vector3.Min(from, to) - new Vector3(radius));
        var (x1, z1) = Cell(Vector3.Max(from, to) + new Vector3(radius));
        var reach = length;
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var inCell)) continue;
                foreach (var i in inCell) reach = MathF.Min(reach, Entry(_shapes[i], from, direction, reach, radius));
            }
        return reach;
    }

    protected override void OnCopied()
    {
        _shapes = [];
        _cells = new Dictionary<long, int[]>();
        _built = false;
    }

    // Where a ray first enters the shape grown by the ball's radius (a box grows square-cornered: never less room).
    private static float Entry(in Shape s, Vector3 from, Vector3 direction, float within, float radius)
    {
        if (s.Radius > 0f) return BallEntry(s.Centre, s.Radius + radius, from, direction, within);
        var o = Vector3.Transform(from - s.Centre, s.Inverse);
        var d = Vector3.Transform(direction, s.Inverse);
        var half = s.Half + new Vector3(radius);
        float enter = 0f, exit = within;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-8f)
            {
                if (MathF.Abs(oa) > ha) return within;
                continue;
            }
            var t0 = (-ha - oa) / da;
            var t1 = (ha - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return within;
        }
        return enter;
    }

    private static float BallEntry(Vector3 centre, float r, Vector3 from, Vector3 direction, float within)
    {
        var m = from - centre;
        var c = Vector3.Dot(m, m) - r * r;
        if (c <= 0f) return 0f;
        var b = Vector3.Dot(m, direction);
        if (b > 0f) return within;
        var disc = b * b - c;
        if (disc < 0f) return within;
        var t = -b - MathF.Sqrt(disc);
        return t < within ? t : within;
    }

    private void Build()
    {
        if (_built) return;
        _built = true;
        var shapes = new List<Shape>();
        var cells = new Dictionary<long, List<int>>();
        foreach (var b in Runtime.FindAll<ViewBlocker>())
        {
            var t = b.Transform;
            var scale = Vector3.Abs(t.LossyScale);
            var centre = t.TransformPoint(b.center);
            var shape = b.sphere
                ? new Shape(centre, Quaternion.Identity, Vector3.Zero, b.size.X * 0.5f * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)))
                : new Shape(centre, Quaternion.Inverse(t.Rotation), b.size * scale * 0.5f, 0f);
            var reach = shape.Radius > 0f ? shape.Radius : shape.Half.Length();
            var index = shapes.Count;
            shapes.Add(shape);
            var (x0, z0) = Cell(centre - new Vector3(reach));
            var (x1, z1) = Cell(centre + new Vector3(reach));
            for (var x = x0; x <= x1; x++)
                for (var z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue(Key(x, z), out var list)) cells[Key(x, z)] = list = new List<int>();
                    list.Add(index);
                }
        }
        _shapes = shapes.ToArray();
        _cells = cells.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray());
    }

    private (int X, int Z) Cell(Vector3 p) => ((int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Z / cellSize));

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
