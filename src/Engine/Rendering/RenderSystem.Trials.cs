using System.Diagnostics;
using System.Numerics;

namespace Engine;

public sealed partial class RenderSystem
{
    private readonly List<(Matrix4x4, float)> _trialShadows = new();

    /// <summary>Most strips a trial view may be cut into.</summary>
    public const int MaxTrialStrips = 16;

    /// <summary>
    /// Draws what <paramref name="camera"/> sees as <paramref name="level"/> would, in a window of the given
    /// size, into targets of its own (nothing reaches the screen and the settings in force are untouched), and
    /// times it until the GPU has finished: milliseconds, or null without a GPU. The camera's own layer
    /// distances apply, and it needs not be enabled. With <paramref name="strips"/> above 1 only the horizontal
    /// strip <paramref name="strip"/> (0 at the top) is drawn, so that a costly view can be timed a piece a frame;
    /// the strips' times add up to about the whole view's.
    /// </summary>
    public double? TimeView(Camera camera, QualityPreset level, int width, int height, int strip = 0, int strips = 1)
    {
        if (!HasGpu || _inWorldPass) return null;
        strips = Math.Clamp(strips, 1, MaxTrialStrips);
        strip = Math.Clamp(strip, 0, strips - 1);
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var trial = new GraphicsSettings([level], 0);
        var env = FrameEnvironment.From(_registry.Sun(), _registry.Environment(), DefaultSky, trial);
        var ss = trial.SupersampleFactor;
        var scale = trial.ResolutionScale;
        var offscreen = ss > 1 || scale < 1f || trial.EdgeSmoothing;
        int tw = width, th = height;
        if (offscreen)
        {
            tw = Math.Clamp((int)MathF.Round(width * scale * ss), 1, 8192);
            th = Math.Clamp((int)MathF.Round(height * scale * ss), 1, 8192);
        }
        var stripHeight = Math.Max(1, (th + strips - 1) / strips);
        var far = camera.Orthographic ? camera.FarClip : MathF.Min(camera.FarClip, env.DrawDistance);
        var plan = new CameraPlan(camera, new PixelRect(0, 0, tw, stripHeight), camera.ViewMatrix,
            camera.ProjectionMatrix(tw / (float)th, far) * StripOf(strip, strips), far);
        Cull(plan);

        var device = EnsureDevice();
        var screenHeight = Math.Max(1, (height + strips - 1) / strips);
        var clock = Stopwatch.StartNew();
        var shadows = PlanShadows(camera, env, _trialShadows);
        _inWorldPass = true;
        try
        {
            device.DrawTrial(new TrialShot(tw, stripHeight, offscreen ? width : 0, screenHeight, trial.EdgeSmoothing, FlushWork),
                plan, env, shadows, GetGlobalTexture(ReflectionTexture));
        }
        finally { _inWorldPass = false; }
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Maps one horizontal strip of the clip space (0 the top one) onto the whole of it.</summary>
    internal static Matrix4x4 StripOf(int strip, int strips)
    {
        if (strips <= 1) return Matrix4x4.Identity;
        var k = (float)strips;
        // The strip's centre in normalised device y, top strip first.
        var centre = 1f - (2f * strip + 1f) / k;
        var m = Matrix4x4.Identity;
        m.M22 = k;
        m.M42 = -k * centre;
        return m;
    }
}
