/*
 * Checks Color4's hex reading and writing and its blending. Valid texts go through both
 * TryParseHex and FromHex, which must agree; bad ones must give false from the first and a
 * FormatException from the second.
 */
namespace Engine.Tests.Rendering;

public class ColorTests
{
    /// <summary>
    /// The # is optional and outer spaces are ignored. A short digit is doubled: a becomes aa, 170
    /// / 255 = 0.6667, and an alpha of 8 becomes 88, 136 / 255 = 0.5333. Without alpha digits the
    /// colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#fa0", 1f, 0.6667f, 0f, 1f)]
    [InlineData("#ffaa00", 1f, 0.6667f, 0f, 1f)]
    [InlineData("ffaa00", 1f, 0.6667f, 0f, 1f)]
    [InlineData("#ffaa0080", 1f, 0.6667f, 0f, 0.502f)]
    [InlineData("#0f08", 0f, 1f, 0f, 0.5333f)]
    [InlineData("  #102030 ", 0.0627f, 0.1255f, 0.1882f, 1f)]
    [InlineData("#ffaa00cc", 1f, 0.6667f, 0f, 0.8f)]
    [InlineData("fa08", 1f, 0.6667f, 0f, 0.5333f)]
    public void Hex_colours_parse(string text, float r, float g, float b, float a)
    {
        Assert.True(Color4.TryParseHex(text, out var c));
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);
        Assert.Equal(c, Color4.FromHex(text));
    }

    /// <summary>
    /// Refused for having 0, 2, 5 or 10 digits, or, with "#ggg", for digits that are not hex.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#ff")]
    [InlineData("#ggg")]
    [InlineData("#12345")]
    [InlineData("#1234567890")]
    [InlineData("#")]
    [InlineData("#fffff")]
    [InlineData("#ffaa00cc00")]
    public void Bad_hex_colours_are_refused(string? text)
    {
        Assert.False(Color4.TryParseHex(text, out _));
        Assert.Throws<FormatException>(() => Color4.FromHex(text!));
    }

    [Fact]
    public void Lerp_clamps_and_blends_every_channel()
    {
        var a = new Color4(0f, 0f, 0f, 0f);
        var b = new Color4(1f, 0.5f, 0.25f, 1f);
        // These fractions are exact in binary, so the results can be compared without a tolerance.
        Assert.Equal(new Color4(0.5f, 0.25f, 0.125f, 0.5f), Color4.Lerp(a, b, 0.5f));
        Assert.Equal(b, Color4.Lerp(a, b, 7f));
        Assert.Equal(a, Color4.Lerp(a, b, -1f));
    }

    /// <summary>
    /// ToHex writes lower case with a leading #, and leaves alpha out when the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#c8281e")]
    [InlineData("#00ff7f80")]
    public void Hex_round_trips(string hex) => Assert.Equal(hex, Color4.FromHex(hex).ToHex());
}
