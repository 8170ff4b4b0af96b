/*
 * Checks two pure steps that come before a draw: GpuContext.FeaturesOf turns a material's
 * DrawState and three switches into SurfaceFeatures flags, and ShaderSources.Surface turns such
 * flags into vertex and fragment source text. The last test covers the input to the first step,
 * confirming that DrawState keeps up when a material's properties are set or copied. The tests
 * share no state, and each builds its own materials or flags.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>Which shader variant a draw gets, and what each variant reads, checked without a window.</summary>
public class ShaderVariantTests
{
    // kind, glossiness, reflectivity, quality specular, reflection map, fog -> features
    [Theory]
    [InlineData(MaterialKind.Unlit, 0.5f, 0.5f, true, true, false, (int)(SurfaceFeatures.None))]
    [InlineData(MaterialKind.Unlit, 0f, 0f, true, false, true, (int)(SurfaceFeatures.Fog))]
    [InlineData(MaterialKind.Sky, 0f, 0f, true, false, false, (int)(SurfaceFeatures.None))]
    [InlineData(MaterialKind.Lit, 0f, 0f, true, false, true, (int)(SurfaceFeatures.Lit | SurfaceFeatures.Fog))]
    [InlineData(MaterialKind.Lit, 0.25f, 0f, true, false, true, (int)(SurfaceFeatures.Lit | SurfaceFeatures.Specular | SurfaceFeatures.Fog))]
    [InlineData(MaterialKind.Lit, 0.25f, 0.4f, false, true, false, (int)(SurfaceFeatures.Lit))]
    [InlineData(MaterialKind.Lit, 0f, 0.4f, true, false, false, (int)(SurfaceFeatures.Lit | SurfaceFeatures.Reflection))]
    [InlineData(MaterialKind.Lit, 0f, 0.4f, true, true, false, (int)(SurfaceFeatures.Lit | SurfaceFeatures.Reflection | SurfaceFeatures.ReflectionMap))]
    [InlineData(MaterialKind.TransparentLit, 0.8f, 0.35f, true, false, false,
        (int)(SurfaceFeatures.Lit | SurfaceFeatures.Specular | SurfaceFeatures.Reflection))]
    public void Each_draw_gets_the_shader_variant_with_only_the_features_it_uses(MaterialKind kind, float glossiness,
        float reflectivity, bool specular, bool reflectionMap, bool fog, int expected)
    {
        // Specular and Reflection need a Lit kind, a value above zero and the quality switch.
        // ReflectionMap also needs Reflection. So Lit with 0.25 and 0.4 but the switch off yields
        // plain Lit, even with a reflection map present.
        var m = new Material(kind);
        m.SetFloat(MaterialProperty.Glossiness, glossiness);
        m.SetFloat(MaterialProperty.Reflectivity, reflectivity);
        Assert.Equal((SurfaceFeatures)expected, GpuContext.FeaturesOf(m.DrawState, specular, reflectionMap, fog));
    }

    [Fact]
    public void A_picture_that_is_not_on_the_GPU_draws_untextured()
    {
        // A placeholder has a size but no GPU picture, so merely assigning MainTexture must not
        // bring in the Textured flag.
        var m = Material.Lit(Color4.White);
        m.MainTexture = Texture.Placeholder(8, 8);
        Assert.False(GpuContext.FeaturesOf(m.DrawState, true, false, false).HasFlag(SurfaceFeatures.Textured));
    }

    [Theory]
    [InlineData((int)(SurfaceFeatures.Lit | SurfaceFeatures.Specular), "#define PER_PIXEL_NORMAL")]
    [InlineData((int)(SurfaceFeatures.Lit | SurfaceFeatures.Reflection), "#define PER_PIXEL_NORMAL")]
    [InlineData((int)(SurfaceFeatures.Textured), "#define TEXCOORDS")]
    [InlineData((int)(SurfaceFeatures.Blob), "#define TEXCOORDS")]
    public void Variants_declare_the_inputs_their_features_read(int features, string define)
    {
        // Both stages are checked for the same define, since a value passed from vertex to
        // fragment has to be declared in each.
        var (vertex, fragment) = ShaderSources.Surface((SurfaceFeatures)features);
        Assert.Contains(define, vertex);
        Assert.Contains(define, fragment);
        // GLSL accepts nothing but comments and white space before #version, so defines have to
        // come after it.
        Assert.StartsWith("#version 330\n", fragment);
    }

    [Fact]
    public void The_drawing_values_of_a_material_follow_every_change()
    {
        var m = Material.Lit(new Color4(1f, 0f, 0f));
        m.SetFloat(MaterialProperty.Glossiness, 0.5f);
        // X is the highlight exponent, 8 + (180 - 8) * glossiness, so 0.5 gives 8 + 86 = 94; Y is
        // the glossiness itself.
        Assert.Equal(new Vector2(94f, 0.5f), m.DrawState.Specular);
        m.SetFloat(MaterialProperty.Glossiness, 0f);
        m.SetColor(MaterialProperty.EmissionColor, new Color4(0.2f, 0.3f, 0.4f));
        m.TextureTiling = new Vector2(4f, 2f);
        Assert.Equal(0f, m.DrawState.Glossiness);
        Assert.Equal(new Vector3(0.2f, 0.3f, 0.4f), m.DrawState.Emission);
        Assert.Equal(new Vector2(4f, 2f), m.DrawState.Tiling);
        // Copying from an unlit material has to carry the kind across as well as the colour, which
        // is why IsLit turns false on a material created as Lit.
        var other = Material.Unlit(Color4.White);
        m.CopyPropertiesFrom(other);
        Assert.False(m.DrawState.IsLit);
        Assert.Equal(Color4.White, m.DrawState.Color);
    }
}
