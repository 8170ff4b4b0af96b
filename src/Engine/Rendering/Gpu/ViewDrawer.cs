using System.Numerics;
using RL = Raylib_cs;

namespace Engine;

/// <summary>Draws one camera's plan into the bound target: clear, sky, opaque, shadows, glass.</summary>
internal readonly struct ViewDrawer
{
    private readonly GpuContext _gpu;
    private readonly RL.Texture2D? _reflection;
    private readonly Material _shadowMaterial;
    private static readonly Mesh SkySphere = Mesh.Sphere(1f, 32);
    private static readonly Mesh ShadowQuad = Mesh.Plane(1f, 1f);
    private static Matrix4x4 _savedProjection, _savedModelView;

    public ViewDrawer(GpuContext gpu, Texture? reflection, Material shadowMaterial)
    {
        _gpu = gpu;
        _reflection = reflection?.Native;
        _shadowMaterial = shadowMaterial;
    }

    public static void SaveScreenState()
    {
        RL.Rlgl.DrawRenderBatchActive();
        _savedProjection = RL.Rlgl.GetMatrixProjection();
        _savedModelView = RL.Rlgl.GetMatrixModelview();
    }

    public static void RestoreScreenState(int width, int height)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.Viewport(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        RL.Rlgl.SetMatrixProjection(_savedProjection);
        RL.Rlgl.SetMatrixModelView(_savedModelView);
        RL.Rlgl.DisableDepthTest();
    }

    public void Draw(CameraPlan plan, in FrameEnvironment env, int targetHeight, List<(Matrix4x4 World, float Alpha)> shadows)
    {
        var cam = plan.Camera;
        var r = plan.Viewport;
        var glY = targetHeight - r.Y - r.Height;
        RL.Rlgl.DrawRenderBatchActive();
        Clear(cam, env, r, glY);

        RL.Rlgl.Viewport(r.X, glY, r.Width, r.Height);
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(plan.Projection));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(plan.View));
        var camPos = cam.Transform.Position;

        if (cam.Clear == CameraClear.Sky && !cam.Orthographic)
        {
            var radius = MathF.Max(cam.NearClip * 4f, plan.Far * 0.5f);
            RL.Rlgl.DisableDepthTest();
            RL.Rlgl.DisableDepthMask();
            RL.Rlgl.DisableBackfaceCulling();
            _gpu.DrawSky(SkySphere, SkyOf(cam, env), env, Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(camPos));
            RL.Rlgl.EnableBackfaceCulling();
            RL.Rlgl.EnableDepthMask();
        }

        RL.Rlgl.EnableDepthTest();
        var fog = cam.Fog && env.FogEnabled && !cam.Orthographic && env.FogEnd > env.FogStart
            ? new Vector2(env.FogStart, env.FogEnd)
            : Vector2.Zero;
        _gpu.SetFrameUniforms(env, camPos, fog);
        foreach (var item in plan.Opaque)
            _gpu.DrawSurface(item.Mesh, item.Material, item.World, ModeOf(item.Material), env.Specular, _reflection);

        if (shadows.Count > 0 || plan.Transparent.Count > 0)
        {
            RL.Rlgl.DisableDepthMask();
            foreach (var (world, alpha) in shadows)
            {
                _shadowMaterial.Color = new Color4(0f, 0f, 0f, alpha);
                _gpu.DrawSurface(ShadowQuad, _shadowMaterial, world, 2, false, null);
            }
            foreach (var item in plan.Transparent)
                _gpu.DrawSurface(item.Mesh, item.Material, item.World, ModeOf(item.Material), env.Specular, _reflection);
            RL.Rlgl.EnableDepthMask();
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthTest();
    }

    private static Material SkyOf(Camera cam, in FrameEnvironment env) =>
        cam.SkyMaterial is { Kind: MaterialKind.Sky } own ? own : env.Sky;

    private static int ModeOf(Material m) => m.Kind is MaterialKind.Unlit or MaterialKind.Sky ? 1 : 0;

    private static void Clear(Camera cam, in FrameEnvironment env, PixelRect r, int glY)
    {
        if (cam.Clear == CameraClear.Nothing) return;
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor(r.X, glY, r.Width, r.Height);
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
