using System.Numerics;
using RL = Raylib_cs;

namespace Engine;

/// <summary>Cube maps on the GPU: uploaded from CPU faces, or drawn from the scene around a point.</summary>
internal static unsafe class CubeMapGpu
{
    /// <summary>Uploads six faces as one cube map texture (linear filtering, edges clamped).</summary>
    public static RL.Texture2D Upload(CubeMapFaces faces)
    {
        uint id;
        fixed (byte* p = faces.Pixels)
            id = RL.Rlgl.LoadTextureCubemap(p, faces.Size, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        return new RL.Texture2D
        {
            Id = id, Width = faces.Size, Height = faces.Size, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8,
        };
    }

    public static void Unload(RL.Texture2D cube)
    {
        if (cube.Id > 0) RL.Rlgl.UnloadTexture(cube.Id);
    }

    /// <summary>
    /// The scene as the probe camera sees it in each of the six directions from where it stands (its clear,
    /// layers, near and far; not its turn or field of view), read back as faces.
    /// </summary>
    public static CubeMapFaces Capture(RenderSystem system, GpuContext gpu, Camera probe, int size)
    {
        var faces = new CubeMapFaces(size);
        var env = system.Environment() with { Shadows = false };
        var position = probe.Transform.Position;
        var far = MathF.Min(probe.FarClip, env.DrawDistance);
        var projection = Projection.Perspective(90f, 1f, MathF.Max(1e-3f, probe.NearClip), MathF.Max(probe.NearClip * 2f, far));
        var rt = RL.Raylib.LoadRenderTexture(size, size);
        var noShadows = new List<(Matrix4x4, float)>();
        try
        {
            for (var f = 0; f < 6; f++)
            {
                var (forward, up) = CubeMapFaces.View((CubeFace)f);
                var plan = new CameraPlan(probe, new PixelRect(0, 0, size, size), Matrix4x4.CreateLookAt(position, position + forward, up),
                    projection, far);
                system.Cull(plan);
                RL.Raylib.BeginTextureMode(rt);
                // Reflective things in the picture mirror the sky, not a map that is being replaced.
                new ViewDrawer(gpu, null).Draw(plan, env, size, noShadows);
                RL.Raylib.EndTextureMode();
                var image = RL.Raylib.LoadImageFromTexture(rt.Texture);
                try
                {
                    // Rows come back bottom first: the order the face is stored in when drawn with the face's up.
                    new ReadOnlySpan<byte>(image.Data, size * size * CubeMapFaces.BytesPerPixel).CopyTo(faces.Face((CubeFace)f));
                }
                finally { RL.Raylib.UnloadImage(image); }
            }
        }
        finally
        {
            RL.Raylib.UnloadRenderTexture(rt);
            ViewDrawer.RestoreScreenState();
        }
        // Glass leaves alpha below 1; a reflection is opaque.
        for (var i = 3; i < faces.Pixels.Length; i += 4) faces.Pixels[i] = 255;
        return faces;
    }
}
