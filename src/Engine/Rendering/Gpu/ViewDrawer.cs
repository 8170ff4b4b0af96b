using System.Numerics;
using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// Draws one camera's plan into the bound target: clear, opaque things near to far, the sky into what
/// is left, blob shadows, glass far to near.
/// </summary>
internal readonly struct ViewDrawer
{
    private readonly GpuContext _gpu;
    private readonly uint _reflection;
    private readonly int _flushWork;

    /// <param name="flushWork">Hand the opaque draws to the driver every this much work (vertices, plus
    /// <see cref="DrawWork"/> a draw); 0: only at the end.</param>
    public ViewDrawer(GpuContext gpu, Texture? reflection, int flushWork = 0)
    {
        _gpu = gpu;
        // Only a cube map is looked up by direction; anything else leaves surfaces mirroring the sky.
        _reflection = reflection is { IsCubeMap: true } ? reflection.NativeId : 0;
        _flushWork = flushWork;
    }

    /// <summary>What one draw costs beside its vertices, counted in vertices.</summary>
    public const int DrawWork = 100;

    /// <summary>Hands the target back to raylib's 2D drawing: the whole render area, no depth test.</summary>
    public static void RestoreScreenState()
    {
        RL.Rlgl.Viewport(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
    }

    public void Draw(CameraPlan plan, in FrameEnvironment env, int targetHeight, List<(Matrix4x4 World, float Alpha)> shadows)
    {
        var cam = plan.Camera;
        var r = plan.Viewport;
        var glY = targetHeight - r.Y - r.Height;
        RL.Rlgl.DrawRenderBatchActive();
        Clear(cam, env, r, glY);

        RL.Rlgl.Viewport(r.X, glY, r.Width, r.Height);
        var camPos = cam.Transform.Position;
        var fog = cam.Fog && env.FogEnabled && !cam.Orthographic && env.FogEnd > env.FogStart
            ? new Vector2(env.FogStart, env.FogEnd)
            : Vector2.Zero;
        _gpu.BeginView(env, camPos, fog, plan.View * plan.Projection);

        // Opaque pixels replace what is below them: no blending, which a software rasteriser pays for per pixel.
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.DisableColorBlend();
        var opaque = plan.Opaque;
        var work = 0;
        for (var i = 0; i < opaque.Count; i++)
        {
            var item = opaque[i];
            _gpu.DrawSurface(item.Mesh, item.Material, item.World, env.Specular, _reflection, item.FirstIndex, item.IndexCount);
            if (_flushWork <= 0) continue;
            work += item.Vertices + DrawWork;
            if (work < _flushWork) continue;
            GlFlush.Now();
            work = 0;
        }

        RL.Rlgl.DisableDepthMask();
        if (cam.Clear == CameraClear.Sky && !cam.Orthographic)
        {
            // Drawn at the far end of the depth range after everything opaque, it only shades uncovered pixels.
            RL.Rlgl.DisableBackfaceCulling();
            var radius = MathF.Max(cam.NearClip * 4f, 1f);
            _gpu.DrawSky(SkyOf(cam, env), env, camPos, radius);
            RL.Rlgl.EnableBackfaceCulling();
        }

        if (shadows.Count > 0 || plan.Transparent.Count > 0)
        {
            RL.Rlgl.EnableColorBlend();
            foreach (var (world, alpha) in shadows)
                _gpu.DrawBlobShadow(GpuContext.ShadowQuadMesh, world, alpha);
            var transparent = plan.Transparent;
            for (var i = 0; i < transparent.Count; i++)
            {
                var item = transparent[i];
                _gpu.DrawSurface(item.Mesh, item.Material, item.World, env.Specular, _reflection, item.FirstIndex, item.IndexCount, item.Opacity);
            }
        }
        _gpu.EndView();
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.DisableDepthTest();
    }

    private static Material SkyOf(Camera cam, in FrameEnvironment env) =>
        cam.SkyMaterial is { Kind: MaterialKind.Sky } own ? own : env.Sky;

    private static void Clear(Camera cam, in FrameEnvironment env, PixelRect r, int glY)
    {
        if (cam.Clear == CameraClear.Nothing) return;
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor(r.X, glY, r.Width, r.Height);
        // Clearing depth needs depth writes on.
        RL.Rlgl.EnableDepthMask();
        switch (cam.Clear)
        {
            case CameraClear.Sky:
                var sky = SkyOf(cam, env);
                var c = (ReferenceEquals(sky, env.Sky) ? new Color4(env.SkyHorizon.X, env.SkyHorizon.Y, env.SkyHorizon.Z) : SkyModel.Horizon(sky)).ToRaylib();
                RL.Rlgl.ClearColor(c.R, c.G, c.B, 255);
                RL.Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.SolidColor:
                var b = cam.BackgroundColor.ToRaylib();
                RL.Rlgl.ClearColor(b.R, b.G, b.B, b.A);
                RL.Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DepthOnly:
                RL.Rlgl.ColorMask(false, false, false, false);
                RL.Rlgl.ClearScreenBuffers();
                RL.Rlgl.ColorMask(true, true, true, true);
                break;
        }
        RL.Rlgl.DisableScissorTest();
    }
}
