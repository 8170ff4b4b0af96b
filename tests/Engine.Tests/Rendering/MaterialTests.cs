/*
 * Checks how a Material stores its named colours and floats, and which objects share one material
 * or hold a copy. The first tests use a Material alone: its kind decides the names it declares,
 * and setters add more. The later ones put materials on MeshRenderers and follow them through
 * Template.Instantiate, SceneObject.Instantiate and MakeMaterialUnique. They rest on one
 * distinction: SharedMaterial hands out the material as it is, while reading Material may first
 * give the renderer a copy. Identity is checked with Same and NotSame, because two separate
 * materials can hold equal colours.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    private static readonly Color4 Red = new(1f, 0f, 0f);
    private static readonly Color4 Blue = new(0f, 0f, 1f);

    /// <summary>
    /// Each row asks a fresh material, so the answer comes from its kind alone and not from a value
    /// set earlier. `_Color` is true for Lit and false for Sky, which shows that the kinds do not
    /// share one list.
    /// </summary>
    [Theory]
    [InlineData(MaterialKind.Lit, "_Color", true)]
    [InlineData(MaterialKind.Lit, "_Glossiness", true)]
    [InlineData(MaterialKind.Lit, "_MainTex", true)]
    [InlineData(MaterialKind.Lit, "_SkyTint", false)]
    [InlineData(MaterialKind.Sky, "_SkyTint", true)]
    [InlineData(MaterialKind.Sky, "_Exposure", true)]
    [InlineData(MaterialKind.Sky, "_Color", false)]
    [InlineData(MaterialKind.TransparentLit, "_Reflectivity", true)]
    public void Each_kind_declares_its_shader_properties(MaterialKind kind, string property, bool expected) =>
        Assert.Equal(expected, new Material(kind).HasProperty(property));

    [Fact]
    public void Properties_are_kept_by_name_and_missing_ones_read_as_zero()
    {
        var m = new Material();
        m.SetColor("_Stripe", Blue);
        m.SetFloat("_Wear", 0.4f);
        Assert.Equal(Blue, m.GetColor("_Stripe"));
        Assert.Equal(0.4f, m.GetFloat("_Wear"));
        Assert.True(m.HasProperty("_Stripe"));
        // Names must match exactly: "Color" was never set. The getter answers with Color4.Clear
        // instead of throwing, so only TryGetColor can tell a missing colour from a stored clear
        // one.
        Assert.Equal(Color4.Clear, m.GetColor("Color"));
        Assert.Equal(0f, m.GetFloat("_Nothing"));
        Assert.False(m.TryGetColor("Color", out _));
        // Version is read before the write, and only its growth is checked, not by how much. The
        // Color property writes to the same slot that MaterialProperty.Color names.
        var before = m.Version;
        m.Color = Red;
        Assert.Equal(Red, m.GetColor(MaterialProperty.Color));
        Assert.True(m.Version > before);
    }

    [Fact]
    public void Sky_starts_with_tint_and_exposure_the_dialog_drives()
    {
        var sky = Material.Sky();
        Assert.Equal(new Color4(0.5f, 0.5f, 0.5f), sky.GetColor("_SkyTint"));
        Assert.Equal(6f, sky.GetFloat("_Exposure"));
    }

    [Fact]
    public void Clones_are_independent()
    {
        var a = Material.Lit(Red, "paint");
        a.SetFloat("_Glossiness", 0.9f);
        var b = a.Clone();
        b.Color = Blue;
        b.SetFloat("_Glossiness", 0.1f);
        Assert.Equal(Red, a.Color);
        Assert.Equal(0.9f, a.GetFloat("_Glossiness"));
        // The kind and name come along with the clone; only later changes to values stay separate.
        Assert.Equal(MaterialKind.Lit, b.Kind);
        Assert.Equal("paint", b.Name);
    }

    [Fact]
    public void Reading_Material_gives_a_renderer_its_own_copy_once()
    {
        using var e = new TestEngine();
        var shared = Material.Lit(Red);
        var a = new SceneObject("a").AddComponent(new MeshRenderer(Mesh.Box(1, 1, 1), shared));
        var b = new SceneObject("b").AddComponent(new MeshRenderer(Mesh.Box(1, 1, 1), shared));
        Assert.Same(shared, a.SharedMaterial);
        Assert.False(a.HasOwnMaterial);

        // The first read of Material makes the copy and puts it in the renderer's SharedMaterial.
        // Later reads return that same copy, and the other renderer keeps the shared one.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        own.Color = Blue;
        Assert.Equal(Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        // Assigning SharedMaterial replaces the renderer's own copy, so HasOwnMaterial turns false
        // again.
        a.SharedMaterial = shared;
        Assert.False(a.HasOwnMaterial);
        Assert.Same(shared, a.SharedMaterial);
    }

    [Fact]
    public void Template_copies_share_the_material_until_one_is_repainted()
    {
        using var e = new TestEngine();
        var paint = Material.Lit(Red, "paint");
        var car = new Template("Car");
        car.Root.CreateChild("Body").AddComponent(new MeshRenderer(Mesh.Box(2, 1, 4), paint));

        var first = car.Instantiate().FindChild("Body")!.GetComponent<MeshRenderer>()!;
        var second = car.Instantiate().FindChild("Body")!.GetComponent<MeshRenderer>()!;
        Assert.Same(paint, first.SharedMaterial);
        Assert.Same(paint, second.SharedMaterial);

        // Reading Material here splits the first car from the others before the colour is written.
        // Writing through SharedMaterial instead would repaint the second car and the template as
        // well.
        first.Material.Color = Blue;
        Assert.Equal(Blue, first.SharedMaterial!.Color);
        Assert.Equal(Red, second.SharedMaterial!.Color);
        Assert.Equal(Red, paint.Color);
        Assert.Same(paint, car.Root.FindChild("Body")!.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void Copying_a_repainted_object_never_shares_its_paint()
    {
        using var e = new TestEngine();
        var original = new SceneObject("Car");
        var r = original.AddComponent(new MeshRenderer(Mesh.Box(2, 1, 4), Material.Lit(Red)));
        r.Material.Color = Blue;

        // The source renderer owns its material by now, so Instantiate must copy that material
        // too. Sharing it would let a repaint of one object show on the other.
        var copy = original.Instantiate().GetComponent<MeshRenderer>()!;
        Assert.Equal(Blue, copy.SharedMaterial!.Color);
        Assert.NotSame(r.SharedMaterial, copy.SharedMaterial);
        copy.Material.Color = Red;
        Assert.Equal(Blue, r.Material.Color);
    }

    [Fact]
    public void A_tree_can_take_its_own_copy_of_a_shared_material()
    {
        using var e = new TestEngine();
        var paint = Material.Lit(Red, "paint");
        var trim = Material.Lit(Blue, "trim");
        var car = new Template("Car");
        car.Root.CreateChild("Body").AddComponent(new MeshRenderer(Mesh.Box(2, 1, 4), paint));
        var door = car.Root.CreateChild("Door");
        door.AddComponent(new MeshRenderer(Mesh.Box(0.1f, 1, 1), paint));
        door.CreateChild("Handle").AddComponent(new MeshRenderer(Mesh.Box(0.1f, 0.1f, 0.2f), trim));

        var a = car.Instantiate();
        var b = car.Instantiate();
        // One copy replaces paint throughout this tree, so Body and Door still share a material
        // with each other. Handle uses trim and is left alone, as is the second car.
        var own = a.MakeMaterialUnique(paint);
        own.Color = new Color4(0f, 1f, 0f);
        Assert.Same(own, a.FindPath("Body")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(own, a.FindPath("Door")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(trim, a.FindPath("Door/Handle")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(paint, b.FindPath("Body")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(Red, paint.Color);
    }
}
