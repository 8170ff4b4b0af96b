namespace Engine.Tests.Platform;

/// <summary>Guessing, before the window opens, whether OpenGL is drawn by the CPU.</summary>
public class SoftwareRasterizerTests
{
    [Theory]
    [InlineData(false, null, null, false, false)] // not Linux: trust the driver
    [InlineData(true, null, null, true, false)]
    [InlineData(true, null, null, false, true)] // no GPU device: Mesa draws on the CPU
    [InlineData(true, "1", null, true, true)]
    [InlineData(true, "true", null, true, true)]
    [InlineData(true, "0", null, true, false)]
    [InlineData(true, "false", null, true, false)]
    [InlineData(true, null, "llvmpipe", true, true)]
    [InlineData(true, null, "radeonsi", true, false)]
    public void Software_rasterisers_are_recognised_before_the_window_opens(bool linux, string? forceSoftware,
        string? galliumDriver, bool gpuDevice, bool expected)
    {
        string? Env(string name) => name switch
        {
            "LIBGL_ALWAYS_SOFTWARE" => forceSoftware,
            "GALLIUM_DRIVER" => galliumDriver,
            _ => null,
        };
        Assert.Equal(expected, SoftwareRasterizer.Likely(linux, Env, () => gpuDevice));
    }
}
