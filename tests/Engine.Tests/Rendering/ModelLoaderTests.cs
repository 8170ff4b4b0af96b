/*
 * Checks that ModelLoader turns JSON text or a file on disk into a Template, and that bad input
 * raises a ModelFormatException that says where the problem is. The Hatch model feeds the
 * successful cases, which look up parts by name or path and inspect their renderers, transforms
 * and materials. One test instantiates the template twice to see which materials each car gets for
 * itself. The malformed cases each carry a small JSON text together with the part path and message
 * they must produce.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class ModelLoaderTests
{
    /// <summary>
    /// Covers the forms the loader must accept: comments, trailing commas, colours as hex text or
    /// number arrays, a material without a kind, parts without a shape and a shape without a
    /// material. Ddoor and Boot are bare pivots whose child is shifted by half its length, so that
    /// one edge lies on the pivot. Panel is 1.1 long and moved by 0.55, so it runs from 0 to 1.1
    /// along Z. The tests find parts by these exact names, so renaming one here breaks the lookups.
    /// </summary>
    private const string Hatch = """
        {
          // A small car: body and cabin, a hinged door on a pivot, a boot and two wheels.
          "name": "Hatch",
          "tag": "Player",
          "materials": {
            "paint": { "kind": "lit", "color": "#c8281e", "glossiness": 0.7, "perInstance": true },
            "glass": { "kind": "glass", "color": "#9cc4e080" },
            "tyre":  { "color": [0.1, 0.1, 0.1], "floats": { "_Wear": 0.5 } },
            "lamp":  { "kind": "unlit", "color": "#fff2b0", "emission": "#332200" },
          },
          "parts": [
            { "name": "Body", "shape": "box", "size": [1.8, 0.6, 4.0], "position": [0, 0.55, 0], "material": "paint",
              "children": [
                { "name": "Cabin", "shape": "box", "size": [1.6, 0.5, 2.0], "position": [0, 0.55, 0.3], "material": "glass" },
                { "name": "Lamp", "shape": "sphere", "radius": 0.1, "position": [0.6, 0, -2], "material": "lamp" }
              ] },
            { "name": "Ddoor", "position": [0.9, 0.55, -0.3], "rotation": [0, 0, 0],
              "children": [ { "name": "Panel", "shape": "box", "size": [0.08, 0.5, 1.1], "position": [0, 0, 0.55], "material": "paint" } ] },
            { "name": "Boot", "position": [0, 0.85, 2.0], "active": false, "layer": 3,
              "children": [ { "name": "Lid", "shape": "box", "size": [1.6, 0.06, 0.8], "position": [0, 0, -0.4], "material": "paint" } ] },
            { "name": "WheelFL", "shape": "cylinder", "radius": 0.33, "length": 0.25, "axis": "x", "segments": 20,
              "position": [0.85, 0.33, -1.3], "rotation": [0, 90, 0], "scale": 1.1, "material": "tyre" },
            { "name": "Ramp", "shape": "wedge", "size": [2, 0.5, 3], "position": [0, 0, 6] },
          ]
        }
        """;

    [Fact]
    public void A_model_file_becomes_a_template_of_its_parts()
    {
        using var e = new TestEngine();
        // The text comes from memory; the second argument only names the source.
        var t = ModelLoader.Parse(Hatch, "hatch.json");
        Assert.Equal("Hatch", t.Name);
        Assert.Equal("Player", t.Root.Tag);
        var body = t.Root.FindChild("Body")!;
        var bodyRenderer = body.GetComponent<MeshRenderer>()!;
        Assert.Equal(new Vector3(1.8f, 0.6f, 4f), bodyRenderer.Mesh!.Bounds.Size);
        Assert.Equal(new Vector3(0f, 0.55f, 0f), body.Transform.LocalPosition);
        Assert.Equal(Color4.FromHex("#c8281e"), bodyRenderer.SharedMaterial!.Color);
        Assert.Equal(0.7f, bodyRenderer.SharedMaterial.GetFloat(MaterialProperty.Glossiness));
        // The file's "glass" kind maps to TransparentLit, the kind that the renderer sees.
        Assert.Equal(MaterialKind.TransparentLit, t.Root.FindPath("Body/Cabin")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Kind);
        var lamp = t.Root.FindPath("Body/Lamp")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(MaterialKind.Unlit, lamp.Kind);
        Assert.Equal(Color4.FromHex("#332200"), lamp.GetColor(MaterialProperty.EmissionColor));

        var door = t.Root.FindChild("Ddoor")!;
        // A part without a shape becomes an object with a transform but no renderer. Its Panel
        // names the same material as Body and must get the same instance, not an equal one.
        Assert.Null(door.GetComponent<MeshRenderer>());
        Assert.Same(bodyRenderer.SharedMaterial, door.FindChild("Panel")!.GetComponent<MeshRenderer>()!.SharedMaterial);

        var boot = t.Root.FindChild("Boot")!;
        // An inactive part is still built in full, children included, so that it can be switched
        // on later.
        Assert.False(boot.ActiveSelf);
        Assert.Equal(3, boot.Layer);
        Assert.NotNull(boot.FindChild("Lid"));

        var wheel = t.Root.FindChild("WheelFL")!;
        // These are the mesh's own bounds, before the part's rotation and scale. Axis x puts the
        // length of 0.25 along X, and the radius of 0.33 gives 0.66 across the other two.
        Assert.True(Vector3.Distance(new Vector3(0.25f, 0.66f, 0.66f), wheel.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Size) < 1e-4f);
        Assert.Equal(90f, wheel.Transform.LocalEulerAngles.Y, 3);
        // A single number for "scale" fills all three axes.
        Assert.Equal(new Vector3(1.1f), wheel.Transform.LocalScale);
        // Entries under "floats" reach the material under their own names, even names that its
        // kind does not declare.
        Assert.Equal(0.5f, wheel.GetComponent<MeshRenderer>()!.SharedMaterial!.GetFloat("_Wear"));
        // No material: drawn with the renderer's default.
        Assert.Null(t.Root.FindChild("Ramp")!.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void Per_instance_paint_is_copied_for_each_car_and_shared_by_its_parts()
    {
        using var e = new TestEngine();
        var t = ModelLoader.Parse(Hatch, "hatch.json");
        // The ModelMaterials component on the root finds materials by the names used in the file.
        // Instantiated cars carry their own, which is how the test reaches each car's paint.
        var palette = t.Root.GetComponent<ModelMaterials>()!;
        var templatePaint = palette.Get("paint")!;
        var a = t.Instantiate();
        var b = t.Instantiate();
        var paintA = a.GetComponent<ModelMaterials>()!.Get("paint")!;
        var paintB = b.GetComponent<ModelMaterials>()!.Get("paint")!;
        Assert.NotSame(paintA, paintB);
        Assert.NotSame(templatePaint, paintA);
        // All parts that use the paint must point to the car's one copy, the inactive Boot's Lid
        // included. Otherwise a repaint through the palette would leave some panels in the old
        // colour.
        Assert.Same(paintA, a.FindPath("Body")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(paintA, a.FindPath("Ddoor/Panel")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(paintA, a.FindPath("Boot/Lid")!.GetComponent<MeshRenderer>()!.SharedMaterial);

        // Repaints one car, then checks that neither the other car nor the template has changed.
        paintA.Color = new Color4(0f, 0f, 1f);
        Assert.Equal(Color4.FromHex("#c8281e"), paintB.Color);
        Assert.Equal(Color4.FromHex("#c8281e"), templatePaint.Color);
        // Glass is not per instance: every car shares the template's.
        Assert.Same(palette.Get("glass"), a.GetComponent<ModelMaterials>()!.Get("glass"));
    }

    /// <summary>
    /// Each row holds the text, the expected part path and a piece of the message. The path is null
    /// when the fault lies outside any part, as with materials or the top level. These texts give
    /// no model name, so paths start with "car", taken from models/car.json. A part without a name
    /// appears as "?", and nested parts add a step each, as in car/Pivot/Deep. Unknown keys are
    /// errors, so a misspelt 'postion' is reported instead of leaving the part at its default
    /// place.
    /// </summary>
    [Theory]
    [InlineData("{ \"parts\": [ { \"name\": \"A\", \"shape\": \"box\" ", null, "not valid JSON (line 1")]
    [InlineData("[1, 2]", null, "one JSON object")]
    [InlineData("{ \"name\": \"X\" }", null, "'parts' must be an array")]
    [InlineData("{ \"parts\": [ { \"name\": \"Body\", \"shape\": \"box\", \"size\": [1, 1, 1], \"material\": \"pintura\" } ], \"materials\": { \"paint\": {} } }", "car/Body", "unknown material 'pintura' (defined: paint)")]
    [InlineData("{ \"parts\": [ { \"name\": \"Body\", \"shape\": \"blob\" } ] }", "car/Body", "unknown shape 'blob'")]
    [InlineData("{ \"parts\": [ { \"name\": \"Body\", \"shape\": \"box\" } ] }", "car/Body", "a box needs 'size'")]
    [InlineData("{ \"parts\": [ { \"name\": \"Body\", \"shape\": \"box\", \"size\": [1, 0, 1] } ] }", "car/Body", "greater than 0")]
    [InlineData("{ \"parts\": [ { \"name\": \"Wheel\", \"shape\": \"cylinder\", \"radius\": -1, \"length\": 1 } ] }", "car/Wheel", "'radius' must be greater than 0")]
    [InlineData("{ \"parts\": [ { \"name\": \"Wheel\", \"shape\": \"cylinder\", \"radius\": 1, \"length\": 1, \"axis\": \"w\" } ] }", "car/Wheel", "'axis' must be x, y or z")]
    [InlineData("{ \"parts\": [ { \"name\": \"Body\", \"postion\": [0, 1, 0] } ] }", "car/Body", "unknown part key 'postion'")]
    [InlineData("{ \"parts\": [ { \"name\": \"Body\", \"position\": [0, 1] } ] }", "car/Body", "'position' must be an array of 3 numbers")]
    [InlineData("{ \"parts\": [ { \"shape\": \"box\" } ] }", "car/?", "has no 'name'")]
    [InlineData("{ \"parts\": [ { \"name\": \"Pivot\", \"children\": [ { \"name\": \"Deep\", \"layer\": 40 } ] } ] }", "car/Pivot/Deep", "'layer' must be a whole number from 0 to 31")]
    [InlineData("{ \"parts\": [ { \"name\": \"Pivot\", \"material\": \"paint\" } ], \"materials\": { \"paint\": {} } }", "car/Pivot", "'material' needs a shape")]
    [InlineData("{ \"parts\": [], \"materials\": { \"paint\": { \"color\": \"#12345\" } } }", null, "material paint color' is not a hex colour")]
    [InlineData("{ \"parts\": [], \"materials\": { \"paint\": { \"kind\": \"metal\" } } }", null, "material paint: unknown kind 'metal'")]
    [InlineData("{ \"parts\": [], \"materials\": { \"paint\": { \"shine\": 1 } } }", null, "material paint: unknown key 'shine'")]
    [InlineData("{ \"parts\": [], \"colour\": 1 }", null, "unknown file key 'colour'")]
    public void Malformed_files_name_the_file_and_the_part(string json, string? part, string problem)
    {
        using var e = new TestEngine();
        // The file name and part path are checked as properties as well as text, so callers can
        // use them without taking the message apart.
        var ex = Assert.Throws<ModelFormatException>(() => ModelLoader.Parse(json, "models/car.json"));
        Assert.Equal("models/car.json", ex.FileName);
        Assert.Equal(part, ex.PartPath);
        Assert.Contains(problem, ex.Message);
        Assert.StartsWith("models/car.json: ", ex.Message);
    }

    [Fact]
    public void Files_load_from_disk_and_a_missing_file_is_reported()
    {
        using var e = new TestEngine();
        // The file goes into the test engine's own data directory. The name that comes back is the
        // one inside the JSON, not one made from the path.
        var path = Path.Combine(e.DataDir, "hatch.json");
        File.WriteAllText(path, Hatch);
        Assert.Equal("Hatch", ModelLoader.Load(path).Name);
        var missing = Path.Combine(e.DataDir, "none.json");
        // A file that cannot be read raises the same exception type as a malformed one, so a
        // caller has one type to catch. FileName holds the full path that was asked for.
        var ex = Assert.Throws<ModelFormatException>(() => ModelLoader.Load(missing));
        Assert.Equal(missing, ex.FileName);
        Assert.Contains("cannot be read", ex.Message);
    }
}
