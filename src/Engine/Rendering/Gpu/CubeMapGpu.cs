using System.Numerics;
using RL = Raylib_cs;

namespace Engine;

/// <summary>Cube maps on the GPU: uploaded from CPU faces, or drawn from the scene around a point.</summary>
internal static unsafe class CubeMapGpu
{
    /// <summary>Uploads six faces as one cube map texture (linear filtering, edges clamped).</summary>
    public static uint Upload(CubeMapFaces faces)
    {
        fixed (byte* p = faces.Pixels)
            return RL.Rlgl.LoadTextureCubemap(p, faces.Size, RL.PixelFormat.UncompressedR8G8B8A8, 1);
    }

    public static void Unload(uint id)
    {
        if (id > 0) RL.Rlgl.UnloadTexture(id);
    }

    /// <summary>The six faces, each drawn from the plan <paramref name="planFace"/> gives for it, read back.</summary>
    public static CubeMapFaces Capture(GpuContext gpu, int size, in FrameEnvironment env, Func<CubeFace, CameraPlan> planFace)
    {
        var faces = new CubeMapFaces(size);
        var rt = RL.Raylib.LoadRenderTexture(size, size);
        var noShadows = new List<(Matrix4x4, float)>();
        try
        {
            for (var f = 0; f < 6; f++)
            {
                var plan = planFace((CubeFace)f);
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
