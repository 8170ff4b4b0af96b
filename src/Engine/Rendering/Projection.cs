using System.Numerics;

namespace Engine;

/// <summary>A rectangle of a screen or render target in pixels, origin top-left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
    public float Aspect => Height > 0 ? Width / (float)Height : 1f;
}

/// <summary>A part of the screen as fractions of its size, origin top-left: (0.75, 0, 0.25, 0.25) is the top-right corner.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);

    /// <summary>The pixels it covers on a target of the given size, clipped to the target.</summary>
    public PixelRect ToPixels(int targetWidth, int targetHeight)
    {
        var x0 = Math.Clamp(X, 0f, 1f);
        var y0 = Math.Clamp(Y, 0f, 1f);
        var x1 = Math.Clamp(X + Width, 0f, 1f);
        var y1 = Math.Clamp(Y + Height, 0f, 1f);
        var px = (int)MathF.Round(x0 * targetWidth);
        var py = (int)MathF.Round(y0 * targetHeight);
        return new PixelRect(px, py, Math.Max(0, (int)MathF.Round(x1 * targetWidth) - px),
            Math.Max(0, (int)MathF.Round(y1 * targetHeight) - py));
    }
}

/// <summary>View and projection matrices in the engine's row-vector convention (v * M), clip space -1..1 in depth.</summary>
public static class Projection
{
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>An orthographic box <paramref name="halfHeight"/> units above and below the view centre.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        var halfWidth = halfHeight * aspect;
        return new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>World to view: the inverse of the viewer's rotation and position (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
}
