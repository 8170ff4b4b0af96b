/*
 * Rectangle and padding arithmetic for the UI. Both types are immutable values, so operations
 * return a new box. Intersect and Inset clamp sizes at zero, while the constructor and FromMinMax
 * accept negative ones.
 */
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle: top-left corner and size, y pointing down.</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static UiBox FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// Left and top edges are inside, right and bottom are not: a box from 0 to 10 contains 0 but
    /// not 10, so touching boxes never share a point. Empty boxes contain nothing, and a NaN point
    /// fails every comparison.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public UiBox Intersect(UiBox o)
    {
        var x0 = MathF.Max(X, o.X);
        var y0 = MathF.Max(Y, o.Y);
        var x1 = MathF.Min(Right, o.Right);
        var y1 = MathF.Min(Bottom, o.Bottom);
        // Boxes that don't overlap give an empty result: spans 0 to 10 and 20 to 30 yield X 20,
        // width 0.
        return new UiBox(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public UiBox Inset(float left, float top, float right, float bottom) =>
        new(X + left, Y + top, MathF.Max(0f, Width - left - right), MathF.Max(0f, Height - top - bottom));

    public UiBox Inset(float all) => Inset(all, all, all, all);

    /// <summary>Screen bounds of this box after a 2D transform.</summary>
    public UiBox TransformBounds(Matrix3x2 m)
    {
        // All four corners are needed because a rotation can make any of them the extreme; a 2 x 2
        // box turned 45 degrees has bounds about 2.83 wide.
        var a = Vector2.Transform(new Vector2(X, Y), m);
        var b = Vector2.Transform(new Vector2(Right, Y), m);
        var c = Vector2.Transform(new Vector2(Right, Bottom), m);
        var d = Vector2.Transform(new Vector2(X, Bottom), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return FromMinMax(min, max);
    }

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}

/// <summary>Space kept free inside a layout group's edges.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    public static UiPadding All(float v) => new(v, v, v, v);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
