using System.Numerics;

namespace Engine;

/// <summary>The six faces of a cube map, in the order the GPU takes them.</summary>
public enum CubeFace
{
    PositiveX,
    NegativeX,
    PositiveY,
    NegativeY,
    PositiveZ,
    NegativeZ,
}

/// <summary>
/// A cube map's pixels on the CPU: six square RGBA faces, rows in the GPU's order (row 0 is the face's
/// t = 0 edge), so the same data uploads as it is. A direction looks up the texel the GPU would.
/// </summary>
public sealed class CubeMapFaces
{
    public const int BytesPerPixel = 4;

    public CubeMapFaces(int size)
    {
        if (size is < 1 or > 4096) throw new ArgumentOutOfRangeException(nameof(size), "A cube map face is 1 to 4096 pixels.");
        Size = size;
        Pixels = new byte[6 * size * size * BytesPerPixel];
    }

    public int Size { get; }
    /// <summary>All six faces one after another, +X, -X, +Y, -Y, +Z, -Z.</summary>
    public byte[] Pixels { get; }

    public Span<byte> Face(CubeFace face) => Pixels.AsSpan((int)face * Size * Size * BytesPerPixel, Size * Size * BytesPerPixel);

    /// <summary>The world direction through the centre of texel (x, y) of a face (y counts rows as stored).</summary>
    public static Vector3 Direction(CubeFace face, int x, int y, int size)
    {
        var s = 2f * (x + 0.5f) / size - 1f;
        var t = 2f * (y + 0.5f) / size - 1f;
        var d = face switch
        {
            CubeFace.PositiveX => new Vector3(1f, -t, -s),
            CubeFace.NegativeX => new Vector3(-1f, -t, s),
            CubeFace.PositiveY => new Vector3(s, 1f, t),
            CubeFace.NegativeY => new Vector3(s, -1f, -t),
            CubeFace.PositiveZ => new Vector3(s, -t, 1f),
            _ => new Vector3(-s, -t, -1f),
        };
        return Vector3.Normalize(d);
    }

    /// <summary>
    /// How a camera looks to draw a face so that its picture, read back bottom row first, is the face as stored:
    /// the direction it faces and its up.
    /// </summary>
    public static (Vector3 Forward, Vector3 Up) View(CubeFace face) => face switch
    {
        CubeFace.PositiveX => (Vector3.UnitX, -Vector3.UnitY),
        CubeFace.NegativeX => (-Vector3.UnitX, -Vector3.UnitY),
        CubeFace.PositiveY => (Vector3.UnitY, Vector3.UnitZ),
        CubeFace.NegativeY => (-Vector3.UnitY, -Vector3.UnitZ),
        CubeFace.PositiveZ => (Vector3.UnitZ, -Vector3.UnitY),
        _ => (-Vector3.UnitZ, -Vector3.UnitY),
    };

    /// <summary>The face and texel a direction falls on, as the GPU picks them (the largest axis wins).</summary>
    public static (CubeFace Face, int X, int Y) Locate(Vector3 d, int size)
    {
        var a = Vector3.Abs(d);
        CubeFace face;
        float s, t, m;
        if (a.X >= a.Y && a.X >= a.Z)
        {
            m = a.X;
            (face, s, t) = d.X >= 0 ? (CubeFace.PositiveX, -d.Z, -d.Y) : (CubeFace.NegativeX, d.Z, -d.Y);
        }
        else if (a.Y >= a.Z)
        {
            m = a.Y;
            (face, s, t) = d.Y >= 0 ? (CubeFace.PositiveY, d.X, d.Z) : (CubeFace.NegativeY, d.X, -d.Z);
        }
        else
        {
            m = a.Z;
            (face, s, t) = d.Z >= 0 ? (CubeFace.PositiveZ, d.X, -d.Y) : (CubeFace.NegativeZ, -d.X, -d.Y);
        }
        if (m <= 0f) return (CubeFace.PositiveY, size / 2, size / 2);
        int Texel(float v) => Math.Clamp((int)((v / m + 1f) * 0.5f * size), 0, size - 1);
        return (face, Texel(s), Texel(t));
    }

    /// <summary>The colour seen in a direction (nearest texel).</summary>
    public Color4 Sample(Vector3 direction)
    {
        var (face, x, y) = Locate(direction, Size);
        var i = (y * Size + x) * BytesPerPixel;
        var p = Face(face);
        return Color4.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    public void Set(CubeFace face, int x, int y, Color4 c)
    {
        var p = Face(face);
        var i = (y * Size + x) * BytesPerPixel;
        p[i] = ToByte(c.R);
        p[i + 1] = ToByte(c.G);
        p[i + 2] = ToByte(c.B);
        p[i + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Each face shrunk by a whole factor, every texel the mean of the block it covers: the soft picture a
    /// glossy (not mirror-like) surface shows, without the flicker of a sharp map seen small.
    /// </summary>
    public CubeMapFaces Downsampled(int factor)
    {
        if (factor < 1 || Size % factor != 0) throw new ArgumentOutOfRangeException(nameof(factor), "The factor must divide the face size.");
        if (factor == 1) return this;
        var small = new CubeMapFaces(Size / factor);
        var area = factor * factor;
        for (var f = 0; f < 6; f++)
        {
            var src = Face((CubeFace)f);
            var dst = small.Face((CubeFace)f);
            for (var y = 0; y < small.Size; y++)
            for (var x = 0; x < small.Size; x++)
            for (var c = 0; c < BytesPerPixel; c++)
            {
                var sum = 0;
                for (var by = 0; by < factor; by++)
                for (var bx = 0; bx < factor; bx++)
                    sum += src[((y * factor + by) * Size + x * factor + bx) * BytesPerPixel + c];
                dst[(y * small.Size + x) * BytesPerPixel + c] = (byte)((sum + area / 2) / area);
            }
        }
        return small;
    }

    /// <summary>One colour on every face.</summary>
    public static CubeMapFaces Solid(int size, Color4 color)
    {
        var faces = new CubeMapFaces(size);
        for (var f = 0; f < 6; f++)
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
            faces.Set((CubeFace)f, x, y, color);
        return faces;
    }

    /// <summary>A sky material seen from inside, as the sky shader draws it (the sun disc left out).</summary>
    public static CubeMapFaces FromSky(Material sky, int size)
    {
        var faces = new CubeMapFaces(size);
        for (var f = 0; f < 6; f++)
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
            faces.Set((CubeFace)f, x, y, SkyModel.Evaluate(sky, Direction((CubeFace)f, x, y, size)) with { A = 1f });
        return faces;
    }
}
