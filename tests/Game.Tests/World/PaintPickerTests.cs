/*
 * Checks how PaintPicker carries colours to and from a Material. A newly assigned material is read
 * into CurrentColor on the next frame, and updateMaterial turns true with that load; from then on
 * a change of CurrentColor is written to the property chosen by colorKind. Each test creates its
 * own WorldEngine and installs the UI before it calls Picker, which builds a canvas to put the
 * component on.
 */
using Engine;
using Game.World;

namespace Game.Tests.World;

public class PaintPickerTests
{
    private static PaintPicker Picker()
    {
        var canvas = UiBuild.Canvas("HUD").Owner;
        var picker = UiBuild.Rect(canvas, "PaintPicker").Owner.AddComponent(new PaintPicker { colorKind = MaterialProperty.Color });
        // The picker listens to its own event, so a change of CurrentColor reaches UpdateMaterial;
        // unbound, the tests would see no paint change.
        picker.OnColorChanged.BindPersistent(picker, nameof(PaintPicker.UpdateMaterial));
        return picker;
    }

    private static readonly Color4 Red = new(0.8f, 0.1f, 0.1f), Blue = new(0.1f, 0.2f, 0.9f), Green = new(0.2f, 0.7f, 0.3f);

    [Fact]
    public void A_new_material_is_loaded_on_the_next_frame_and_only_it_is_painted_afterwards()
    {
        using var e = new WorldEngine();
        e.Runtime.InstallUi();
        var picker = Picker();
        var a = Material.Lit(Red, "A");
        var b = Material.Lit(Blue, "B");
        picker.material = a;
        e.Frames(1);
        Assert.Equal(Red, picker.CurrentColor);

        // The seat's swap: the flag first, then the material.
        picker.updateMaterial = false;
        picker.material = b;
        picker.CurrentColor = Green; // nothing may be written before the load
        Assert.Equal(Blue, b.Color);
        Assert.Equal(Red, a.Color);
        e.Frames(1);
        // The load raised the flag that the swap had cleared, so the next change of colour may be
        // written.
        Assert.True(picker.updateMaterial);
        Assert.Same(b, picker.check_material);
        Assert.Equal(Blue, picker.CurrentColor);

        picker.CurrentColor = Green;
        Assert.Equal(Green, b.Color);
        Assert.Equal(Red, a.Color);
    }

    [Fact]
    public void Choosing_another_colour_property_loads_it_and_changes_no_colour_of_the_material()
    {
        using var e = new WorldEngine();
        e.Runtime.InstallUi();
        var picker = Picker();
        var paint = Material.Lit(Red, "tinta");
        paint.SetColor(MaterialProperty.EmissionColor, new Color4(0.3f, 0.3f, 0f));
        picker.material = paint;
        e.Frames(1);

        picker.BTN_SetColorKind(MaterialProperty.EmissionColor);
        Assert.Equal(MaterialProperty.EmissionColor, picker.colorKind);
        // The picker shows the emission colour it has read. Had the switch written first, emission
        // would now be the red shown before.
        Assert.Equal(new Color4(0.3f, 0.3f, 0f), picker.CurrentColor);
        Assert.Equal(Red, paint.Color);
        Assert.Equal(new Color4(0.3f, 0.3f, 0f), paint.GetColor(MaterialProperty.EmissionColor));

        picker.CurrentColor = Blue;
        Assert.Equal(Blue, paint.GetColor(MaterialProperty.EmissionColor));
        Assert.Equal(Red, paint.Color);
    }

    [Fact]
    public void Without_a_material_or_with_the_flag_cleared_nothing_is_written()
    {
        using var e = new WorldEngine();
        e.Runtime.InstallUi();
        var picker = Picker();
        picker.BTN_SetColorKind(MaterialProperty.EmissionColor); // on foot: only the choice is kept
        picker.CurrentColor = Green;
        picker.UpdateMaterial();
        e.Frames(1);
        // A frame without a material leaves the flag down, as there is nothing to load.
        Assert.False(picker.updateMaterial);

        var paint = Material.Lit(Red, "tinta");
        picker.colorKind = MaterialProperty.Color;
        picker.material = paint;
        picker.updateMaterial = false;
        // The call comes before any frame has loaded the paint, so the cleared flag has to keep
        // the picker's green out of it.
        picker.UpdateMaterial();
        Assert.Equal(Red, paint.Color);
    }
}
