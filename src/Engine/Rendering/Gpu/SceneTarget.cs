using System.Numerics;
using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// The off-screen picture the 3D view is drawn into when it is supersampled, scaled down or smoothed,
/// then stretched over the window. Rebuilt when its size changes (window resize, new settings).
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RL.RenderTexture2D _rt;
    private bool _loaded;

    public int Width => _loaded ? _rt.Texture.Width : 0;
    public int Height => _loaded ? _rt.Texture.Height : 0;

    public void BeginScene(int width, int height)
    {
        if (!_loaded || _rt.Texture.Width != width || _rt.Texture.Height != height)
        {
            if (_loaded) RL.Raylib.UnloadRenderTexture(_rt);
            _rt = RL.Raylib.LoadRenderTexture(width, height);
            RL.Raylib.SetTextureFilter(_rt.Texture, RL.TextureFilter.Bilinear);
            _loaded = true;
        }
        RL.Raylib.BeginTextureMode(_rt);
        RL.Raylib.ClearBackground(RL.Color.Black);
    }

    /// <summary>Ends drawing into the target and stretches it over the window (through the edge smoothing shader if given).</summary>
    public void EndSceneAndPresent(int screenWidth, int screenHeight, GpuContext? edgeSmoothing)
    {
        RL.Raylib.EndTextureMode();
        Present(screenWidth, screenHeight, edgeSmoothing);
    }

    /// <summary>As <see cref="EndSceneAndPresent"/>, into another target standing for the window (a trial frame).</summary>
    public void EndSceneAndPresentInto(SceneTarget screen, int screenWidth, int screenHeight, GpuContext? edgeSmoothing)
    {
        RL.Raylib.EndTextureMode();
        screen.BeginScene(screenWidth, screenHeight);
        Present(screenWidth, screenHeight, edgeSmoothing);
        RL.Raylib.EndTextureMode();
    }

    private void Present(int screenWidth, int screenHeight, GpuContext? edgeSmoothing)
    {
        var tw = _rt.Texture.Width;
        var th = _rt.Texture.Height;
        // Copy, don't blend: glass leaves alpha below 1 in the target.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableColorBlend();
        if (edgeSmoothing != null)
        {
            var (shader, texelStep) = edgeSmoothing.EdgeSmoothing(tw != screenWidth || th != screenHeight);
            RL.Raylib.BeginShaderMode(shader);
            var step = new Vector2(1f / Math.Min(tw, screenWidth), 1f / Math.Min(th, screenHeight));
            if (texelStep >= 0) RL.Raylib.SetShaderValue(shader, texelStep, step, RL.ShaderUniformDataType.Vec2);
        }
        RL.Raylib.DrawTexturePro(_rt.Texture, new RL.Rectangle(0, 0, tw, -th),
            new RL.Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, RL.Color.White);
        if (edgeSmoothing != null) RL.Raylib.EndShaderMode();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_loaded) RL.Raylib.UnloadRenderTexture(_rt);
        _loaded = false;
    }
}
