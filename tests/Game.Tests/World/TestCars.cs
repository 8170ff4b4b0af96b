/*
 * Supplies cars for tests without reading the catalogue: a JSON model, a template parsed from it,
 * and a save asset filled with such templates. Save calls Custom once per car with a numbered
 * name, so each entry has its own template, and the entries at index 3 and 4 are marked vip. Angle
 * helps tests compare rotations.
 */
using Engine;
using Game.Content.Cars;
using Game.State;
using Game.World;

namespace Game.Tests.World;

/// <summary>Small car models built like the catalogue's: painted body, hinged doors and boot, a seat pivot.</summary>
public static class TestCars
{
    /// <summary>
    /// The front is towards -Z. Each door mount sits at the door's front edge, and its panel is
    /// centred 0.5 behind it with length 1, so the door swings about that edge and spans z -0.6 to
    /// 0.4. Wheels of radius 0.3 at height 0.3 just touch y = 0.
    /// </summary>
    public const string Model = """
        {
          "name": "Caixote",
          "materials": {
            "paint": { "color": "#c03020", "perInstance": true },
            "tyre": { "color": "#111111" }
          },
          "parts": [
            { "name": "Body", "shape": "box", "size": [1.6, 0.8, 3.6], "position": [0, 0.6, 0], "material": "paint" },
            { "name": "DdoorMount", "position": [0.82, 0.6, -0.6], "rotation": [0, 0, 180], "children": [
                { "name": "Ddoor", "children": [
                    { "name": "Panel", "shape": "box", "size": [0.05, 0.6, 1.0], "position": [0, 0, 0.5], "material": "paint" } ] } ] },
            { "name": "EdoorMount", "position": [-0.82, 0.6, -0.6], "rotation": [0, 0, 180], "children": [
                { "name": "Edoor", "children": [
                    { "name": "Panel", "shape": "box", "size": [0.05, 0.6, 1.0], "position": [0, 0, 0.5], "material": "paint" } ] } ] },
            { "name": "boot", "position": [0, 1.0, 1.2], "children": [
                { "name": "Lid", "shape": "box", "size": [1.4, 0.05, 0.6], "position": [0, 0, 0.3], "material": "paint" } ] },
            { "name": "WheelFL", "shape": "cylinder", "radius": 0.3, "length": 0.2, "axis": "x", "position": [-0.75, 0.3, -1.2], "material": "tyre" },
            { "name": "WheelFR", "shape": "cylinder", "radius": 0.3, "length": 0.2, "axis": "x", "position": [0.75, 0.3, -1.2], "material": "tyre" },
            { "name": "WheelRL", "shape": "cylinder", "radius": 0.3, "length": 0.2, "axis": "x", "position": [-0.75, 0.3, 1.2], "material": "tyre" },
            { "name": "WheelRR", "shape": "cylinder", "radius": 0.3, "length": 0.2, "axis": "x", "position": [0.75, 0.3, 1.2], "material": "tyre" },
            { "name": "Seat", "position": [-1.5, 0, 0] }
          ]
        }
        """;

    /// <summary>A car template with its doors and paint, as the catalogue makes them.</summary>
    public static Template Custom(Runtime rt, string name = "Caixote")
    {
        // The quotes are part of the search text, so only the whole name value is swapped. The
        // model and the template then carry the same name.
        var t = ModelLoader.Parse(rt, Model.Replace("\"Caixote\"", $"\"{name}\""), name);
        CarSetup.AddCustom(t);
        return t;
    }

    /// <summary>A save asset of six cars made from <see cref="Custom"/>, with the door sounds.</summary>
    public static SaveGame Save(Runtime rt, int count = 6) => new()
    {
        cars = Enumerable.Range(0, count).Select(i => new SaveGame.CarroUI
        {
            nome = $"Carro {i}", vip = i is 3 or 4, prefab = Custom(rt, $"Carro{i}"),
        }).ToArray(),
        adsNo = 3,
        adsNo1 = 5,
        openCar = AudioClip.Generate("abrir", 0.1f, 8000, _ => 0.1f),
        closeCar = AudioClip.Generate("fechar", 0.2f, 8000, _ => 0.1f),
    };

    /// <summary>
    /// Folds an angle into its signed equivalent nearest zero, so 350 becomes -10 and can be
    /// compared with a small expected swing.
    /// </summary>
    public static float Angle(float degrees) => MathUtil.DeltaAngle(0f, degrees);
}
