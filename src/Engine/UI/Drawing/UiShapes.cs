using System.Numerics;

namespace Engine;

/// <summary>Outlines of the UI's shapes as point lists (clockwise on screen), in the box's own units.</summary>
public static class UiShapes
{
    /// <summary>A rectangle with round corners; the radius is limited to half the shorter side.</summary>
    public static void RoundedRect(UiBox b, float radius, int segmentsPerCorner, List<Vector2> into)
    {
        into.Clear();
        var r = MathF.Min(MathF.Max(0f, radius), MathF.Min(b.Width, b.Height) * 0.5f);
        if (r <= 0.01f || segmentsPerCorner < 1)
        {
            into.Add(new Vector2(b.X, b.Y));
            into.Add(new Vector2(b.Right, b.Y));
            into.Add(new Vector2(b.Right, b.Bottom));
            into.Add(new Vector2(b.X, b.Bottom));
            return;
        }
        // Corner centres, starting top-left, each arc swept clockwise on screen.
        Span<Vector2> centres = [new(b.X + r, b.Y + r), new(b.Right - r, b.Y + r), new(b.Right - r, b.Bottom - r), new(b.X + r, b.Bottom - r)];
        for (var corner = 0; corner < 4; corner++)
        {
            var start = MathF.PI + corner * MathF.PI * 0.5f;
            for (var s = 0; s <= segmentsPerCorner; s++)
            {
                var a = start + s * (MathF.PI * 0.5f) / segmentsPerCorner;
                into.Add(centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
    }

    public static void Ellipse(UiBox b, int segments, List<Vector2> into)
    {
        into.Clear();
        var c = b.Center;
        var rx = b.Width * 0.5f;
        var ry = b.Height * 0.5f;
        for (var i = 0; i < segments; i++)
        {
            var a = -MathF.PI * 0.5f + i * MathF.Tau / segments;
            into.Add(c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry));
        }
    }

    /// <summary>
    /// The part of a box (or of the ellipse inside it) swept by a hand turning clockwise from twelve o'clock through amount × 360°:
    /// the centre followed by points along the box's edge.
    /// </summary>
    public static void RadialFill(UiBox b, float amount, List<Vector2> into, bool ellipse = false)
    {
        into.Clear();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        var c = b.Center;
        into.Add(c);
        var end = amount * MathF.Tau;
        // Corner angles (clockwise from up) so the outline follows the edges exactly.
        var hw = b.Width * 0.5f;
        var hh = b.Height * 0.5f;
        if (ellipse)
        {
            var n = Math.Max(2, (int)MathF.Ceiling(64 * amount));
            for (var i = 0; i <= n; i++)
            {
                var a = end * i / n;
                into.Add(c + new Vector2(MathF.Sin(a) * hw, -MathF.Cos(a) * hh));
            }
            return;
        }
        var cornerTr = MathF.Atan2(hw, hh);
        Span<float> corners = [cornerTr, MathF.PI - cornerTr, MathF.PI + cornerTr, MathF.Tau - cornerTr];
        const int steps = 32;
        var next = 0;
        for (var i = 0; i <= steps; i++)
        {
            var a = end * i / steps;
            while (next < 4 && corners[next] < a)
            {
                into.Add(EdgePoint(c, hw, hh, corners[next]));
                next++;
            }
            into.Add(EdgePoint(c, hw, hh, a));
        }
    }

    /// <summary>
    /// The two arcs of a ring's sector: points along the outer and the inner circle of the circle inscribed in the
    /// box, from startDegrees turning clockwise from twelve o'clock through sweepDegrees, one list per arc, the
    /// same count in each.
    /// </summary>
    public static void RingSectorArcs(UiBox b, float innerFraction, float startDegrees, float sweepDegrees, int segments,
        List<Vector2> outer, List<Vector2> inner)
    {
        outer.Clear();
        inner.Clear();
        if (sweepDegrees <= 0f || segments < 1) return;
        var c = b.Center;
        var r = MathF.Min(b.Width, b.Height) * 0.5f;
        var ri = r * Math.Clamp(innerFraction, 0f, 1f);
        var start = startDegrees * MathF.PI / 180f;
        var sweep = MathF.Min(sweepDegrees, 360f) * MathF.PI / 180f;
        for (var i = 0; i <= segments; i++)
        {
            var a = start + sweep * i / segments;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            outer.Add(c + d * r);
            inner.Add(c + d * ri);
        }
    }

    /// <summary>
    /// The outline moved outwards by <paramref name="distance"/> (inwards when negative) along each corner's
    /// mitred normal, for a closed outline clockwise on screen. Sharp corners are capped at twice the distance.
    /// </summary>
    public static void Offset(List<Vector2> path, float distance, List<Vector2> into)
    {
        into.Clear();
        var n = path.Count;
        for (var i = 0; i < n; i++)
        {
            var p = path[i];
            // Neighbours at the same place (where a pill's corner arcs meet) have no direction: look past them.
            var before = 1;
            while (before < n && Vector2.DistanceSquared(path[(i + n - before) % n], p) < 1e-10f) before++;
            var after = 1;
            while (after < n && Vector2.DistanceSquared(path[(i + after) % n], p) < 1e-10f) after++;
            var a = OutwardNormal(path[(i + n - before) % n], p);
            var b = OutwardNormal(p, path[(i + after) % n]);
            var m = a + b;
            var len = m.Length();
            if (len < 1e-6f)
            {
                into.Add(p + a * distance);
                continue;
            }
            m /= len;
            // Mitre: the corner moves 1/cos(half the turn) times the distance, capped.
            var cos = Vector2.Dot(m, a);
            into.Add(p + m * (distance / MathF.Max(cos, 0.5f)));
        }
    }

    // Clockwise on screen (y down), the outside of an edge is to the left of its direction of travel.
    private static Vector2 OutwardNormal(Vector2 from, Vector2 to)
    {
        var e = to - from;
        var len = e.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(e.Y, -e.X) / len;
    }

    private static Vector2 EdgePoint(Vector2 c, float hw, float hh, float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.PositiveInfinity;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.PositiveInfinity;
        return c + d * MathF.Min(tx, ty);
    }
}
